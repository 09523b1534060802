using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>
/// Plays one phone of a relayed room through a whole question as a player would: a press at a planned own reading
/// (or none), a pick some time after the choices go up, a late press on a chance, a pass when the clock reaches
/// 10 s, the reveal's write 0.4 s after the reveal. Draws come from the room's seeded source.
/// </summary>
public sealed class ScriptedPlayer
{
    readonly MatchRelay room;
    readonly RelayedPhone phone;
    readonly SeededRandom draw;
    bool passed;

    public bool Revealed { get; private set; }
    public bool Left { get; set; }
    public int Takes { get; private set; }

    /// <summary>Faults seen while playing: two phones holding the choices at once.</summary>
    public readonly List<string> Faults = new();

    public ScriptedPlayer(MatchRelay room, RelayedPhone phone, SeededRandom draw, float? pressAt)
    {
        this.room = room;
        this.phone = phone;
        this.draw = draw;
        phone.Called = React;
        if (pressAt is { } at) phone.PlanBuzz(at);
        WatchClock();
    }

    RelayedPhone Other => room.Phone(MatchProtocol.Creator + MatchProtocol.Guest - phone.Protocol.actorNumber);

    void React(string call)
    {
        switch (call)
        {
            case "judge 0":
                Takes++;
                if (Other.Protocol.myPart == MatchProtocol.Answering && !Left)
                    Faults.Add($"{room.Now:F3}: both phones hold the choices");
                bool right = draw.Range(0, 2) == 0;
                int button = draw.Range(0, 4);
                room.At(room.Now + draw.Range(300, 3001) / 1000.0, () =>
                {
                    if (!Revealed && phone.Protocol.myPart == MatchProtocol.Answering) phone.Answer(right, button);
                });
                break;
            case "judge 3":
                if (draw.Range(0, 4) == 0) break;
                room.At(room.Now + draw.Range(100, 2501) / 1000.0, () =>
                {
                    if (!Revealed && phone.BuzzerOpen) phone.BuzzNow();
                });
                break;
            case "reveal":
                if (Revealed) break;
                Revealed = true;
                room.At(room.Now + 0.4, phone.Protocol.WriteReveal);
                break;
        }
    }

    // The match clock's 10 s while listening is the pass.
    void WatchClock() => room.At(room.Now + 0.05, () =>
    {
        if (Revealed || Left) return;
        if (!passed && phone.Protocol.myPart == MatchProtocol.Listening && phone.BuzzerOpen && phone.ClipTime >= 10f)
        {
            passed = true;
            phone.Pass();
        }
        WatchClock();
    });
}
