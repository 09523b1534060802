namespace Kivora.Rules;

/// <summary>
/// One phone's side of the friend-match protocol: its own player table, what it writes at a buzz and how it reacts
/// to every player-table report. Buzzes are judged by comparing one phone's own buzz time with the other phone's own
/// clip time, never by which message arrived first, so network delay and loading time do not decide a race. An
/// exact tie goes to the creator (player 1) on both phones.
/// </summary>
public sealed class MatchProtocol
{
    public const int Creator = 1, Guest = 2;

    // Parts: listening, buzzed first, buzzed after the opponent's miss or pass, right, wrong or answer time-out,
    // answering, passed, (guest) ready for the next question.
    public const int Listening = 0, Buzzed = 1, BuzzedAfter = 2, Right = 3, Wrong = 4, Answering = 5, Passed = 6, Ready = 7;

    readonly IMatchSteps steps;
    readonly Dictionary<string, object?> table = new(StringComparer.Ordinal);

    public MatchProtocol(int actorNumber, IMatchSteps steps, int playlistId, string playlistTitle)
    {
        if (actorNumber is not (Creator or Guest)) throw new ArgumentOutOfRangeException(nameof(actorNumber));
        this.actorNumber = actorNumber;
        this.steps = steps;
        table[PlayerTable.PlaylistId] = playlistId;
        table[PlayerTable.PlaylistTitle] = playlistTitle;
        table[PlayerTable.Part] = 0;
        table[PlayerTable.PTime] = 0;
        table[PlayerTable.CTime] = 0;
        table[PlayerTable.Answer] = "";
        table[PlayerTable.AnswerNum] = 4;
        table[PlayerTable.Count] = 3;
    }

    public readonly int actorNumber;
    public int myPart, vsPart;
    public float myTime, vsTime, myCurrentTime, vsCurrentTime;
    public bool isSetAnswer, isPass, isPhase, isOtherPlayerLeftRoom;

    /// <summary>The opponent's last reported pick and countdown digit.</summary>
    public string vsAnswer = "", vsCount = "3";
    public int vsAnswerNum = 4;

    /// <summary>The own table as it stands (what every write sends).</summary>
    public IReadOnlyDictionary<string, object?> Table => table;

    public bool IsCreator => actorNumber == Creator;

    /// <summary>Whether the own buzz at <paramref name="mine"/> beats the opponent's reading <paramref name="theirs"/>.</summary>
    public bool Beats(float mine, float theirs) => mine < theirs || (mine == theirs && IsCreator);

    // ---- own writes ----

    void Set(string key, object? value) => table[key] = value;

    void Write() => steps.Write(table);

    /// <summary>
    /// The own buzz at clip time <paramref name="at"/>. Returns false when the opponent is already answering: the
    /// phone is locked out and writes nothing.
    /// </summary>
    public bool Buzz(float at)
    {
        if (vsPart == Answering)
        {
            steps.SetJudge(1);
            return false;
        }
        myPart = vsPart is Listening or Buzzed ? Buzzed : BuzzedAfter;
        myTime = at;
        isPass = true;
        Set(PlayerTable.Part, myPart);
        Set(PlayerTable.PTime, (double)at);
        Write();
        return true;
    }

    /// <summary>Take the answer: once per question, "Part" 5 and "Count" 3, then the choices go up.</summary>
    public void TakeAnswer()
    {
        if (isSetAnswer) return;
        myPart = Answering;
        Set(PlayerTable.Part, Answering);
        Set(PlayerTable.Count, 3);
        Write();
        isSetAnswer = true;
        steps.SetJudge(0);
    }

    /// <summary>The answer countdown's digit (2, 1; 0 at the time-out).</summary>
    public void WriteCount(int digit)
    {
        Set(PlayerTable.Count, digit);
        Write();
    }

    /// <summary>The own pick, at once: a wrong pick also names its button.</summary>
    public void WritePick(string title, int? wrongButton)
    {
        Set(PlayerTable.Answer, title);
        if (wrongButton is { } b) Set(PlayerTable.AnswerNum, b);
        Write();
    }

    /// <summary>The own result of the question: right, wrong (or out of answer time), or passed.</summary>
    public void WriteResult(int part)
    {
        myPart = part;
        Set(PlayerTable.Part, part);
        Write();
    }

    /// <summary>The reveal: both sides back to listening, the times and the pick cleared.</summary>
    public void WriteReveal()
    {
        myPart = vsPart = 0;
        myTime = vsTime = myCurrentTime = vsCurrentTime = 0;
        Set(PlayerTable.Part, 0);
        Set(PlayerTable.PTime, 0);
        Set(PlayerTable.CTime, 0);
        Set(PlayerTable.Answer, "");
        Set(PlayerTable.Count, 3);
        Write();
    }

    /// <summary>The guest finished its question and waits for the next.</summary>
    public void WriteReady() => WriteResult(Ready);

    /// <summary>
    /// A question opens: the creator waits for the guest's readiness again, and no reading of the last question
    /// carries over — a reply to a stale re-send that came after the reveal would otherwise be taken for this
    /// question's, and the table would keep sending it.
    /// </summary>
    public void BeginQuestion()
    {
        isPhase = false;
        myTime = vsTime = myCurrentTime = vsCurrentTime = 0;
        Set(PlayerTable.PTime, 0);
        Set(PlayerTable.CTime, 0);
    }

    /// <summary>On to the next question: nothing taken, nothing buzzed.</summary>
    public void NextQuestion() => isSetAnswer = isPass = false;

    // ---- reports ----

    /// <summary>
    /// A player-table report: the first case that applies of the opponent having left, the own write coming back,
    /// or the opponent's write. Returns false for a report it cannot read (no "Part").
    /// </summary>
    public bool OnPlayerReport(int player, IReadOnlyDictionary<string, object?> changed)
    {
        if (isOtherPlayerLeftRoom)
        {
            AfterOpponentLeft();
            return true;
        }
        if (player == actorNumber)
        {
            OwnReport();
            return true;
        }
        if (PlayerTable.ToInt(changed.GetValueOrDefault(PlayerTable.Part)) is not { } part) return false;
        OpponentReport(part, changed);
        return true;
    }

    void AfterOpponentLeft()
    {
        switch (myPart)
        {
            // A buzz after the opponent's miss or pass has no one left to wait for either: without this the phone
            // would sit with its buzzer pressed and nothing to answer.
            case Buzzed or BuzzedAfter: TakeAnswer(); break;
            case Right: steps.SetCorrectAnswer(); break;
            case Wrong: Reveal("不正解！相手は棄権しました!!"); break;
            case Passed: Reveal("パス！相手は棄権しました!!"); break;
        }
    }

    void Reveal(string caption, bool plainBalloon = false)
    {
        steps.Caption(caption, plainBalloon);
        steps.SetCorrectAnswer();
    }

    void OwnReport()
    {
        switch (myPart)
        {
            case Buzzed:
                switch (vsPart)
                {
                    case Listening:
                        if (Beats(myTime, vsCurrentTime)) TakeAnswer();
                        else steps.SetJudge(2);
                        break;
                    case Buzzed:
                        if (Beats(myTime, vsTime)) TakeAnswer();
                        else steps.SetJudge(1);
                        break;
                    case Answering: steps.SetJudge(1); break;
                    case Wrong or Passed: TakeAnswer(); break;
                }
                break;
            case BuzzedAfter: TakeAnswer(); break;
            case Right: steps.SetCorrectAnswer(); break;
            case Wrong:
                if (vsPart is Listening or Buzzed) steps.SetJudge(4);
                else Reveal(vsPart == Wrong ? "ともに不正解" : "不正解！相手はパス!!", plainBalloon: true);
                break;
            case Passed:
                if (isPass) break;
                switch (vsPart)
                {
                    case Listening or Buzzed or Answering: steps.Caption("パス！", false); break;
                    case Wrong: Reveal("パス！相手は不正解!!"); break;
                    case Passed: Reveal("ともにパス!!"); break;
                }
                break;
            case Ready:
                myPart = Listening;
                Set(PlayerTable.Part, Listening);
                Write();
                break;
        }
    }

    void OpponentReport(int part, IReadOnlyDictionary<string, object?> t)
    {
        vsPart = part;
        switch (part)
        {
            case Listening:
                vsCurrentTime = PlayerTable.ToSeconds(t.GetValueOrDefault(PlayerTable.CTime)) ?? 0;
                if (myPart != Buzzed) break;
                if (Beats(myTime, vsCurrentTime)) TakeAnswer();
                else steps.Resend(table);
                break;
            case Buzzed:
                vsTime = PlayerTable.ToSeconds(t.GetValueOrDefault(PlayerTable.PTime)) ?? 0;
                steps.OpponentBuzzed(vsTime, afterMiss: false);
                if (myPart == Buzzed)
                {
                    if (Beats(myTime, vsTime)) TakeAnswer();
                    else LockOut();
                }
                else if (myPart == Listening)
                {
                    float now = steps.ClipTime;
                    myCurrentTime = now;
                    // The opponent pressed at an own clip time this phone has already passed: it was first.
                    if (!Beats(now, vsTime)) LockOut();
                    Set(PlayerTable.CTime, (double)now);
                    Write();
                }
                break;
            case BuzzedAfter:
                vsTime = PlayerTable.ToSeconds(t.GetValueOrDefault(PlayerTable.PTime)) ?? 0;
                steps.OpponentBuzzed(vsTime, afterMiss: true);
                break;
            case Right:
                steps.OpponentRight();
                steps.SetCorrectAnswer();
                break;
            case Wrong:
                vsAnswerNum = PlayerTable.ToInt(t.GetValueOrDefault(PlayerTable.AnswerNum)) ?? 4;
                steps.OpponentWrong(vsAnswerNum);
                if (myPart == Buzzed) TakeAnswer();
                else if (myPart == Listening) steps.SetJudge(3);
                else Reveal(myPart == Wrong ? "ともに不正解！" : "相手は不正解！自分はパス!!", plainBalloon: true);
                break;
            case Answering:
                vsCount = PlayerTable.ToText(t.GetValueOrDefault(PlayerTable.Count));
                vsAnswer = PlayerTable.ToText(t.GetValueOrDefault(PlayerTable.Answer));
                steps.OpponentAnswering(vsCount, vsAnswer);
                break;
            case Passed:
                steps.OpponentPassed();
                if (myPart == Passed) Reveal("ともにパス!!");
                else if (myPart == Wrong)
                {
                    steps.Caption("相手はパス！自分は不正解!!", false);
                    steps.SetPass();
                    steps.SetCorrectAnswer();
                }
                else if (myPart == Buzzed && !isSetAnswer) TakeAnswer();
                break;
            case Ready:
                isPhase = true;
                break;
        }
    }

    void LockOut()
    {
        vsPart = Answering;
        steps.SetJudge(1);
    }

    /// <summary>
    /// The opponent left the room. With the results on screen the phone leaves too; otherwise the question is
    /// finished alone (later own writes are handled as after the opponent left).
    /// </summary>
    public void OnOpponentLeft(bool resultsShown)
    {
        isOtherPlayerLeftRoom = true;
        isPhase = true;
        if (resultsShown)
        {
            steps.Disconnect();
            return;
        }
        switch (myPart)
        {
            case Passed: Reveal("パス！相手は棄権しました!!"); break;
            case Wrong: Reveal("不正解！相手は棄権しました!!"); break;
            case Buzzed or BuzzedAfter: TakeAnswer(); break;
            default:
                if (vsPart == Answering)
                {
                    steps.HideOpponentAnswer();
                    Reveal("相手が棄権しました!!");
                }
                else if (vsPart == Buzzed) Reveal("相手が棄権しました!!");
                break;
        }
    }
}
