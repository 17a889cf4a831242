using System.Numerics;

namespace Fathom.Host.Rendering;

/// <summary>One bone: its parent (or -1), and its rest placement relative to the parent.</summary>
public sealed record Bone(string Name, int Parent, Vector2 Position, float Rotation, float Length);

/// <summary>A picture hung on a bone for one skin: sprite, placement relative to the bone, size, tint, draw order.</summary>
public sealed record Attachment(string Sprite, Vector2 Offset, float Rotation, Vector2 Size, Rgba Color, int Order);

/// <summary>Keyframes of one bone: time, rotation offset (degrees), translation offset, scale.</summary>
public readonly record struct BoneKey(float Time, float Rotation, Vector2 Translation, Vector2 Scale);

/// <summary>A named animation: keyframes per bone index, and optional slot visibility keys (blinking).</summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    public float Duration { get; }

    public Dictionary<int, BoneKey[]> Bones { get; } = new();

    /// <summary>Per attachment slot name: times at which it toggles hidden/shown (starts shown).</summary>
    public Dictionary<string, float[]> SlotToggles { get; } = new();

    /// <summary>Whole-figure tint alpha keys (time, alpha), for blinking.</summary>
    public (float Time, float Alpha)[] AlphaKeys { get; init; } = [];
}

/// <summary>The data of a figure: bones, skins (slot name to attachment), animations.</summary>
public sealed class SkeletalRig
{
    public SkeletalRig(string name, IReadOnlyList<Bone> bones)
    {
        Name = name;
        Bones = bones;
    }

    public string Name { get; }

    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>skin name, then slot name, then (bone index, attachment).</summary>
    public Dictionary<string, Dictionary<string, (int Bone, Attachment Attachment)>> Skins { get; } = new();

    public Dictionary<string, SkeletalAnimation> Animations { get; } = new();

    public int BoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }
}
