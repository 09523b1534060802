namespace Kivora.Game;

/// <summary>One category button of the find screen: a category of playlists, or one fixed playlist.</summary>
/// <param name="Value">the category code, or the playlist id</param>
/// <param name="SelectNum">the fixed playlist's answer kinds (unused for a category)</param>
public readonly record struct CategoryEntry(string Header, bool IsPlaylist, int Value, int SelectNum = 0);
