using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The "ready" picture: spins faster frame by frame while loading, and can rise slowly.</summary>
public class ScaleScript : Component
{
    public float f;
    public bool isRotate;
    public bool isMove;

    protected override void Start() => f = 0;

    public void setRotate(bool b)
    {
        isRotate = b;
        if (!b) Rect.EulerAngles = Vector3.Zero;
    }

    public void setMove()
    {
        f = 0;
        isMove = true;
    }

    protected override void Update()
    {
        if (isRotate)
        {
            var e = Rect.EulerAngles;
            Rect.EulerAngles = new Vector3(e.X, (e.Y + f) % 360f, e.Z);
            f += 0.5f;
        }
        else Rect.EulerAngles = Vector3.Zero;

        if (isMove && f < 100)
        {
            // Up on screen is -y; follow the picture's own in-plane turn.
            float a = Rect.EulerAngles.Z * MathF.PI / 180f;
            Rect.AnchoredPosition += new Vector2(MathF.Sin(a) * f, -MathF.Cos(a) * f);
            f += 0.001f;
        }
    }
}
