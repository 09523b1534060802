using System.Numerics;
using Kivora.Engine;

namespace Kivora.Bench.Desktop;

/// <summary>Keeps the stress screen moving: turns pictures and rewrites a few counters every frame.</summary>
public sealed class StressDriver : Component
{
    public List<Node> Turning = new();
    public List<Text> Changing = new();

    protected override void Update()
    {
        float t = (float)GameTime.Now;
        for (int i = 0; i < Turning.Count; i++) Turning[i].Rect.EulerAngles = new Vector3(0, 0, (t * 90 + i * 7) % 360);
        long f = GameTime.FrameCount;
        for (int i = 0; i < Changing.Count; i++) Changing[i].Value = $"残り {(f + i) % 1000:000} 秒";
    }
}
