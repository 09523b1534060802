namespace Kivora.Game;

/// <summary>Which of a song's two clips: the opening seconds or the chorus.</summary>
public enum ClipKind
{
    Intro,
    Chorus,
}
