using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The records kept per playlist in the preferences store, under a key prefix followed by the playlist id in plain
/// decimal: their keys, readers with the values an absent record reads as, writers, and the complete mode's save key.
/// Home and every mode read and write them here.
/// </summary>
public static class PlaylistRecords
{
    public const string CLASS_KEY_PREFIX = "PlaylistClass_";
    public const string TRIAL_KEY_PREFIX = "PlaylistTrial_";
    public const string AVERAGE_KEY_PREFIX = "PlaylistAverage_";
    public const string TIME30BEST_KEY_PREFIX = "Time30Best_";
    public const string TIME30AVERAGE_KEY_PREFIX = "Time30Average_";
    public const string COMPBEST_KEY_PREFIX = "Comp30Best_";
    public const string COMPAVERAGE_KEY_PREFIX = "Comp30Average_";
    /// <summary>The complete mode's save: the playlist id followed by this.</summary>
    public const string SAVE_KEY_SUFFIX = "_s";

    /// <summary>The first-run playlist, and what a screen opened straight (not from home) plays.</summary>
    public const int DefaultPlaylistId = 100000;
    public const string DefaultPlaylistTitle = "トップ100";
    public const int DefaultSelectNum = 1;

    /// <summary>What an absent average reads as.</summary>
    public const float NoAverage = 10;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Key(string prefix, int playlistId) => prefix + playlistId.ToString(Invariant);

    public static string Key(string prefix) => Key(prefix, GameData.playlistId);

    public static string SaveKey => GameData.playlistId.ToString(Invariant) + SAVE_KEY_SUFFIX;

    public static int ReadInt(string prefix, int fallback)
        => Prefs.HasKey(Key(prefix)) ? Prefs.GetInt(Key(prefix), fallback) : fallback;

    public static float ReadFloat(string prefix, float fallback)
        => Prefs.HasKey(Key(prefix)) ? Prefs.GetFloat(Key(prefix), fallback) : fallback;

    public static void WriteInt(string prefix, int value) => Prefs.SetInt(Key(prefix), value);

    public static void WriteFloat(string prefix, float value) => Prefs.SetFloat(Key(prefix), value);

    public static int GetClassForPlaylist() => ReadInt(CLASS_KEY_PREFIX, 0);
    public static int GetTrialForPlaylist() => ReadInt(TRIAL_KEY_PREFIX, 0);
    public static float GetAverageForPlaylist() => ReadFloat(AVERAGE_KEY_PREFIX, NoAverage);
    public static int GetTime30BestForPlaylist() => ReadInt(TIME30BEST_KEY_PREFIX, 0);
    public static float GetTime30AverageForPlaylist() => ReadFloat(TIME30AVERAGE_KEY_PREFIX, NoAverage);
    public static float GetCompBestForPlaylist() => ReadFloat(COMPBEST_KEY_PREFIX, 0);
    public static float GetCompAverageForPlaylist() => ReadFloat(COMPAVERAGE_KEY_PREFIX, NoAverage);

    /// <summary>Loads the current playlist's records into <see cref="GameData"/>.</summary>
    public static void LoadIntoGameData()
    {
        GameData.myClass = GetClassForPlaylist();
        GameData.isTrial = GetTrialForPlaylist();
        GameData.average = GetAverageForPlaylist();
        GameData.time30Best = GetTime30BestForPlaylist();
        GameData.time30Average = GetTime30AverageForPlaylist();
        GameData.compBest = GetCompBestForPlaylist();
        GameData.compAverage = GetCompAverageForPlaylist();
    }

    /// <summary>A fresh install's records: what <see cref="LoadIntoGameData"/> reads when nothing is stored.</summary>
    public static void ResetGameData()
    {
        GameData.myClass = 0;
        GameData.isTrial = 0;
        GameData.average = NoAverage;
        GameData.time30Best = 0;
        GameData.time30Average = NoAverage;
        GameData.compBest = 0;
        GameData.compAverage = NoAverage;
    }

    /// <summary>Makes the default playlist current.</summary>
    public static void UseDefault()
    {
        GameData.playlistId = DefaultPlaylistId;
        GameData.playlistTitle = DefaultPlaylistTitle;
        GameData.selectNum = DefaultSelectNum;
    }

    /// <summary>A screen opened straight, with no playlist chosen, plays the default one.</summary>
    public static void UseDefaultWhenUnset()
    {
        if (GameData.playlistId == 0) UseDefault();
    }
}
