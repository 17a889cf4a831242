using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

// Stand-in until the diver lands on main; the real one replaces this file when main is merged.
public sealed partial class Player : Behaviour
{
    public static Player? instance;
    public bool GameRunning;
    public double Level;
    public bool Level1, Level1_5, Level2, Level2_5, Level3, Level3_5, Endless;
    public bool DiveBool;
    public int MoneyCollected;
    public Vector3 lastPosition;

    protected override void OnCreate() => instance = this;
}
