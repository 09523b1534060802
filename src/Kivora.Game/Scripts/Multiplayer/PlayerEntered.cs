using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A player card sliding into place, faster every frame: the own card to the right into x = −170, the opponent's
/// to the left into x = 170 (centre-anchored positions).
/// </summary>
public class PlayerEntered : Component
{
    public const float RightStop = -170, LeftStop = 170, Step = 20;

    public float f;
    public bool isRight, isLeft;
    public Vector2 pos;

    protected override void Awake() => pos = Node.Rect.AnchoredPosition;

    public void setRight()
    {
        f = 0;
        pos = Node.Rect.AnchoredPosition;
        isRight = true;
        isLeft = false;
    }

    public void setLeft()
    {
        f = 0;
        pos = Node.Rect.AnchoredPosition;
        isLeft = true;
        isRight = false;
    }

    protected override void Update()
    {
        if (isRight)
        {
            if (pos.X < RightStop)
            {
                pos.X += f;
                f += Step;
            }
            if (pos.X >= RightStop)
            {
                pos.X = RightStop;
                isRight = false;
            }
        }
        else if (isLeft)
        {
            if (pos.X > LeftStop)
            {
                pos.X += f;
                f -= Step;
            }
            if (pos.X <= LeftStop)
            {
                pos.X = LeftStop;
                isLeft = false;
            }
        }
        else return;
        Node.Rect.AnchoredPosition = pos;
    }
}
