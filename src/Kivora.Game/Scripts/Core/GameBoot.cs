using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Starts the game in an engine: registers the screens and loads the first one.</summary>
public static class GameBoot
{
    public const string FirstScene = "HomeScene";

    /// <summary>Registers every screen and loads <paramref name="startScene"/>, else "HomeScene", else the first registered one.</summary>
    public static void Start(EngineApp app, string? startScene = null)
    {
        GameScenes.RegisterAll(app.Scenes);
        string? name = startScene;
        if (name == null)
        {
            if (app.Scenes.Contains(FirstScene)) name = FirstScene;
            else if (app.Scenes.Names.Count > 0) name = app.Scenes.Names[0];
        }
        if (name == null)
        {
            Log.Error("no screens are registered; nothing to show");
            return;
        }
        app.LoadNow(name);
    }
}
