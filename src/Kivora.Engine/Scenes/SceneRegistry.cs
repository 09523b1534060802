/*
 * Pairs a dictionary for lookup by name with a list that remembers order; Register fills both.
 */
namespace Kivora.Engine;

/// <summary>Maps scene names to the builders that lay them out.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly List<string> names = new();

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        // A repeated name keeps its first place and only swaps its builder: registering A, B, A
        // lists A, B.
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = builder;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Names in registration order.</summary>
    public IReadOnlyList<string> Names => names;

    public bool TryGet(string name, out Action<Scene> builder) => builders.TryGetValue(name, out builder!);
}
