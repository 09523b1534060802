namespace Kivora.Rules;

/// <summary>The keys of a friend-match room table: the creator publishes every question in all seven.</summary>
public static class RoomTable
{
    public const string NickName = "NickName", Phase = "Phase", QNum = "QNum";

    public static readonly string[] AnswerKeys = { "A1", "A2", "A3", "A4" };

    /// <summary>The key of button <paramref name="k"/>'s title (0 to 3).</summary>
    public static string Answer(int k) => AnswerKeys[k];
}
