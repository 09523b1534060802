namespace Kivora.Game;

/// <summary>What the ads layer reports when its start-up has finished.</summary>
public sealed class AdInitStatus
{
    public AdInitStatus(bool serving, string description)
    {
        Serving = serving;
        Description = description;
    }

    /// <summary>False when ads are turned off: every load will fail.</summary>
    public bool Serving { get; }

    public string Description { get; }

    public override string ToString() => Description;
}
