using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Progress;

/// <summary>
/// On a creature's section: counts the creature as met once the diver, alive and swimming, has gone a little below
/// it. One comparison a frame until then, nothing after.
/// </summary>
public sealed class Encounter : Behaviour
{
    /// <summary>How far below the creature the diver must be.</summary>
    public const float PassBelow = 1.5f;

    /// <summary>The creature's kind: "fish", "shark", "jelly" ...</summary>
    public string Species = "";

    private bool _counted;

    protected override void OnEnable() => _counted = false;

    protected override void Update()
    {
        if (_counted) return;
        Player? p = Player.instance;
        if (p is null || !p.GameRunning || p.HitPending) return;
        if (p.Transform.Position.Y > Transform.Position.Y - PassBelow) return;
        _counted = true;
        p.Journal.CreaturePassed(Species);
    }

    // A kept template copy: the recipe's species back, and a creature not met yet.
    private string _builtSpecies = "";

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _builtSpecies = Species;

    protected override void RestoreBuilt()
    {
        Species = _builtSpecies;
        _counted = false;
    }
}
