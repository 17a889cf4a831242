using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// One bubble: rises a fixed amount a frame, wobbles between -0.04 and 0.04 sideways, and starts again from the
/// holder every <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class BubbleMovement : Behaviour
{
    public const float Rise = 0.02f;
    public const float Wobble = 0.01f;
    public const float WobbleEdge = 0.04f;
    public const float Depth = -9f;

    public float Timer;
    public float LifeTime = 1f;

    private float transX, transY;
    private bool GoingLeft, GoingRight;

    protected override void Start()
    {
        Timer = 0f;
        Vector3 p = Transform.LocalPosition;
        transX = p.X;
        transY = p.Y;
        GoingRight = true;
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        // The steps are per frame, not per second: while paused (no frame time) the bubble holds still
        // instead of climbing away.
        if (dt > 0f)
        {
            transY += Rise;
            float lx = Transform.LocalPosition.X;
            if (lx <= -WobbleEdge)
            {
                GoingLeft = false;
                GoingRight = true;
                transX += Wobble;
            }
            else if (lx >= WobbleEdge)
            {
                GoingLeft = true;
                GoingRight = false;
                transX -= Wobble;
            }
            else if (GoingLeft) transX -= Wobble;
            else if (GoingRight) transX += Wobble;
            Transform.LocalPosition = new Vector3(transX, transY, Depth);
        }

        Timer += dt;
        if (Timer > LifeTime)
        {
            Transform.LocalPosition = new Vector3(0f, 0f, Depth);
            Timer = 0f;
            transX = transY = 0f;
        }
    }
}
