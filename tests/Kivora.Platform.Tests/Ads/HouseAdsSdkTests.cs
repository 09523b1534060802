/*
 * Checks the house ads SDK, first by calling it directly and then through the AdManager,
 * AdUnitInterstitial and AdUnitBanner components. Loads finish on a worker in real time, while
 * their callbacks are delivered during frames, so the tests run PumpUntil before they look at a
 * result. Component tests set the static AdsSdk.Current before any scene is built. They then check
 * that a shown interstitial outlives its scene, blocks clicks and takes the back key, while a
 * banner goes away with its scene.
 */
using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Ads;
using Kivora.Testing;

namespace Kivora.Platform.Tests.Ads;

public class HouseAdsSdkTests
{
    /// <summary>
    /// A short load delay, so the tests spend little real time waiting.
    /// </summary>
    static readonly TimeSpan Fast = TimeSpan.FromMilliseconds(5);

    /// <summary>Frames with a little real time between them, until the worker's answer has come back.</summary>
    static void PumpUntil(HeadlessHost host, Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The limit is in real time because the worker does not follow the host's frame clock;
            // a lost answer fails after ten seconds instead of hanging.
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new HostAssertionException("timed out waiting for " + what);
            host.Frames(1);
            // Without the pause the loop would spin through frames and leave the worker little
            // time to answer.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Start_up_and_loads_finish_off_the_main_thread_and_report_on_it_between_frames()
    {
        using var host = new HeadlessHost();
        host.Register("S", _ => { });
        host.LoadScene("S");
        var sdk = new HouseAdsSdk(HouseAdsMode.On, Fast, seed: 1);
        sdk.SetRaiseAdEventsOnMainThread(true);
        // Taken on the test's own thread, which is also the one that runs the frames, to compare
        // with the thread of each callback.
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread, bool InFrame)>();
        sdk.Initialize(s => seen.Add(("init " + s.Serving, Environment.CurrentManagedThreadId, host.App.InFrame)));
        IInterstitialAd? ad = null;
        sdk.LoadInterstitial("u", new AdRequest(), (a, e) =>
        {
            ad = a;
            seen.Add(("load " + (e == null), Environment.CurrentManagedThreadId, host.App.InFrame));
        });
        // No frame has run since the calls, so a callback seen here would have been made from
        // inside Initialize or LoadInterstitial, or straight from the worker.
        Assert.Empty(seen);
        // Waits for the count alone, because the init and load answers may come in either order.
        PumpUntil(host, () => seen.Count == 2, "both answers");
        Assert.All(seen, s => Assert.Equal((main, true), (s.Thread, s.InFrame)));
        Assert.Contains(("init True", main, true), seen);
        Assert.NotNull(ad);
        Assert.True(ad!.CanShowAd());
    }

    [Theory]
    [InlineData(HouseAdsMode.Off, false, "ads are off")]
    [InlineData(HouseAdsMode.Failing, true, "no fill")]
    public void Off_and_failing_modes_start_but_never_fill(HouseAdsMode mode, bool serving, string error)
    {
        using var host = new HeadlessHost();
        host.Register("S", _ => { });
        host.LoadScene("S");
        var sdk = new HouseAdsSdk(mode, Fast);
        sdk.SetRaiseAdEventsOnMainThread(true);
        AdInitStatus? status = null;
        AdError? failure = null;
        bool answered = false, bannerFailed = false;
        sdk.Initialize(s => status = s);
        sdk.LoadInterstitial("u", new AdRequest(), (a, e) => { answered = true; failure = e; Assert.Null(a); });
        var banner = sdk.CreateBanner("b", AdSize.AnchoredAdaptive(1080), AdPosition.Bottom);
        // Subscribed before Load, so that the failure cannot be missed.
        banner.LoadFailed += _ => bannerFailed = true;
        banner.Load(new AdRequest());
        PumpUntil(host, () => status != null && answered && bannerFailed, "the answers");
        // Off reports that it is not serving, while Failing starts normally and fails only when an
        // ad is requested.
        Assert.Equal(serving, status!.Serving);
        Assert.Contains(error, failure!.Message);
    }

    /// <summary>
    /// Upper case is accepted, and an empty setting means On.
    /// </summary>
    [Theory]
    [InlineData("off", HouseAdsMode.Off)] [InlineData("SLOW", HouseAdsMode.Slow)] [InlineData("failing", HouseAdsMode.Failing)]
    [InlineData("on", HouseAdsMode.On)] [InlineData("", HouseAdsMode.On)]
    public void Mode_setting_parses(string text, HouseAdsMode mode) => Assert.Equal(mode, HouseAdsSdk.ParseMode(text));

    [Fact]
    public void A_shown_interstitial_covers_the_screen_across_a_scene_change_until_closed_then_the_next_loads()
    {
        // The components below are not handed an SDK, so the current one has to be in place before
        // the scene builds them.
        AdsSdk.Current = new HouseAdsSdk(HouseAdsMode.On, Fast, seed: 2);
        using var host = new HeadlessHost();
        bool underneathClicked = false;
        AdUnitInterstitial? unit = null;
        host.Register("Quiz", _ =>
        {
            new Node("AdManager").AddComponent<AdManager>();
            unit = new Node("gObjAd").AddComponent<AdUnitInterstitial>();
            var b = new Node("underneath");
            // Fills the whole 1080 by 1920 screen, so a click at any point would reach this button
            // if the ad let it through.
            b.Rect.Place(0, 0, 1080, 1920);
            b.AddComponent<Button>().AddListener(() => underneathClicked = true);
        });
        host.Register("Home", _ =>
        {
            var b = new Node("homeButton");
            b.Rect.Place(0, 0, 1080, 1920);
            // Sets the same flag as the button in Quiz, so a leaked click is noticed whichever
            // scene receives it.
            b.AddComponent<Button>().AddListener(() => underneathClicked = true);
        });
        host.LoadScene("Quiz");
        PumpUntil(host, () => unit!.interstitialAd != null, "the interstitial to load");

        unit!.ShowAd();
        // The scene changes straight after ShowAd, before a frame has run, so the ad has to
        // survive the removal of the scene that asked for it.
        Scenes.Load("Home");
        host.Frames(2);
        Assert.Equal("Home", host.ActiveSceneName);
        Assert.True(host.IsShown("HouseAdInterstitial"));
        Assert.False(string.IsNullOrEmpty(host.Text("Headline")));
        host.ClickAt(540, 1700);
        Assert.False(underneathClicked, "the ad covers the screen");

        host.Click("adCloseButton");
        host.Frames(2);
        Assert.Null(host.Find("HouseAdInterstitial"));
        // The same point as before. Now that the ad is closed the click must arrive, which shows
        // that the earlier miss was the ad's doing.
        host.ClickAt(540, 1700);
        Assert.True(underneathClicked);
    }

    /// <summary>
    /// Stands for a screen with its own back key handling, and counts the Escape presses that get
    /// through to an ordinary component.
    /// </summary>
    sealed class BackKeyReader : Component
    {
        public int Seen;
        protected override void Update() { if (Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    [Fact]
    public void The_back_key_closes_a_shown_interstitial_before_the_screen_sees_it()
    {
        AdsSdk.Current = new HouseAdsSdk(HouseAdsMode.On, Fast, seed: 4);
        using var host = new HeadlessHost();
        AdUnitInterstitial? unit = null;
        BackKeyReader? screen = null;
        host.Register("Home", _ =>
        {
            new Node("AdManager").AddComponent<AdManager>();
            unit = new Node("gObjAd").AddComponent<AdUnitInterstitial>();
            screen = new Node("screen").AddComponent<BackKeyReader>();
        });
        host.LoadScene("Home");
        PumpUntil(host, () => unit!.interstitialAd != null, "the interstitial to load");
        unit!.ShowAd();
        host.Frames(2);
        Assert.True(host.IsShown("HouseAdInterstitial"));

        host.Key(Key.Escape);
        host.Frames(1);
        Assert.Null(host.Find("HouseAdInterstitial"));
        // One press does one thing: it closes the ad and must not also count as a back press for
        // the screen.
        Assert.Equal(0, screen!.Seen);
        host.Key(Key.Escape);
        // No Frames call is needed before this check, because Key itself runs the frame in which
        // Update reads the press.
        Assert.Equal(1, screen.Seen);
    }

    [Fact]
    public void A_banner_shows_a_promotion_along_the_bottom_and_goes_with_its_screen()
    {
        AdsSdk.Current = new HouseAdsSdk(HouseAdsMode.On, Fast, seed: 3);
        using var host = new HeadlessHost();
        host.Register("Quiz", _ =>
        {
            new Node("AdManager").AddComponent<AdManager>();
            new Node("bannerAd").AddComponent<AdUnitBanner>();
        });
        host.Register("Home", _ => { });
        host.LoadScene("Quiz");
        PumpUntil(host, () => host.Find("HouseAdBanner") != null, "the banner");
        var bounds = host.Find("HouseAdBanner")!.Rect.WorldBounds;
        // Y grows downwards, so the banner's lower edge at 1920 is the bottom of the screen. Both
        // checks compare to one decimal place.
        Assert.Equal(1920, bounds.Y + bounds.Height, 1);
        Assert.Equal(1080, bounds.Width, 1);
        host.LoadScene("Home");
        Assert.Null(host.Find("HouseAdBanner"));
    }
}
