using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>The diver's bone rig, with its animations and skins.</summary>
public static class DiverRig
{
    public static readonly string[] Animations = ["IdleBoat", "Dive", "SwimNormal", "Blink"];
    public static readonly string[] Skins = ["Girl", "Standard", "Breath", "Yellow", "???"];

    public static SkeletalRig Create()
    {
        var rig = new SkeletalRig("diver", [new Bone("root", -1, Vector2.Zero, 0f, 1f)]);
        foreach (string s in Skins)
            rig.Skins[s] = new Dictionary<string, (int, Attachment)> { ["body"] = (0, new Attachment("diver/body", Vector2.Zero, 0f, new Vector2(0.5f, 1f), Rgba.White, 0)) };
        foreach (string a in Animations) rig.Animations[a] = new SkeletalAnimation(a, 1f);
        return rig;
    }
}
