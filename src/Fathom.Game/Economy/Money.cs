using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>One pearl: its worth is fixed on creation from the value the template gives it.</summary>
public sealed class Money : Behaviour
{
    /// <summary>An attracted pearl closes on the point this far above the diver.</summary>
    public const float AttractLift = 0.7f;

    /// <summary>Share of the remaining way an attracted pearl covers per frame (at time scale 1).</summary>
    public const float AttractRate = 0.1f;

    public int MoneyInBag;
    public int MoneyVal;
    private Player? player;
    public Vector3 PlayerPosition;
    public Vector3 Trajectory;

    /// <summary>Drawn to the diver by the magnet; until then the pearl lies still and its update is passed by.</summary>
    public bool Attract
    {
        get => _attract;
        set
        {
            _attract = value;
            UpdateIdle = !value;
        }
    }

    private bool _attract;

    public Money() => UpdateIdle = true;

    protected override void OnCreate()
    {
        MoneyInBag = MoneyVal;
        player = DiverLookup.Find(this);
    }

    protected override void Update()
    {
        // Most pearls in play lie still; only an attracted one reads where the diver is.
        if (!Attract || player is null || !player.IsLive) return;
        PlayerPosition = player.Transform.Position;
        Trajectory = PlayerPosition - Transform.Position;
        // Per frame, not per second: the pearl covers a tenth of the way each frame, and stands still while paused.
        float s = Host.Time.TimeScale * AttractRate;
        float lx = Trajectory.X * s, ly = (Trajectory.Y + AttractLift) * s;
        float r = Transform.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        Transform.Position += new Vector3(lx * c - ly * sn, lx * sn + ly * c, 0f);
    }

    // A kept template copy: the recipe's worth back, and a pearl nothing has attracted yet.
    private int _builtValue;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _builtValue = MoneyVal;

    protected override void RestoreBuilt()
    {
        MoneyVal = _builtValue;
        MoneyInBag = 0;
        player = null;
        PlayerPosition = default;
        Trajectory = default;
        Attract = false;
    }
}
