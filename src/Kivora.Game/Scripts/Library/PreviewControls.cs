/*
 * Ties the preview dialog's layout to its player through control names. Bind looks each name up in
 * the active scene and returns a filled instance, which PreviewPlayer then keeps and drives. Find
 * and Get throw on a failed lookup, so a mismatch between layout and names shows when the screen
 * binds, not at a later click.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The preview dialog's control names, shared by its layout and the player that binds them.</summary>
public sealed class PreviewControls
{
    public const string PreviewDialog = "previewDialog";
    public const string IntroPlayButton = "introPlayButton";
    public const string SbtroPlayButton = "sbtroPlayButton";
    public const string IntroStopButton = "introStopButton";
    public const string SbtroStopButton = "sbtroStopButton";
    public const string ResetButton = "resetButton";
    public const string FavoButton = "favoButton";
    /// <summary>
    /// PreviewPlayer takes its SongsTimerScript from this node and throws when the script is
    /// absent.
    /// </summary>
    public const string Timer = "gObj";
    public const string TrackNameText = "trackNameText";
    public const string ArtistNameText = "artistNameText";
    public const string SongWriterText = "songWriterText";
    public const string ReleaseDateText = "releaseDateText";
    public const string TieupNameText = "tieupNameText";

    /// <summary>
    /// The fields hold null until Bind fills them, so take an instance from Bind and not from the
    /// constructor.
    /// </summary>
    public Node previewDialog = null!;
    public Button introPlayButton = null!, sbtroPlayButton = null!, resetButton = null!;
    public Button introStopButton = null!, sbtroStopButton = null!;
    public Image favoButton = null!;
    public Node gObj = null!;
    public Text trackNameText = null!, artistNameText = null!, songWriterText = null!, releaseDateText = null!, tieupNameText = null!;

    /// <summary>Finds every preview control of the active scene; a missing one fails the screen's start.</summary>
    public static PreviewControls Bind()
    {
        // Lookups run in the order written and the first failure throws, so no caller receives a
        // half-filled instance.
        return new PreviewControls
        {
            previewDialog = Find(PreviewDialog),
            introPlayButton = Get<Button>(IntroPlayButton),
            sbtroPlayButton = Get<Button>(SbtroPlayButton),
            introStopButton = Get<Button>(IntroStopButton),
            sbtroStopButton = Get<Button>(SbtroStopButton),
            resetButton = Get<Button>(ResetButton),
            favoButton = Get<Image>(FavoButton),
            gObj = Find(Timer),
            trackNameText = Get<Text>(TrackNameText),
            artistNameText = Get<Text>(ArtistNameText),
            songWriterText = Get<Text>(SongWriterText),
            releaseDateText = Get<Text>(ReleaseDateText),
            tieupNameText = Get<Text>(TieupNameText),
        };
    }

    public static Node Find(string name)
        => Scenes.Find(name) ?? throw new MissingControlException($"{Scenes.ActiveSceneName} has no control named {name}");

    /// <summary>
    /// Two failures give two messages: a missing node is reported by Find, while a favoButton node
    /// without an Image ends in "control favoButton has no Image".
    /// </summary>
    public static T Get<T>(string name) where T : Component
        => Find(name).GetComponent<T>()
           ?? throw new MissingControlException($"{Scenes.ActiveSceneName} control {name} has no {typeof(T).Name}");
}
