using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Builds one screen: its nodes and its director. Found by reflection, so adding a screen touches no shared file.</summary>
public interface ISceneLayout
{
    string SceneName { get; }
    void Build(Scene scene);
}
