using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The run state of a quiz screen and how it is built from the playlist: the song pool after the difficulty filter,
/// the question order and the answer pool the wrong choices are drawn from (both drawn by a
/// <see cref="QuestionSequence"/> from the run's random source).
/// </summary>
public sealed class QuizSetup
{
    /// <summary>The song pool: the playlist's song file, then filtered and possibly reordered.</summary>
    public List<Songs> songList = new();
    public int songTotal;
    /// <summary>Answer kind: 0 track name, 1 artist name, 2 the song's title field.</summary>
    public int choicesValue;
    /// <summary>Question order: 0 random, 1 newest first, 2 oldest first.</summary>
    public int sortNum;
    /// <summary>false: 5 questions; true: 10.</summary>
    public bool isQNum;
    /// <summary>True until the answer pool has been built; the count-in waits for it.</summary>
    public bool isSetting = true;

    /// <summary>The run's draws; replaced when the run is built.</summary>
    public QuestionSequence sequence = new(Array.Empty<string>(), EngineRandom.Instance);

    /// <summary>The question order: entry k is the index in <see cref="songList"/> of the k-th song of this pass.</summary>
    public int[] songNum => sequence.songNum;

    /// <summary>Position of the current question in <see cref="songNum"/>.</summary>
    public int songCnt
    {
        get => sequence.songCnt;
        set => sequence.songCnt = value;
    }

    public List<string> answerList => sequence.answerList;

    /// <summary>Why the playlist could not be read, or null.</summary>
    public string? LoadError { get; private set; }

    public int QuestionCount => isQNum ? 10 : 5;

    public Songs CurrentSong => songList[sequence.Current];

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

    /// <summary>The level band the training screen's level buttons chose.</summary>
    public static DifficultyBand ChosenBand => new(GameData.diffMin, GameData.diffMax);

    /// <summary>Builds the run with the level band <see cref="ChosenBand"/> and the engine's random numbers.</summary>
    public void Setting() => Setting(ChosenBand, EngineRandom.Instance);

    /// <summary>Builds the run: filter by the band, then make the order by <see cref="sortNum"/> with <paramref name="random"/>.</summary>
    public void Setting(DifficultyBand band, IRandomSource random)
    {
        GameData.diffMin = band.Min;
        GameData.diffMax = band.Max;
        GameData.isBandSet = true;
        songList = band.Filter(songList);
        songTotal = songList.Count;
        // LINQ's ordering is stable, so songs of one date keep their playlist order.
        if (sortNum == 1) songList = songList.OrderByDescending(s => s.date).ToList();
        else if (sortNum == 2) songList = songList.OrderBy(s => s.date).ToList();
        GameData.songs = songList;
        GameData.setSongIndex();
        sequence = new QuestionSequence(songList.Select(s => AnswerText(s)).ToList(), random);
        GameData.songIndex.AddRange(sequence.NewPass(shuffle: sortNum is not (1 or 2)));
        isSetting = false;
    }

    /// <summary>A new shuffled pass over the pool, appended to the record's song index and the answer pool.</summary>
    public void Initialize() => GameData.songIndex.AddRange(sequence.NewPass(shuffle: true));

    /// <summary>On to the next question: a used-up pass makes a new shuffled one (whatever the first order was).</summary>
    public void Advance()
    {
        if (sequence.Advance() is { } pass) GameData.songIndex.AddRange(pass);
    }

    /// <summary>The next question's song when this pass still has one; null when a fresh shuffle will choose it.</summary>
    public Songs? NextSong => songCnt + 1 < songNum.Length ? songList[songNum[songCnt + 1]] : null;

    /// <summary>Draws the current question's four answers.</summary>
    public void DrawChoices(ChoiceDraw into) => sequence.DrawChoices(into);

    /// <summary>The highest difficulty rank a class admits.</summary>
    public static int RankCeiling(int classCode) => DifficultyBand.ForClass(classCode).Max;

    /// <summary>The band of the modes without level buttons: every rank up to the class's ceiling.</summary>
    public static void SetBandByClass()
    {
        var band = DifficultyBand.ForClass(GameData.classCode);
        GameData.diffMin = band.Min;
        GameData.diffMax = band.Max;
    }

    /// <summary>Whether a run can start with the training screen's chosen band.</summary>
    public string? CheckStart() => CheckStart(ChosenBand);

    /// <summary>
    /// Whether a run can start in <paramref name="band"/>: four answers need four distinct answer texts in the pool the
    /// filter will leave. Returns the message to show on the select dialog, or null.
    /// </summary>
    public string? CheckStart(DifficultyBand band)
    {
        if (LoadError != null || songList.Count == 0) return "曲データを読み込めませんでした";
        var pool = band.Filter(songList);
        if (pool.Count == 0) return "このレベルの曲がありません\nレベルを変えてください";
        int distinct = pool.Select(s => AnswerText(s)).Distinct(StringComparer.Ordinal).Count();
        if (distinct < AnswerChoices.ButtonCount)
            return "答えが4種類そろいません\n解答の種類かレベルを変えてください";
        return null;
    }
}
