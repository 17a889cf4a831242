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

    /// <summary>The outfit shown: the one worn (see <see cref="WornOutfit"/>).</summary>
    public int Shown { get; private set; } = 1;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        Shown = GameManager.GM is { } gm ? WornOutfit(gm) : 1;
        Figure?.SetSkin(Player.SkinNames[Shown]);
        Figure?.SetAnimation(0, "SwimNormal", true);
    }

    /// <summary>
    /// The outfit the diver wears: the saved number when it is owned (0 and 1 always are). The menu saves an
    /// outfit that is only being looked at as well, so for one not owned the worn flags decide, then outfit 1.
    /// </summary>
    public static int WornOutfit(GameManager gm)
    {
        int n = gm.OutfitName;
        if (n == 0 || n == 1) return n;
        if (n >= 2 && n <= 4 && Menus.MainMenuController.Owned(gm, n)) return n;
        if (gm.Outfit4 && gm.Outfit4Unlocked) return 4;
        if (gm.Outfit3 && gm.Outfit3Unlocked) return 3;
        if (gm.Outfit2 && gm.Outfit2Unlocked) return 2;
        return 1;
    }

    protected override void Update()
    {
        _t += Host.Time.DeltaTime;
        float phase = BobSeconds > 0f ? _t / BobSeconds * MathF.Tau : 0f;
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Sin(phase) * BobHeight, 0f);
    }
}
