using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Keyboard play of a round: each key acts only where its control could be clicked, through the same steps a click
/// takes. A buzz is stamped with the key's own press time, as a click is with its own.
/// </summary>
public static class RoundKeys
{
    public static void Poll(QuizRound round, RoundSide side, SideKeys keys)
    {
        if (Input.GetKeyDown(keys.Buzz) && side.stage.DonOpen) BuzzByKey(round, side, keys);
        for (int k = 0; k < keys.Answers.Length && k < AnswerChoices.ButtonCount; k++)
            if (Input.GetKeyDown(keys.Answers[k]) && side.choices.IsOpen(k)) round.Judge(side, k);
        if (keys.Pass is { } pass && Input.GetKeyDown(pass) && side.stage.PassOpen) round.Pass();
    }

    // Its own method: a lambda in Poll would capture the parameters there, and so allocate on every frame's poll.
    static void BuzzByKey(QuizRound round, RoundSide side, SideKeys keys) =>
        Input.OnKeyDown(keys.Buzz, () => round.Buzz(side, Input.EventTime));
}
