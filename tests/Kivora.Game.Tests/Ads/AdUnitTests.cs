/*
 * Drives the game's ad components against `FakeAdsSdk` and reads its counters to see what they
 * asked for. The manager and interstitial unit are first tested alone in small scenes built by
 * `HostWithUnit`, then inside the training screen through `TrainingHarness`. Each test sets the
 * static `AdsSdk.Current` before its scene loads, because the components start using the SDK
 * within the first frames. Tests that depend on chance also seed `Rand` just before the action.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Ads;

public class AdUnitTests
{
    /// <summary>
    /// Registers two scenes and runs the first for two frames. `u` is filled only when the builder
    /// of scene A runs, so `unit` can be handed out only after `LoadScene`.
    /// </summary>
    static HeadlessHost HostWithUnit(FakeAdsSdk sdk, out AdUnitInterstitial unit)
    {
        AdsSdk.Current = sdk;
        var host = new HeadlessHost();
        AdUnitInterstitial? u = null;
        host.Register("A", _ =>
        {
            new Node("AdManager").AddComponent<AdManager>();
            u = new Node("gObjAd").AddComponent<AdUnitInterstitial>();
        });
        // Scene B brings nothing but another manager, which gives the duplicate case its second
        // instance.
        host.Register("B", _ => new Node("AdManager").AddComponent<AdManager>());
        host.LoadScene("A");
        host.Frames(2);
        unit = u!;
        return host;
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays_ready()
    {
        var sdk = new FakeAdsSdk();
        using var host = HostWithUnit(sdk, out _);
        var first = AdManager.Instance;
        Assert.NotNull(first);
        Assert.True(AdManager.IsReady);
        Assert.True(sdk.EventsOnMainThread);
        host.LoadScene("B");
        host.Frames(2);
        Assert.Same(first, AdManager.Instance);
        // The manager sits among the keep-alive roots, which outlast the scene change. One root of
        // that name, together with a single `Initialized`, shows that the newcomer went away
        // without starting the SDK again.
        Assert.Single(host.App.KeepAlive.Roots, n => n.Name == "AdManager");
        Assert.Equal(1, sdk.Initialized);
    }

    [Fact]
    public void Units_wait_for_the_manager_then_load_and_reload_after_each_showing()
    {
        // Holding the start-up leaves the manager not ready, so ten frames must pass without a
        // load.
        var sdk = new FakeAdsSdk { HoldInit = true };
        using var host = HostWithUnit(sdk, out var unit);
        host.Frames(10);
        Assert.Equal(0, sdk.Loads);
        sdk.FinishInit();
        host.Frames(2);
        Assert.Equal(1, sdk.Loads);
        var ad = (FakeAdsSdk.FakeInterstitial)unit.interstitialAd!;
        unit.ShowAd();
        Assert.Equal(1, sdk.Shows);
        // `Close` raises its event inside the call and the fake loads at once, so the old ad is
        // destroyed and the new one stored without another frame.
        ad.Close();
        Assert.True(ad.Destroyed);
        Assert.Equal(2, sdk.Loads);
        Assert.NotSame(ad, unit.interstitialAd);
    }

    [Fact]
    public void An_interstitial_asked_for_while_none_is_loaded_shows_nothing_and_the_screen_still_changes()
    {
        using var t = new TrainingHarness();
        // With no fill the request still counts as a load, but the unit gets an error instead of
        // an ad.
        var sdk = new FakeAdsSdk { Fill = false };
        AdsSdk.Current = sdk;
        t.Host.LoadScene(TrainingDirector.SceneName);
        t.Host.Frames(3);
        Assert.Equal(1, sdk.Loads);
        Rand.Seed(1);
        t.Host.Click("backButton");
        t.Host.Frames(1);
        Assert.Equal(0, sdk.Shows);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RandomAd_shows_nine_times_in_ten_and_never_on_a_draw_of_nine(bool drawNine)
    {
        using var t = new TrainingHarness();
        var sdk = new FakeAdsSdk();
        AdsSdk.Current = sdk;
        t.Host.LoadScene(TrainingDirector.SceneName);
        t.Host.Frames(3);
        // Picks the lowest seed whose first draw from 0 to 9 is, or is not, nine. This relies on
        // `Rand` giving the same sequence as `Random` for a seed, and on `RandomAd` making the
        // first draw after seeding.
        int seed = Enumerable.Range(0, 1000).First(s => (new Random(s).Next(0, 10) == 9) == drawNine);
        Rand.Seed(seed);
        t.Director.RandomAd();
        Assert.Equal(drawNine ? 0 : 1, sdk.Shows);
    }

    [Theory]
    [InlineData("back", "HomeScene", 1)]
    [InlineData("select", "FindScene", 0)]
    public void Only_leaving_by_the_back_button_may_show_an_interstitial(string how, string scene, int shows)
    {
        using var t = new TrainingHarness();
        var sdk = new FakeAdsSdk();
        AdsSdk.Current = sdk;
        t.Host.LoadScene(TrainingDirector.SceneName);
        t.Host.Frames(3);
        // The seed's first draw allows an ad, so the zero in the "select" case comes from the way
        // out and not from chance.
        Rand.Seed(Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 10) < 9));
        if (how == "back") t.Director.BackButton();
        else t.Director.SelectButton();
        t.Host.Frames(1);
        Assert.Equal(shows, sdk.Shows);
        Assert.Equal(scene, t.Host.ActiveSceneName);
    }
}
