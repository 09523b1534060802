using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The state that survives scene changes, in static fields that live as long as the process. The component itself
/// only sits on a holder node; exactly one holder survives, under its plain name.
/// </summary>
public class GameData : Component
{
    /// <summary>The holder this component registered as; used only by the holder logic.</summary>
    public GameData? instance;

    // The current playlist and player.
    public static string userId = null!;
    public static string nickName = null!;
    public static int playlistId;
    public static string playlistTitle = null!;
    public static int selectNum;
    public static List<Playlists> playlists = null!;
    public static List<Songs> songlists = null!;
    public static int categoryNum;
    public static string searchword = "";
    public static bool isSearch;

    // Mode selection and navigation.
    public static int modeNum;
    public static int quizNum;
    public static bool isIntroQuiz;
    public static int diffMax;
    public static int diffMin;
    /// <summary>Some screen has chosen a level band in this run of the game (the party console starts on it).</summary>
    public static bool isBandSet;
    public static int classCode;
    public static bool isMatch;
    public static string aikotoba = null!;
    public static string roomName = null!;
    public static bool isJoinRoomFailed;
    public static bool isLoad;
    public static int saveNum;
    public static bool isContinue;
    public static bool isRanking;
    public static List<PlayerData> playerList = null!;

    // The running quiz.
    public static List<Songs> songs = null!;
    public static List<int> songIndex = null!;
    public static List<int> numnums = null!;
    public static List<string> correctTime = null!;
    public static List<string> correctTime2 = null!;
    public static List<string> battleCorrectTime = null!;
    public static int[] songNums = null!;
    public static int scoreSum;
    public static string scorePct = null!;
    /// <summary>Songs of the complete mode's run.</summary>
    public static int maxQ;
    public static float current;

    // Records of the current playlist, loaded by the home screen.
    public static int myClass;
    public static int isTrial;
    public static float average;
    public static int time30Best;
    public static float time30Average;
    public static float compBest;
    public static float compAverage;
    public static float vsTime;
    public static bool vsTurn;

    static GameData() => ResetStatics();

    /// <summary>Puts every static field back to its start value, as a fresh process has it.</summary>
    public static void ResetStatics()
    {
        userId = null!;
        nickName = null!;
        playlistId = 0;
        playlistTitle = null!;
        selectNum = 0;
        playlists = null!;
        songlists = null!;
        categoryNum = 0;
        searchword = "";
        isSearch = false;

        modeNum = 0;
        quizNum = 0;
        isIntroQuiz = false;
        diffMax = 0;
        diffMin = 0;
        isBandSet = false;
        classCode = 0;
        isMatch = false;
        aikotoba = null!;
        roomName = null!;
        isJoinRoomFailed = false;
        isLoad = false;
        saveNum = 0;
        isContinue = false;
        isRanking = false;
        playerList = null!;

        songs = null!;
        songIndex = null!;
        numnums = null!;
        correctTime = null!;
        correctTime2 = null!;
        battleCorrectTime = null!;
        songNums = null!;
        scoreSum = 0;
        scorePct = null!;
        maxQ = 0;
        current = 0;

        myClass = 0;
        isTrial = 0;
        average = 0;
        time30Best = 0;
        time30Average = 0;
        compBest = 0;
        compAverage = 0;
        vsTime = 0;
        vsTurn = false;
    }

    // Each gives its field a fresh collection; a list someone still holds keeps its entries.
    public static void setSongs() => songs = new List<Songs>();
    public static void setSongIndex() => songIndex = new List<int>();
    public static void setNumnums() => numnums = new List<int>();
    public static void setCorrectTime() => correctTime = new List<string>();
    public static void setCorrectTime2() => correctTime2 = new List<string>();
    public static void setSongNums(int songTotal) => songNums = new int[Math.Max(0, songTotal)];
    public static void setBattleCorrectTime() => battleCorrectTime = new List<string>();
    public static void setPlayerList() => playerList = new List<PlayerData>();

    protected override void Awake()
    {
        if (instance != null)
        {
            Node.DestroyImmediate();
            return;
        }
        instance = this;
        Node.DontDestroyOnLoad();
        string plain = Node.Name;
        Node.Name = plain + "(Singleton)";
        // A holder carried over from an earlier scene has its plain name back: that one stays.
        if (Scenes.Find(plain) is { } earlier && earlier != Node && !earlier.IsDestroyed)
        {
            Node.DestroyImmediate();
            return;
        }
        Node.Name = plain;
    }
}
