namespace Kivora.Engine;

/// <summary>A loaded screen: its name and its root nodes in drawing order.</summary>
public sealed class Scene
{
    internal readonly List<Node> roots = new();

    public Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>A node by name anywhere in the scene (active or not), or by path "Panel/OkButton" (first segment found like a name).</summary>
    public Node? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            // The first segment may be a root or any node; the rest is a child path below it.
            string first = name[..slash], rest = name[(slash + 1)..];
            foreach (var r in roots)
                if (r.Name == first && r.Find(rest) is { } n) return n;
            return Find(first)?.Find(rest);
        }
        foreach (var r in roots)
            if (r.Name == name) return r;
        foreach (var r in roots)
            if (r.FindDeep(name) is { } n) return n;
        return null;
    }

    public override string ToString() => Name;
}
