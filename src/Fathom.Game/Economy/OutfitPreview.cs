using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>Shows the diver's figure in the outfit the progress record holds, swimming gently in place.</summary>
public sealed class OutfitPreview : Behaviour
{
    public SkeletalFigure? Figure;
    public float BobHeight = 0.25f;
    public float BobSeconds = 2.4f;

    private Vector3 _home;
    private float _t;

    /// <summary>The outfit shown: the saved number, or the standard one (1) for a number no skin belongs to.</summary>
    public int Shown { get; private set; } = 1;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        int outfit = GameManager.GM?.OutfitName ?? 1;
        Shown = outfit >= 0 && outfit < Player.SkinNames.Length ? outfit : 1;
        Figure?.SetSkin(Player.SkinNames[Shown]);
        Figure?.SetAnimation(0, "SwimNormal", true);
    }

    protected override void Update()
    {
        _t += Host.Time.DeltaTime;
        float phase = BobSeconds > 0f ? _t / BobSeconds * MathF.Tau : 0f;
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Sin(phase) * BobHeight, 0f);
    }
}
