/*
 * Checks what the trial screen does around the questions: the player cards sliding in, a chorus
 * exam moving from its first question to the second, and the back key leaving for home. Each test
 * drives a fresh TrialHarness and reads node positions, texts and the static GameData.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Trial;

public class TrialScreenTests
{
    [Fact]
    public void The_player_cards_slide_in_faster_each_frame_and_stop_at_their_places()
    {
        using var t = new TrialHarness();
        var mine = t.Host.Find("MyPlayer")!.GetComponent<PlayerEntered>()!;
        var theirs = t.Host.Find("VsPlayer")!.GetComponent<PlayerEntered>()!;
        t.Host.Frames(30);
        // Thirty frames are enough for both cards to arrive, and the movement flags must be
        // cleared by then.
        Assert.Equal((-170f, 170f), (mine.Node.Rect.AnchoredPosition.X, theirs.Node.Rect.AnchoredPosition.X));
        Assert.False(mine.isRight || theirs.isLeft);

        // From a fresh start: the first frame does not move, then the steps grow by 20.
        mine.Node.Rect.AnchoredPosition = new System.Numerics.Vector2(-600, 0);
        mine.setRight();
        // The steps are 0, 20, 40 and 60, which takes the card from -600 to -600, -580, -540 and
        // -480.
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            t.Host.Frames(1);
            xs.Add(mine.Node.Rect.AnchoredPosition.X);
        }
        Assert.Equal(new[] { -600f, -580f, -540f, -480f }, xs);
    }

    [Fact]
    public void A_chorus_exam_times_its_questions_on_the_chorus_and_goes_on_to_the_next()
    {
        using var t = new TrialHarness();
        t.Start("quizButton1");
        Assert.False(GameData.isIntroQuiz);
        t.WaitMyBuzzer(0);
        t.BuzzAt(1.0);
        t.Answer(true);
        t.WaitSettled(0);
        Assert.Equal(new[] { "1.00" }, GameData.correctTime.ToArray());
        t.WaitMyBuzzer(1);
        Assert.Equal("第 2 問", t.Host.Text("qNumText"));
        // The clock must be back at zero although the first question ended at 1.00.
        Assert.Equal("0.00", t.Host.Text("timerTextGObj"));
    }

    [Fact]
    public void The_back_key_in_a_question_leaves_for_home_and_stores_nothing()
    {
        using var t = new TrialHarness();
        t.Start();
        t.WaitMyBuzzer(0);
        t.BuzzAt(0.5);
        t.Answer(true);
        t.WaitSettled(0);
        t.Host.Key(Key.Escape);
        t.Host.Frames(2);
        Assert.Equal("HomeScene", t.Host.ActiveSceneName);
        Assert.False(GameData.vsTurn);
        // A question was answered correctly before leaving, so a result saved early would show up
        // here as a Playlist key.
        Assert.DoesNotContain(Prefs.All.Keys, k => k.StartsWith("Playlist", StringComparison.Ordinal));
    }
}
