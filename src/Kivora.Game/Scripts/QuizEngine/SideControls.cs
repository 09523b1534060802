using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The names of one side's quiz controls, used by both the layout that builds them and the director that binds
/// them. A one-side screen uses the plain names; the two halves of a shared screen put a prefix before the
/// capitalised name ("rDonButton", "bAnswerButton1").
/// </summary>
public sealed class SideControls
{
    public static readonly SideControls Single = new("");

    public SideControls(string prefix) => Prefix = prefix;

    public string Prefix { get; }

    public string Named(string plain) => Prefix.Length == 0 ? plain : Prefix + char.ToUpperInvariant(plain[0]) + plain[1..];

    public string DonButton => Named("donButton");
    public string PassButton => Named("passButton");
    public string ReadyDon => Named("readyDon");
    public string CountImage => Named("countImage");
    public string InfoText => Named("infoText");
    public string Balloon => Named("balloon");
    /// <summary>The answer timer's text, which carries the timer.</summary>
    public string Timer => Named("gObj");
    public string JudgeImage => Named("judgeImage");
    public string TrackNameText => Named("trackNameText");
    public string ArtistNameText => Named("artistNameText");
    public string SongWriterText => Named("songWriterText");
    public string ReleaseDateText => Named("releaseDateText");
    public string TieupNameText => Named("tieupNameText");
    public string TotalScoreText => Named("totalScoreText");
    public string ScoreText => Named("scoreText");

    /// <summary>Answer button k (0 to 3) is named with k + 1.</summary>
    public string AnswerButton(int k) => Named("answerButton") + (k + 1);
    public string AnswerText(int k) => Named("answerText") + (k + 1);

    /// <summary>The node with that name; a missing one stops the screen's start with its name.</summary>
    public static Node Require(Func<string, Node?> find, string name)
        => find(name) ?? throw new MissingControlException("the screen has no control named \"" + name + "\"");

    /// <summary>The component <typeparamref name="T"/> on the node with that name, or a clear failure.</summary>
    public static T Require<T>(Func<string, Node?> find, string name) where T : Component
        => Require(find, name).GetComponent<T>() ?? throw new MissingControlException("\"" + name + "\" has no " + typeof(T).Name);
}
