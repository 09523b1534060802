namespace Kivora.Game;

/// <summary>A screen's layout lacks a control its director binds: raised when the screen starts, never mid-question.</summary>
public sealed class MissingControlException : Exception
{
    public MissingControlException(string message) : base(message) { }
}
