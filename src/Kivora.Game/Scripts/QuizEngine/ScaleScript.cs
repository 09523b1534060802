using System.Numerics;

namespace Kivora.Game;

/// <summary>The "ready" picture: spins faster frame by frame while loading, and can rise slowly.</summary>
public class ScaleScript : TurningPicture
{
    public bool isMove;

    protected override Vector3 RestPose => Vector3.Zero;

    protected override float FirstTurn => 0;

    public void setMove()
    {
        f = 0;
        isMove = true;
    }

    protected override void Update()
    {
        base.Update();
        if (isMove && f < 100)
        {
            // Up on screen is -y; follow the picture's own in-plane turn.
            float a = Rect.EulerAngles.Z * MathF.PI / 180f;
            Rect.AnchoredPosition += new System.Numerics.Vector2(MathF.Sin(a) * f, -MathF.Cos(a) * f);
            f += 0.001f;
        }
    }
}
