using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The turning picture of the far player: its rest pose is upside down in the screen plane.</summary>
public class Scale2Script : Component
{
    static readonly Vector3 RestPose = new(180f, 180f, 0f);

    public float f;
    public bool isRotate;

    protected override void Start() => f = 180;

    public void setRotate(bool b)
    {
        isRotate = b;
        if (!b) Rect.EulerAngles = RestPose;
    }

    protected override void Update()
    {
        if (isRotate)
        {
            var e = Rect.EulerAngles;
            Rect.EulerAngles = new Vector3(e.X, (e.Y + f) % 360f, e.Z);
            f += 0.5f;
        }
        else Rect.EulerAngles = RestPose;
    }
}
