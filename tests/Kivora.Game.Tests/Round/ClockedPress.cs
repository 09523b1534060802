using Kivora.Testing;

namespace Kivora.Game.Tests.Round;

/// <summary>A buzzer press stamped so a running clock reads exactly the wanted seconds at it, whatever the frame.</summary>
public static class ClockedPress
{
    public static void At(HeadlessHost host, IRoundClock clock, Func<bool> buzzerOpen, double reading, string node = "donButton")
    {
        host.RunUntil(buzzerOpen, 30, "the buzzer");
        while (clock.Elapsed + 1.0 / HeadlessHost.FramesPerSecond < reading) host.Frames(1);
        double at = host.Clock.Now + (reading - clock.Elapsed);
        var p = host.Find(node)!.Rect.WorldCenter;
        host.App.Input.PointerDown(p.X, p.Y, at);
        host.App.Input.PointerUp(p.X, p.Y, at);
        host.Frames(1);
    }
}
