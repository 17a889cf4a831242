using System.Numerics;
using Fathom.Game.Economy;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// What the shop's upgrades do in a run, read from the live <see cref="UpgradesController.UP"/>: the top speed
/// at each run start, the sprint right after the opening dive, and the magnet after entering each new band.
/// (The longer grace after a continue is read where the continue sets it.)
/// </summary>
public sealed class DiverUpgrades : Behaviour
{
    public Player? player;

    private readonly List<SceneObject> _pearls = new();
    private float _baseMaxSpeed;
    private bool _wasRunning;
    private double _lastBand = double.NaN;
    private bool _lastEndless;

    /// <summary>Seconds of sprint left in this run.</summary>
    public float SprintLeft { get; private set; }

    /// <summary>Seconds of magnet left since the last new band.</summary>
    public float MagnetLeft { get; private set; }

    /// <summary>The scene's top speed, before any upgrade.</summary>
    public float BaseMaxSpeed => _baseMaxSpeed;

    protected override void Start()
    {
        player ??= GetComponent<Player>();
        if (player is not null) _baseMaxSpeed = player.MaxSpeed;
    }

    protected override void PhysicsStep()
    {
        Player? p = player;
        if (p is null) return;
        float dt = Host.Time.DeltaTime;
        if (!p.GameRunning)
        {
            // Between runs the top speed is set afresh from the base, so a level bought in the shop counts at the
            // next start and levels never compound.
            p.MaxSpeed = UpgradeEffects.MaxSpeed(_baseMaxSpeed);
            p.SprintFactor = 1f;
            SprintLeft = MagnetLeft = 0f;
            _wasRunning = false;
            _lastBand = double.NaN;
            _lastEndless = false;
            return;
        }

        if (!_wasRunning)
        {
            _wasRunning = true;
            SprintLeft = UpgradeEffects.SprintSeconds;
        }
        p.SprintFactor = SprintLeft > 0f ? UpgradeEffects.SprintFactor : 1f;
        SprintLeft = MathF.Max(0f, SprintLeft - dt);

        if (p.Level != _lastBand || p.Endless != _lastEndless)
        {
            _lastBand = p.Level;
            _lastEndless = p.Endless;
            MagnetLeft = UpgradeEffects.MagnetSeconds;
        }
        if (MagnetLeft > 0f)
        {
            MagnetLeft = MathF.Max(0f, MagnetLeft - dt);
            AttractPearls(p.Transform.Position);
        }
    }

    private void AttractPearls(Vector3 diver)
    {
        _pearls.Clear();
        Host.Objects.FindAllWithTag("Money", _pearls);
        const float r2 = UpgradeEffects.MagnetRadius * UpgradeEffects.MagnetRadius;
        for (int i = 0; i < _pearls.Count; i++)
        {
            Money? m = _pearls[i].GetComponent<Money>();
            if (m is null || m.Attract) continue;
            Vector3 d = _pearls[i].Transform.Position - diver;
            if (d.X * d.X + d.Y * d.Y <= r2) m.Attract = true;
        }
        _pearls.Clear();
    }
}
