using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The diver's bone rig, with its animations and skins. Rig units are world units; the rest pose stands upright
/// facing the viewer (head up, the head's centre at <see cref="HeadCentre"/>). Swimming turns the root half a
/// turn, so the head leads along the diver's own downward direction, which is the way it swims; the figure is
/// then seen from behind (the back of the head, the tank over the back).
/// </summary>
public static class DiverRig
{
    public static readonly string[] Animations = ["IdleBoat", "Dive", "SwimNormal", "Blink"];
    public static readonly string[] Skins = ["Girl", "Standard", "Breath", "Yellow", "???"];

    /// <summary>Where the head's centre sits in the upright rest pose, in rig units.</summary>
    public static readonly Vector2 HeadCentre = new(0f, 1.0f);

    /// <summary>Length of the opening dive in seconds (the run begins when it ends).</summary>
    public const float DiveSeconds = 0.97f;

    // Bone indices, in parent-first order.
    public const int Root = 0, Hips = 1, Torso = 2, Head = 3, UpperArmL = 4, LowerArmL = 5, UpperArmR = 6, LowerArmR = 7,
        ThighL = 8, ShinL = 9, FootL = 10, ThighR = 11, ShinR = 12, FootR = 13;

    /// <summary>The picture of one body part of a skin: "diver/{skin id}/{part}".</summary>
    public static string PartSprite(string skin, string part) => "diver/" + SkinId(skin) + "/" + part;

    /// <summary>A name-safe id of a skin ("???" becomes "mystery").</summary>
    public static string SkinId(string skin) => skin switch
    {
        "Girl" => "girl",
        "Standard" => "standard",
        "Breath" => "breath",
        "Yellow" => "yellow",
        "???" => "mystery",
        _ => skin.ToLowerInvariant(),
    };

    /// <summary>Every body part a skin may draw (the free diver wears one wide fin instead of two).</summary>
    public static readonly string[] Parts = ["back", "torso", "head", "headback", "front", "lids", "upperarm", "lowerarm", "thigh", "shin", "fin", "monofin"];

    /// <summary>Size in rig units of each part's picture.</summary>
    public static Vector2 PartSize(string part) => part switch
    {
        "back" => new Vector2(0.9f, 1.1f),
        "torso" => new Vector2(0.7f, 0.9f),
        "head" => new Vector2(0.6f, 0.64f),
        "front" => new Vector2(0.9f, 0.9f),
        "lids" => new Vector2(0.6f, 0.64f),
        "headback" => new Vector2(0.6f, 0.64f),
        "upperarm" => new Vector2(0.22f, 0.44f),
        "lowerarm" => new Vector2(0.22f, 0.5f),
        "thigh" => new Vector2(0.26f, 0.52f),
        "shin" => new Vector2(0.22f, 0.5f),
        "fin" => new Vector2(0.34f, 0.6f),
        "monofin" => new Vector2(0.8f, 0.7f),
        _ => Vector2.One,
    };

    public static SkeletalRig Create()
    {
        var bones = new List<Bone>
        {
            new("root", -1, Vector2.Zero, 0f, 0f),
            new("hips", Root, new Vector2(0f, -0.05f), 0f, 0.1f),
            new("torso", Hips, Vector2.Zero, 0f, 0.8f),
            new("head", Torso, new Vector2(0f, 0.78f), 0f, 0.5f),
            new("upperArmL", Torso, new Vector2(-0.3f, 0.64f), -8f, 0.38f),
            new("lowerArmL", UpperArmL, new Vector2(0f, -0.38f), 6f, 0.4f),
            new("upperArmR", Torso, new Vector2(0.3f, 0.64f), 8f, 0.38f),
            new("lowerArmR", UpperArmR, new Vector2(0f, -0.38f), -6f, 0.4f),
            new("thighL", Hips, new Vector2(-0.14f, 0.02f), -3f, 0.46f),
            new("shinL", ThighL, new Vector2(0f, -0.46f), 0f, 0.44f),
            new("footL", ShinL, new Vector2(0f, -0.42f), 0f, 0.5f),
            new("thighR", Hips, new Vector2(0.14f, 0.02f), 3f, 0.46f),
            new("shinR", ThighR, new Vector2(0f, -0.46f), 0f, 0.44f),
            new("footR", ShinR, new Vector2(0f, -0.42f), 0f, 0.5f),
        };
        var rig = new SkeletalRig("diver", bones);
        foreach (string s in Skins) rig.Skins[s] = BuildSkin(s);
        rig.Animations["IdleBoat"] = IdleBoat();
        rig.Animations["Dive"] = Dive();
        rig.Animations["SwimNormal"] = Swim("SwimNormal", 0.8f, []);
        rig.Animations["Blink"] = Swim("Blink", 0.4f, [(0f, 1f), (0.2f, 0.25f), (0.4f, 1f)]);
        return rig;
    }

    private static Dictionary<string, (int, Attachment)> BuildSkin(string skin)
    {
        var slots = new Dictionary<string, (int, Attachment)>();
        void Add(string slot, int bone, string part, Vector2 offset, int order, float rot = 0f, bool mirror = false)
        {
            Vector2 size = PartSize(part);
            if (mirror) size = new Vector2(-size.X, size.Y);
            slots[slot] = (bone, new Attachment(PartSprite(skin, part), offset, rot, size, Rgba.White, order));
        }
        // Limb pictures hang from their joint, so their centre is half a length below the bone.
        Add("back", Torso, "back", new Vector2(0f, 0.5f), 0);
        Add("thighL", ThighL, "thigh", new Vector2(0f, -0.22f), 2);
        Add("thighR", ThighR, "thigh", new Vector2(0f, -0.22f), 2, mirror: true);
        Add("shinL", ShinL, "shin", new Vector2(0f, -0.2f), 3);
        Add("shinR", ShinR, "shin", new Vector2(0f, -0.2f), 3, mirror: true);
        if (skin == "Breath")
        {
            // One wide fin binds both feet: it hangs between the legs from the left foot.
            Add("finL", FootL, "monofin", new Vector2(0.14f, -0.26f), 1);
        }
        else
        {
            Add("finL", FootL, "fin", new Vector2(0f, -0.24f), 1);
            Add("finR", FootR, "fin", new Vector2(0f, -0.24f), 1, mirror: true);
        }
        Add("upperArmL", UpperArmL, "upperarm", new Vector2(0f, -0.18f), 5);
        Add("upperArmR", UpperArmR, "upperarm", new Vector2(0f, -0.18f), 5, mirror: true);
        Add("lowerArmL", LowerArmL, "lowerarm", new Vector2(0f, -0.2f), 6);
        Add("lowerArmR", LowerArmR, "lowerarm", new Vector2(0f, -0.2f), 6, mirror: true);
        Add("torso", Torso, "torso", new Vector2(0f, 0.38f), 7);
        // Seen from behind while swimming: the tank (or hair) over the back, the back of the head.
        Add("backOver", Torso, "back", new Vector2(0f, 0.5f), 8);
        Add("head", Head, "head", new Vector2(0f, 0.22f), 9);
        Add("headBack", Head, "headback", new Vector2(0f, 0.22f), 9);
        Add("front", Head, "front", new Vector2(0f, 0.22f), 10);
        Add("lids", Head, "lids", new Vector2(0f, 0.22f), 11);
        return slots;
    }

    private static BoneKey K(float t, float rot, float x = 0f, float y = 0f, float sx = 1f, float sy = 1f) =>
        new(t, rot, new Vector2(x, y), new Vector2(sx, sy));

    /// <summary>How far the idle pose lifts the figure above its origin: standing on the deck, not in the water.</summary>
    public const float DeckLift = 1.5f;

    // Standing in the boat: slow breathing, a look around, and the eyelids closing now and then.
    private static SkeletalAnimation IdleBoat()
    {
        var a = new SkeletalAnimation("IdleBoat", 2.4f);
        a.Bones[Root] = [K(0f, 0f, 0f, DeckLift), K(1.2f, 0f, 0f, DeckLift + 0.03f), K(2.4f, 0f, 0f, DeckLift)];
        a.Bones[Torso] = [K(0f, 0f), K(1.2f, 0f, 0f, 0f, 1.02f, 1.03f), K(2.4f, 0f)];
        a.Bones[Head] = [K(0f, 0f), K(0.8f, 6f), K(1.6f, -5f), K(2.4f, 0f)];
        a.Bones[UpperArmL] = [K(0f, 0f), K(1.2f, -6f), K(2.4f, 0f)];
        a.Bones[UpperArmR] = [K(0f, 0f), K(1.2f, 6f), K(2.4f, 0f)];
        a.Bones[ThighL] = [K(0f, -4f), K(1.2f, 2f), K(2.4f, -4f)];
        a.Bones[ThighR] = [K(0f, 4f), K(1.2f, -2f), K(2.4f, 4f)];
        // The lid slot starts shown: hide it at once, show it for a short blink near the end.
        a.SlotToggles["lids"] = [0f, 1.9f, 2.02f];
        HideBackView(a);
        return a;
    }

    // The opening dive: a hop up off the boat, arms thrown over the head, a half turn into the water head first.
    private static SkeletalAnimation Dive()
    {
        float d = DiveSeconds;
        var a = new SkeletalAnimation("Dive", d);
        a.Bones[Root] = [K(0f, 0f, 0f, DeckLift), K(d * 0.25f, 20f, 0.1f, DeckLift + 0.4f), K(d * 0.6f, 120f, 0.15f, DeckLift * 0.5f), K(d, 180f, 0f, 0f)];
        a.Bones[UpperArmL] = [K(0f, 0f), K(d * 0.3f, -170f), K(d, -172f)];
        a.Bones[UpperArmR] = [K(0f, 0f), K(d * 0.3f, 170f), K(d, 172f)];
        a.Bones[LowerArmL] = [K(0f, 0f), K(d * 0.3f, -6f), K(d, -6f)];
        a.Bones[LowerArmR] = [K(0f, 0f), K(d * 0.3f, 6f), K(d, 6f)];
        a.Bones[ThighL] = [K(0f, 0f), K(d * 0.25f, -30f), K(d * 0.6f, 0f), K(d, 3f)];
        a.Bones[ThighR] = [K(0f, 0f), K(d * 0.25f, 30f), K(d * 0.6f, 0f), K(d, -3f)];
        a.Bones[ShinL] = [K(0f, 0f), K(d * 0.25f, 40f), K(d * 0.6f, 0f)];
        a.Bones[ShinR] = [K(0f, 0f), K(d * 0.25f, -40f), K(d * 0.6f, 0f)];
        a.SlotToggles["lids"] = [0f];
        // Half way through the turn the diver shows its back.
        a.SlotToggles["head"] = [d * 0.5f];
        a.SlotToggles["front"] = [d * 0.5f];
        a.SlotToggles["back"] = [d * 0.5f];
        a.SlotToggles["headBack"] = [0f, d * 0.5f];
        a.SlotToggles["backOver"] = [0f, d * 0.5f];
        return a;
    }

    private static void HideBackView(SkeletalAnimation a)
    {
        a.SlotToggles["headBack"] = [0f];
        a.SlotToggles["backOver"] = [0f];
    }

    // Swimming head first: arms stretched ahead, legs kicking in turn, fins flexing behind.
    private static SkeletalAnimation Swim(string name, float period, (float, float)[] alpha)
    {
        float p = period;
        var a = new SkeletalAnimation(name, p) { AlphaKeys = alpha };
        a.Bones[Root] = [K(0f, 180f), K(p * 0.5f, 180f, 0.02f), K(p, 180f)];
        a.Bones[UpperArmL] = [K(0f, -166f), K(p * 0.5f, -160f), K(p, -166f)];
        a.Bones[UpperArmR] = [K(0f, 166f), K(p * 0.5f, 160f), K(p, 166f)];
        a.Bones[LowerArmL] = [K(0f, 10f)];
        a.Bones[LowerArmR] = [K(0f, -10f)];
        a.Bones[ThighL] = [K(0f, -14f), K(p * 0.5f, 12f), K(p, -14f)];
        a.Bones[ThighR] = [K(0f, 12f), K(p * 0.5f, -14f), K(p, 12f)];
        a.Bones[ShinL] = [K(0f, 16f), K(p * 0.5f, -4f), K(p, 16f)];
        a.Bones[ShinR] = [K(0f, -4f), K(p * 0.5f, 16f), K(p, -4f)];
        a.Bones[FootL] = [K(0f, 20f), K(p * 0.5f, -18f), K(p, 20f)];
        a.Bones[FootR] = [K(0f, -18f), K(p * 0.5f, 20f), K(p, -18f)];
        // Head first, away from the viewer: the back of the head and the gear on the back show, the face does not.
        a.SlotToggles["lids"] = [0f];
        a.SlotToggles["head"] = [0f];
        a.SlotToggles["front"] = [0f];
        a.SlotToggles["back"] = [0f];
        return a;
    }
}
