/*
 * Carries one player's playlist result and renders its name, score and two-decimal average as
 * culture-independent JSON; playlist and user id are left out.
 */
namespace Kivora.Bench.Server;

/// <summary>One generated ranking entry.</summary>
public readonly record struct RankingEntry(int Playlist, string UserId, string NickName, int Score, double Average)
{
    public string Json => System.FormattableString.Invariant(
        $"{{\"nickName\":\"{NickName}\",\"quiz\":{{\"time30\":{{\"score\":{Score},\"average\":{Average:0.00}}}}}}}");
}
