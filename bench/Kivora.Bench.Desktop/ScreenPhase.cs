using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Desktop;

/// <summary>
/// Names the screen a frame showed, from the scene's nodes as a player sees them: home, the training select
/// dialog, listening (buzzer open), the four answers, the reveal (song shown), the results. Everything between
/// (count-in, loading, judging) is "between". Looked up once per scene, then only flags are read.
/// </summary>
public sealed class ScreenPhase
{
    private Scene? _scene;
    private Node? _dialog, _retry, _answer, _track;
    private TrainingDirector? _director;
    private Text? _trackText;

    public TrainingDirector? Director => _director;

    public string? Classify()
    {
        var app = EngineApp.CurrentOrNull;
        if (app?.ActiveScene is not { } scene) return null;
        if (!ReferenceEquals(scene, _scene)) Bind(scene);
        string name = Scenes.ActiveSceneName;
        if (name == "HomeScene") return "home";
        if (name == "DemoScene") return "demo";
        if (name != TrainingDirector.SceneName) return "other";
        if (_dialog is { ActiveInHierarchy: true }) return "select";
        if (_retry is { ActiveInHierarchy: true }) return "results";
        if (_answer is { ActiveInHierarchy: true } && _answer.GetComponent<Button>() is { Interactable: true }) return "answers";
        if (_director != null && _director.stage.DonOpen) return "listening";
        if (_track is { ActiveInHierarchy: true } && !string.IsNullOrEmpty(_trackText?.Value)) return "reveal";
        return "between";
    }

    private void Bind(Scene scene)
    {
        _scene = scene;
        _dialog = Scenes.Find("selectDialog");
        _retry = Scenes.Find("retryButton");
        _answer = Scenes.Find("answerButton1");
        _track = Scenes.Find("trackNameText");
        _trackText = _track?.GetComponent<Text>();
        _director = Scenes.Find(TrainingDirector.ObjectName)?.GetComponent<TrainingDirector>();
    }
}
