namespace Kivora.Game.Tests.FriendMatch;

/// <summary>Something a peer's game threw, carried out of its load context with the peer's name in front.</summary>
public sealed class MatchPeerException : Exception
{
    public MatchPeerException(string peer, Exception inner)
        : base($"{peer}: {inner.GetType().Name}: {inner.Message}", inner)
    {
    }
}
