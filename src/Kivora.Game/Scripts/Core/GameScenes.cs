using System.Reflection;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Registers every screen layout of the game assembly.</summary>
public static class GameScenes
{
    /// <summary>
    /// All non-abstract <see cref="ISceneLayout"/> classes with a parameterless constructor in the game assembly
    /// (or the given one), in scene-name order.
    /// </summary>
    public static IReadOnlyList<ISceneLayout> DiscoverLayouts(Assembly? assembly = null)
    {
        var layouts = new List<ISceneLayout>();
        var seen = new Dictionary<string, Type>();
        foreach (var t in (assembly ?? typeof(GameScenes).Assembly).GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(ISceneLayout).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            var layout = (ISceneLayout)Activator.CreateInstance(t, nonPublic: true)!;
            if (seen.TryGetValue(layout.SceneName, out var other))
                throw new InvalidOperationException($"scene \"{layout.SceneName}\" is laid out by both {other.FullName} and {t.FullName}");
            seen[layout.SceneName] = t;
            layouts.Add(layout);
        }
        layouts.Sort((a, b) => string.CompareOrdinal(a.SceneName, b.SceneName));
        return layouts;
    }

    public static void RegisterAll(SceneRegistry registry, Assembly? assembly = null)
    {
        foreach (var layout in DiscoverLayouts(assembly)) registry.Register(layout.SceneName, layout.Build);
    }
}
