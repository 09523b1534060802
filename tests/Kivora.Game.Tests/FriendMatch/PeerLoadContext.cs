using System.Reflection;
using System.Runtime.Loader;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// A collectible context holding its own copy of the game's assemblies (and so of every static they keep);
/// the framework, xunit and the rest come from the default context.
/// </summary>
public sealed class PeerLoadContext : AssemblyLoadContext
{
    static readonly string[] GameAssemblies = ["Kivora.Engine", "Kivora.Game", "Kivora.Rules", "Kivora.Platform", "Kivora.Testing"];

    readonly string folder;
    readonly HashSet<string> own;

    public PeerLoadContext(string name, string folder) : base("peer " + name, isCollectible: true)
    {
        this.folder = folder;
        own = new HashSet<string>(GameAssemblies, StringComparer.OrdinalIgnoreCase) { typeof(PeerDriver).Assembly.GetName().Name! };
    }

    protected override Assembly? Load(AssemblyName name)
        => name.Name != null && own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
}
