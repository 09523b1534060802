using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// One side's question furniture (info text and balloon, ready picture, buzzer, pass, count image, answer timer)
/// and the screen's sound list, with the steps that drive them: opening a question, the 3-2-1 count-in and the
/// answer phase's start when the clip is heard — loaded, heard plus a pause, buzzer open — as separate steps.
/// </summary>
public sealed class QuizStage
{
    public const string Loading = "読み込み中...";
    public const string Loaded = "読み込み完了！";
    public const string BuzzPrompt = "曲名がわかったら早押しドン！";
    public const string ChoosePrompt = "曲名を選択！";
    public const string Balloon = "images/img_balloon";
    public const string BalloonHit = "images/img_balloon_hit";
    public static readonly Color Highlight = Theme.Highlight;
    /// <summary>Listening time the player gets after "読み込み完了！" before the answer timer starts.</summary>
    public const double LoadedPause = 0.5;
    /// <summary>How long to wait for the audio device to report when the clip is heard before trusting the frame clock.</summary>
    public const double AudibleWait = 1.0;
    public const double CountStep = 0.8;

    public Text? infoText;
    public Image? balloon;
    public Image? readyDon;
    public Button? donButton;
    /// <summary>The pass control; open only while listening, so one question gets one result.</summary>
    public Button? passButton;
    public Image? countImage;
    public TimerScript? timerScript;
    public ScaleScript? scaleScript;
    /// <summary>The ready picture's turning script (a <see cref="Scale2Script"/> for the far player).</summary>
    public TurningPicture? turning;
    public List<AudioSource> sources = new();

    /// <summary>Clock time the running answer timer counts from (the clip heard plus the pause), for measurements.</summary>
    public double TimerStartedAt { get; private set; }
    /// <summary>When the current clip was heard, as the audio device reported it; null when it never said.</summary>
    public double? ClipHeardAt { get; private set; }

    /// <summary>Binds a side's controls by their names; a control every quiz needs that is missing fails here.</summary>
    /// <param name="buzzer">false for a mode without a buzzer, whose layout has none</param>
    /// <param name="requireTimer">false for a side timed by another clock (the match clock)</param>
    public static QuizStage Bind(Func<string, Node?> find, SideControls names, IReadOnlyList<AudioSource> sounds, bool buzzer = true,
                                 bool requireTimer = true)
    {
        var ready = SideControls.Require<Image>(find, names.ReadyDon);
        var s = new QuizStage
        {
            infoText = SideControls.Require<Text>(find, names.InfoText),
            balloon = find(names.Balloon)?.GetComponent<Image>(),
            readyDon = ready,
            donButton = buzzer ? SideControls.Require<Button>(find, names.DonButton) : null,
            passButton = find(names.PassButton)?.GetComponent<Button>(),
            countImage = SideControls.Require<Image>(find, names.CountImage),
            timerScript = requireTimer ? SideControls.Require<TimerScript>(find, names.Timer) : find(names.Timer)?.GetComponent<TimerScript>(),
        };
        s.scaleScript = find(names.Named("gObj2"))?.GetComponent<ScaleScript>() ?? ready.Node.GetComponent<ScaleScript>();
        s.turning = (TurningPicture?)s.scaleScript ?? ready.Node.GetComponent<Scale2Script>();
        s.sources.AddRange(sounds);
        return s;
    }

    /// <summary>Binds the one-side names, with the sounds on <paramref name="director"/>.</summary>
    public static QuizStage Bind(Func<string, Node?> find, Node director) => Bind(find, SideControls.Single, SoundsOn(director));

    /// <summary>The audio sources on a director's node, in order: the screen's <c>sources</c>.</summary>
    public static List<AudioSource> SoundsOn(Node director)
    {
        var list = new List<AudioSource>();
        foreach (var c in director.Components)
            if (c is AudioSource a) list.Add(a);
        return list;
    }

    public void Play(int k)
    {
        if (k >= 0 && k < sources.Count && sources[k].Clip != null) sources[k].PlayOneShot(sources[k].Clip!);
    }

    public void SetInfo(string text)
    {
        if (infoText != null) infoText.Value = text;
    }

    public void SetInfoColor(Color c)
    {
        if (infoText != null) infoText.Color = c;
    }

    public void SetBalloon(string sprite)
    {
        if (balloon != null) balloon.Sprite = sprite;
    }

    public void SetDonAlpha(float a)
    {
        if (donButton?.Node.GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, a);
    }

    public void CloseDon(float alpha)
    {
        if (donButton != null) donButton.Interactable = false;
        SetDonAlpha(alpha);
    }

    public void SetPassOpen(bool open)
    {
        if (passButton == null) return;
        passButton.Interactable = open;
        passButton.Node.SetActive(open);
    }

    public bool DonOpen => donButton != null && donButton.Node.ActiveInHierarchy && donButton.Interactable;

    public bool PassOpen => passButton != null && passButton.Node.ActiveInHierarchy && passButton.Interactable;

    public void SetRotate(bool on)
    {
        turning?.setRotate(on);
    }

    /// <summary>A question opens: the ready picture turns, "読み込み中..." and the timer at 0.00.</summary>
    public void BeginQuestion()
    {
        SetRotate(true);
        SetInfo(Loading);
        timerScript?.Reset();
    }

    /// <summary>Choosing: the info text turns yellow and asks for the song.</summary>
    public void ShowChoosing()
    {
        SetInfoColor(Highlight);
        SetBalloon(BalloonHit);
        SetInfo(ChoosePrompt);
    }

    /// <summary>Between questions: the plain balloon, black text and the ready picture back.</summary>
    public void ShowReady()
    {
        SetBalloon(Balloon);
        SetInfoColor(Color.Black);
        SetDonAlpha(0);
        if (readyDon != null)
        {
            readyDon.Sprite = "images/img_ready";
            readyDon.Node.SetActive(true);
        }
    }

    /// <summary>The 3-2-1 count-in after OK: ticks at 0.8, 1.6, 2.4 and 3.2 s, then the first question once the run is built.</summary>
    public IEnumerator CountThree(Func<bool> isSetting, Action setUp, IReadOnlyList<QuizStage>? alsoShown = null)
    {
        yield return Wait.Seconds(CountStep);
        ForEach(alsoShown, s => s.countImage?.Node.SetActive(true));
        Play(QuizSounds.CountTick);
        yield return Wait.Seconds(CountStep);
        ForEach(alsoShown, s => s.SetCountSprite("images/img_count_2"));
        Play(QuizSounds.CountTick);
        yield return Wait.Seconds(CountStep);
        ForEach(alsoShown, s => s.SetCountSprite("images/img_count_1"));
        Play(QuizSounds.CountTick);
        yield return Wait.Seconds(CountStep);
        ForEach(alsoShown, s => s.countImage?.Node.SetActive(false));
        Play(QuizSounds.CountTick);
        yield return Wait.Seconds(CountStep);
        while (isSetting()) yield return null;
        setUp();
    }

    void ForEach(IReadOnlyList<QuizStage>? others, Action<QuizStage> act)
    {
        act(this);
        if (others == null) return;
        foreach (var o in others)
            if (o != this) act(o);
    }

    public void SetCountSprite(string sprite)
    {
        if (countImage != null) countImage.Sprite = sprite;
    }

    /// <summary>The clip plays: the judge sound, the ready picture stops on the buzzer picture, "読み込み完了！".</summary>
    public void ClipLoaded(bool playSound = true)
    {
        if (playSound) Play(QuizSounds.Judge);
        SetRotate(false);
        if (readyDon != null) readyDon.Sprite = "images/img_don";
        SetInfo(Loaded);
    }

    /// <summary>
    /// Waits until <paramref name="pause"/> after the clip's first sample is heard (the audio device's report), never
    /// ending before now; the moment it ends is <see cref="TimerStartedAt"/>, so buzz times are exact to the hundredth.
    /// </summary>
    public IEnumerator WaitHeard(Func<double?> audibleAt, double? playedAt, double pause = LoadedPause)
    {
        double asked = GameTime.Now;
        double? heard = audibleAt();
        while (heard == null && GameTime.Now < asked + AudibleWait)
        {
            yield return null;
            heard = audibleAt();
        }
        ClipHeardAt = heard;
        // Never count time from before the buzzer can open: a report that came late, or none at all, counts from now.
        double start = Math.Max((heard ?? asked) + pause, GameTime.Now);
        if (heard is { } h)
            Log.Info($"answer timer starts {(start - h).ToString("F4", CultureInfo.InvariantCulture)} s after the clip is heard " +
                     $"(heard {(h - (playedAt ?? asked)).ToString("F4", CultureInfo.InvariantCulture)} s after play)");
        else Log.Info("the audio device did not say when the clip is heard; the answer timer follows the frame clock");
        TimerStartedAt = start;
        while (GameTime.Now < start) yield return null;
    }

    /// <summary>Opens the buzzer: the prompt, the ready picture gone, the buzzer shown (first question) or opaque.</summary>
    public void OpenBuzzer(bool firstQuestion, bool withPass = true)
    {
        SetInfo(BuzzPrompt);
        readyDon?.Node.SetActive(false);
        if (donButton != null)
        {
            if (firstQuestion) donButton.Node.SetActive(true);
            else SetDonAlpha(1);
            donButton.Interactable = true;
        }
        if (withPass) SetPassOpen(true);
    }

    /// <summary>Starts the answer timer from the moment <see cref="WaitHeard"/> ended.</summary>
    public void StartClock() => timerScript?.ResumeFrom(TimerStartedAt);

    /// <summary>The whole answer-phase start of a one-side question: loaded, heard plus the pause, buzzer open, timer running.</summary>
    public IEnumerator SetTimer(bool firstQuestion, Func<double?> audibleAt, double? playedAt = null)
    {
        ClipLoaded();
        yield return WaitHeard(audibleAt, playedAt);
        OpenBuzzer(firstQuestion);
        StartClock();
    }
}
