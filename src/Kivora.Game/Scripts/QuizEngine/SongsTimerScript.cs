using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The preview timer of the browse screens; its time-out goes to the screen it runs in.</summary>
public class SongsTimerScript : CountUpTimer
{
    protected override ITimeOutReceiver? FindReceiver()
    {
        var scene = Scenes.ActiveSceneName ?? "";
        return scene.EndsWith("Scene", StringComparison.Ordinal)
            ? ReceiverNamed(scene[..^"Scene".Length] + "Director")
            : null;
    }
}
