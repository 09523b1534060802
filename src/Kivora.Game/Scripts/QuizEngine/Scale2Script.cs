using System.Numerics;

namespace Kivora.Game;

/// <summary>The turning picture of the far player: its rest pose is upside down in the screen plane.</summary>
public class Scale2Script : TurningPicture
{
    protected override Vector3 RestPose => new(180f, 180f, 0f);

    protected override float FirstTurn => 180;
}
