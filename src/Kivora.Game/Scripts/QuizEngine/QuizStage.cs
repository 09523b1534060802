using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The question furniture the single-player quiz screens share (info text and balloon, ready picture, buzzer,
/// count image, answer timer, sound list) and the steps that drive it: opening a question, the 3-2-1 count-in and
/// the start of the answer phase when the clip is heard.
/// </summary>
public sealed class QuizStage
{
    public const string Loading = "読み込み中...";
    public const string Loaded = "読み込み完了！";
    public const string BuzzPrompt = "曲名がわかったら早押しドン！";
    public const string ChoosePrompt = "曲名を選択！";
    public const string Balloon = "images/img_balloon";
    public const string BalloonHit = "images/img_balloon_hit";
    public static readonly Color Highlight = new(1f, 0.92156863f, 0.015686275f, 1f);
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
    public List<AudioSource> sources = new();

    /// <summary>Clock time the running answer timer counts from (the clip heard plus the pause), for measurements.</summary>
    public double TimerStartedAt { get; private set; }
    /// <summary>When the current clip was heard, as the audio device reported it; null when it never said.</summary>
    public double? ClipHeardAt { get; private set; }

    /// <summary>Binds the controls by their layout names, and the sounds on <paramref name="director"/>.</summary>
    public static QuizStage Bind(Func<string, Node?> find, Node director)
    {
        var s = new QuizStage
        {
            infoText = find("infoText")?.GetComponent<Text>(),
            balloon = find("balloon")?.GetComponent<Image>(),
            readyDon = find("readyDon")?.GetComponent<Image>(),
            donButton = find("donButton")?.GetComponent<Button>(),
            passButton = find("passButton")?.GetComponent<Button>(),
            countImage = find("countImage")?.GetComponent<Image>(),
            timerScript = find("gObj")?.GetComponent<TimerScript>(),
        };
        s.scaleScript = find("gObj2")?.GetComponent<ScaleScript>() ?? s.readyDon?.Node.GetComponent<ScaleScript>();
        foreach (var c in director.Components)
            if (c is AudioSource a) s.sources.Add(a);
        return s;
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

    /// <summary>A question opens: the ready picture turns, "読み込み中..." and the timer at 0.00.</summary>
    public void BeginQuestion()
    {
        scaleScript?.setRotate(true);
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

    /// <summary>The 3-2-1 count-in after OK: ticks at 0.8, 1.6, 2.4 and 3.2 s, then the first question once the run is built.</summary>
    public IEnumerator CountThree(Func<bool> isSetting, Action setUp)
    {
        yield return Wait.Seconds(CountStep);
        countImage?.Node.SetActive(true);
        Play(3);
        yield return Wait.Seconds(CountStep);
        if (countImage != null) countImage.Sprite = "images/img_count_2";
        Play(3);
        yield return Wait.Seconds(CountStep);
        if (countImage != null) countImage.Sprite = "images/img_count_1";
        Play(3);
        yield return Wait.Seconds(CountStep);
        countImage?.Node.SetActive(false);
        Play(3);
        yield return Wait.Seconds(CountStep);
        while (isSetting()) yield return null;
        setUp();
    }

    /// <summary>
    /// The answer phase of a question whose clip has just started. The timer counts from half a second after the clip's
    /// first sample is heard (the audio device's report), not from a frame, so buzz times are exact to the hundredth.
    /// </summary>
    public IEnumerator SetTimer(bool firstQuestion, Func<double?> audibleAt, double? playedAt = null)
    {
        Play(2);
        scaleScript?.setRotate(false);
        if (readyDon != null) readyDon.Sprite = "images/img_don";
        SetInfo(Loaded);

        double asked = GameTime.Now;
        double? heard = audibleAt();
        while (heard == null && GameTime.Now < asked + AudibleWait)
        {
            yield return null;
            heard = audibleAt();
        }
        ClipHeardAt = heard;
        // Never count time from before the buzzer can open: a report that came late, or none at all, counts from now.
        double start = Math.Max((heard ?? asked) + LoadedPause, GameTime.Now);
        if (heard is { } h)
            Log.Info($"answer timer starts {(start - h).ToString("F4", System.Globalization.CultureInfo.InvariantCulture)} s after the clip is heard " +
                     $"(heard {(h - (playedAt ?? asked)).ToString("F4", System.Globalization.CultureInfo.InvariantCulture)} s after play)");
        else Log.Info("the audio device did not say when the clip is heard; the answer timer follows the frame clock");
        while (GameTime.Now < start) yield return null;

        SetInfo(BuzzPrompt);
        readyDon?.Node.SetActive(false);
        if (donButton != null)
        {
            if (firstQuestion) donButton.Node.SetActive(true);
            else SetDonAlpha(1);
            donButton.Interactable = true;
        }
        SetPassOpen(true);
        TimerStartedAt = start;
        timerScript?.ResumeFrom(start);
    }
}
