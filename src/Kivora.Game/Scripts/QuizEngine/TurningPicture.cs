using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A picture that spins about its vertical axis faster frame by frame while <see cref="isRotate"/> is on, and
/// otherwise holds its rest pose.
/// </summary>
public abstract class TurningPicture : Component
{
    public float f;
    public bool isRotate;

    /// <summary>The pose held while not turning.</summary>
    protected abstract Vector3 RestPose { get; }

    /// <summary>The first frame's turn, in degrees.</summary>
    protected abstract float FirstTurn { get; }

    protected override void Start() => f = FirstTurn;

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
