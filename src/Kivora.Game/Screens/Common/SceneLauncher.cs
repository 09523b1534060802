using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Loads a screen by name when the scene registry knows it, and otherwise keeps the player where they are with a
/// "準備中" notice, so a button whose screen arrives later starts working the moment that screen is registered.
/// </summary>
public static class SceneLauncher
{
    public static bool IsAvailable(string scene) => EngineApp.Current.Scenes.Contains(scene);

    /// <returns>whether the scene load was requested</returns>
    public static bool Load(string scene)
    {
        if (IsAvailable(scene))
        {
            Scenes.Load(scene);
            return true;
        }
        Log.Info($"{scene} is not available yet");
        NoticeToast.Show(NoticeToast.ComingSoon);
        return false;
    }
}
