using Kivora.Rules;

namespace Kivora.Game;

/// <summary>A question as the creator published it: the song's index in the playlist and the four titles in button order.</summary>
public sealed class PublishedQuestion
{
    PublishedQuestion(int qNum, string[] answers, int correctButton)
    {
        QNum = qNum;
        Answers = answers;
        CorrectButton = correctButton;
    }

    public int QNum { get; }

    public IReadOnlyList<string> Answers { get; }

    /// <summary>The button showing the song's own title.</summary>
    public int CorrectButton { get; }

    /// <summary>
    /// Reads a room report; null when it names no song of <paramref name="songs"/> or none of its four titles is
    /// that song's, so a broken or foreign table never opens a question no one can answer.
    /// </summary>
    public static PublishedQuestion? Read(IReadOnlyDictionary<string, object?> table, IReadOnlyList<Songs> songs)
    {
        if (PlayerTable.ToInt(table.GetValueOrDefault(RoomTable.QNum)) is not { } q || q < 0 || q >= songs.Count) return null;
        var answers = RoomTable.AnswerKeys.Select(k => PlayerTable.ToText(table.GetValueOrDefault(k))).ToArray();
        int correct = Array.IndexOf(answers, songs[q].trackName ?? "");
        return correct < 0 ? null : new PublishedQuestion(q, answers, correct);
    }
}
