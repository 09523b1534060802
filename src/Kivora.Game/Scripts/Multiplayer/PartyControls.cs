/*
 * Ties the party console's objects and keyboard to PartyDirector. Its Start looks objects up by
 * these strings, some required and others allowed to be absent, and its Update polls the keys each
 * frame, so an object's name and its constant must change together.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The party console's control names and the quiz master's keys, used by its layout and director.</summary>
public static class PartyControls
{
    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    public const string ResetButton = "resetButton";
    public const string NumText = "numText";
    public const string TrackNameText = "trackNameText";
    public const string ArtistNameText = "artistNameText";
    public const string TieupNameText = "tieupNameText";
    public const string IntroPlayButton = "introPlayButton";
    public const string SbtroPlayButton = "sbtroPlayButton";
    public const string IntroStopButton = "introStopButton";
    public const string SbtroStopButton = "sbtroStopButton";
    /// <summary>
    /// This name and the five below spell a director method with its argument: nextSong(true) steps
    /// forward, nextSong(false) back.
    /// </summary>
    public const string NextButton = "nextSong(true)";
    public const string PreviousButton = "nextSong(false)";
    public const string HitButton = "soundHit(true)";
    public const string MissButton = "soundHit(false)";
    public const string ListButton = "SetList(true)";
    public const string ListCloseButton = "SetList(false)";
    public const string ScrollViewDialog = "scrollViewDialog";
    public const string ScrollView = "scrollView";
    public const string LoadingDialog = "loadingDialog";
    public const string EmptyText = "emptyText";
    public const string Timer = "gObj";
    public const string ObjectName = "PartyDirector";

    // The quiz master's keys (M and F11 stay free for the window's own keys).
    public const Key PlayIntro = Key.I;
    public const Key PlayChorus = Key.C;
    /// <summary>
    /// One key for three cases: the director resumes a paused clip, pauses a playing one and
    /// cancels one still loading.
    /// </summary>
    public const Key StopOrResume = Key.Space;
    public const Key Next = Key.Right;
    public const Key Previous = Key.Left;
    public const Key Correct = Key.O;
    public const Key Wrong = Key.X;

    /// <summary>
    /// Written out by hand, not built from the keys above, so a changed binding needs this text
    /// changed too.
    /// </summary>
    public const string KeyLegend = "I イントロ　C サビ　Space 止める/再開　←→ 曲送り　O 正解音　X 不正解音";
}
