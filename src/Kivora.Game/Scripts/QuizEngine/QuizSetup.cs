using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The run state of a quiz screen and how it is built from the playlist: the song pool after the difficulty filter,
/// the question order and the answer pool the wrong choices are drawn from.
/// </summary>
public sealed class QuizSetup
{
    /// <summary>The song pool: the playlist's song file, then filtered and possibly reordered.</summary>
    public List<Songs> songList = new();
    /// <summary>The question order: entry k is the index in <see cref="songList"/> of the k-th song of this pass.</summary>
    public int[] songNum = Array.Empty<int>();
    public int songCnt;
    public int songTotal;
    /// <summary>Answer kind: 0 track name, 1 artist name, 2 the song's title field.</summary>
    public int choicesValue;
    /// <summary>Question order: 0 random, 1 newest first, 2 oldest first.</summary>
    public int sortNum;
    /// <summary>false: 5 questions; true: 10.</summary>
    public bool isQNum;
    public List<string> answerList = new();
    /// <summary>True until the answer pool has been built; the count-in waits for it.</summary>
    public bool isSetting = true;

    /// <summary>Why the playlist could not be read, or null.</summary>
    public string? LoadError { get; private set; }

    public int QuestionCount => isQNum ? 10 : 5;

    public Songs CurrentSong => songList[songNum[songCnt]];

    public string AnswerText(Songs s) => AnswerText(s, choicesValue);

    public static string AnswerText(Songs s, int kind) => kind switch
    {
        1 => s.artistName ?? "",
        2 => s.title ?? "",
        _ => s.trackName ?? "",
    };

    /// <summary>Loads the current playlist's song file into <see cref="songList"/>.</summary>
    public void SetPlaylist()
    {
        songList = LoadSongs(GameData.playlistId, out var error);
        LoadError = error;
        songTotal = songList.Count;
    }

    /// <summary>The songs of "json/songs_" + id; a missing or broken file gives an empty list and a reason.</summary>
    public static List<Songs> LoadSongs(int playlistId, out string? error)
    {
        error = null;
        try
        {
            var list = JsonHelper.FromJson<Songs>(Resources.LoadText("json/songs_" + playlistId));
            if (list != null) return list.Where(s => s != null).ToList();
            error = "the song file has no songs";
        }
        catch (Exception e) when (e is ResourceMissingException or JsonDataException)
        {
            error = e.Message;
        }
        Log.Error("playlist " + playlistId + ": " + error);
        return new List<Songs>();
    }

    /// <summary>Builds the run: filter by the difficulty band, then make the order by <see cref="sortNum"/>.</summary>
    public void Setting()
    {
        songList = Filter(songList);
        songTotal = songList.Count;
        GameData.songs = songList;
        GameData.setSongIndex();
        switch (sortNum)
        {
            case 1: OrderByDescending(); break;
            case 2: OrderBy(); break;
            default: Initialize(); break;
        }
    }

    static List<Songs> Filter(List<Songs> songs)
        => songs.Where(s => s.rank <= GameData.diffMax && s.rank >= GameData.diffMin).ToList();

    /// <summary>A new shuffled pass over the pool, appended to the record's song index and the answer pool.</summary>
    public void Initialize()
    {
        songCnt = 0;
        songNum = Enumerable.Range(0, songTotal).ToArray();
        for (int i = songTotal - 1; i >= 1; i--)
        {
            int j = Rand.Range(0, i + 1);
            (songNum[i], songNum[j]) = (songNum[j], songNum[i]);
        }
        GameData.songIndex.AddRange(songNum);
        SetAnswerList();
    }

    public void OrderByDescending() => OrderByDate(descending: true);

    public void OrderBy() => OrderByDate(descending: false);

    void OrderByDate(bool descending)
    {
        songCnt = 0;
        // LINQ's ordering is stable, so songs of one date keep their playlist order.
        songList = descending ? songList.OrderByDescending(s => s.date).ToList() : songList.OrderBy(s => s.date).ToList();
        GameData.songs = songList;
        songNum = Enumerable.Range(0, songTotal).ToArray();
        GameData.songIndex.AddRange(songNum);
        SetAnswerList();
    }

    public void SetAnswerList()
    {
        foreach (var s in songList) answerList.Add(AnswerText(s));
        isSetting = false;
    }

    /// <summary>The highest difficulty rank a class admits.</summary>
    public static int RankCeiling(int classCode) => classCode switch
    {
        >= 0 and <= 2 => 0,
        >= 3 and <= 8 => 1,
        >= 9 and <= 14 => 2,
        _ => 3,
    };

    /// <summary>The band of the modes without level buttons: every rank up to the class's ceiling.</summary>
    public static void SetBandByClass()
    {
        GameData.diffMin = 0;
        GameData.diffMax = RankCeiling(GameData.classCode);
    }

    /// <summary>
    /// Whether a run can start with the current choices: four answers need four distinct answer texts in the pool the
    /// filter will leave. Returns the message to show on the select dialog, or null.
    /// </summary>
    public string? CheckStart()
    {
        if (LoadError != null || songList.Count == 0) return "曲データを読み込めませんでした";
        var pool = Filter(songList);
        if (pool.Count == 0) return "このレベルの曲がありません\nレベルを変えてください";
        int distinct = pool.Select(s => AnswerText(s)).Distinct(StringComparer.Ordinal).Count();
        if (distinct < AnswerChoices.ButtonCount)
            return "答えが4種類そろいません\n解答の種類かレベルを変えてください";
        return null;
    }
}
