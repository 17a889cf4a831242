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

    // Once counted there is nothing more to do: the update is passed by until the section comes up again.
    private bool Counted
    {
        get => _counted;
        set
        {
            _counted = value;
            UpdateIdle = value;
        }
    }

    protected override void OnEnable() => Counted = false;

    protected override void Update()
    {
        if (_counted) return;
        Player? p = Player.instance;
        if (p is null || !p.GameRunning || p.HitPending) return;
        if (p.Transform.Position.Y > Transform.Position.Y - PassBelow) return;
        Counted = true;
        p.Journal.CreaturePassed(Species);
    }

    // A kept template copy: the recipe's species back, and a creature not met yet.
    private string _builtSpecies = "";

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _builtSpecies = Species;

    protected override void RestoreBuilt()
    {
        Species = _builtSpecies;
        Counted = false;
    }
}
