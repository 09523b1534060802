namespace Kivora.Engine;

/// <summary>Scene loading and lookup as game code uses them.</summary>
public static class Scenes
{
    /// <summary>Loads the scene by name at the end of this frame.</summary>
    public static void Load(string name) => EngineApp.Current.RequestLoad(name);

    public static string ActiveSceneName => EngineApp.CurrentOrNull?.ActiveScene?.Name ?? "";

    public static Scene? Active => EngineApp.CurrentOrNull?.ActiveScene;

    /// <summary>A node of the active scene or of the keep-alive nodes, active or not.</summary>
    public static Node? Find(string name) => EngineApp.CurrentOrNull?.FindNode(name);

    /// <summary>The first component of type T in the active scene or the keep-alive nodes, active or not.</summary>
    public static T? FindComponent<T>() where T : Component => EngineApp.CurrentOrNull?.FindComponent<T>();
}
