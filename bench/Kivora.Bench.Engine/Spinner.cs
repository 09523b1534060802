using System.Collections;
using Kivora.Engine;

namespace Kivora.Bench.Engine;

/// <summary>Turns its node from a routine that resumes every frame, or every 50 ms.</summary>
public sealed class Spinner : Component
{
    static readonly WaitForSeconds Short = Wait.Seconds(0.05);
    public bool EveryFrame = true;
    public long Steps;

    protected override void Start() => StartRoutine(Spin());

    IEnumerator Spin()
    {
        while (true)
        {
            Rect.EulerAngles.Z += 1;
            Steps++;
            yield return EveryFrame ? null : Short;
        }
    }
}
