namespace Kivora.Engine;

/// <summary>
/// Names a script may use for nodes that no fixed name can point at (the right answer of the open question, say):
/// "@name" resolves through what the game registered under it. Only scripted runs look them up.
/// </summary>
public static class ScriptTargets
{
    static readonly Dictionary<string, Func<Node?>> targets = new(StringComparer.Ordinal);

    public static void Set(string name, Func<Node?> resolve)
    {
        lock (targets) targets[name] = resolve;
    }

    /// <summary>The node registered under <paramref name="name"/> (with its leading "@"), or null.</summary>
    public static Node? Resolve(string name)
    {
        Func<Node?>? f;
        lock (targets) targets.TryGetValue(name, out f);
        return f?.Invoke();
    }
}
