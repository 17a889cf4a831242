using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Host.Rendering;

/// <summary>World-space placement of one bone after posing.</summary>
public struct BonePose
{
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale;
}

/// <summary>
/// A figure animated from a <see cref="SkeletalRig"/>: one animation on track 0 (by name, with a loop flag),
/// a skin by name and a playback speed. It poses its bones every frame; the backend draws the attachments.
/// </summary>
public sealed class SkeletalFigure : Behaviour
{
    private SkeletalRig? _rig;
    private SkeletalAnimation? _animation;
    private BonePose[] _pose = [];

    // The pose is worked out when it is read (the drawer, once a frame), not at every change of the animation's
    // time: a headless run never reads it. It depends only on the rig, the animation and its time.
    private bool _poseStale;

    public SkeletalRig? Rig
    {
        get => _rig;
        set
        {
            _rig = value;
            _pose = value is null ? [] : new BonePose[value.Bones.Count];
            _animation = null;
            AnimationTime = 0f;
            _poseStale = true;
        }
    }

    public string Skin { get; private set; } = "";

    /// <summary>Name of the animation playing on track 0, or empty.</summary>
    public string AnimationName => _animation?.Name ?? "";

    public bool Loop { get; private set; }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float TimeScale { get; set; } = 1f;

    public float AnimationTime { get; private set; }

    /// <summary>True when a one-shot animation has reached its end.</summary>
    public bool IsComplete => _animation is not null && !Loop && AnimationTime >= _animation.Duration;

    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>Overall size of the figure in world units per rig unit.</summary>
    public float Scale { get; set; } = 1f;

    public bool Visible { get; set; } = true;

    public Rgba Tint { get; set; } = Rgba.White;

    public ReadOnlySpan<BonePose> Pose
    {
        get
        {
            if (_poseStale) Evaluate();
            return _pose;
        }
    }

    /// <summary>Sets the animation of track 0. Unknown names leave the figure in its rest pose.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track != 0) return;
        _animation = _rig is not null && _rig.Animations.TryGetValue(name, out SkeletalAnimation? a) ? a : null;
        Loop = loop;
        AnimationTime = 0f;
        _poseStale = true;
    }

    public void SetSkin(string name) => Skin = name;

    public bool HasSkin(string name) => _rig?.Skins.ContainsKey(name) ?? false;

    protected override void OnEnable()
    {
        Host.Render.AddFigure(this);
        _poseStale = true;
    }

    protected override void OnDisable() => Host.Render.RemoveFigure(this);

    protected internal override void Update()
    {
        if (_animation is null) return;
        AnimationTime += Host.Time.DeltaTime * TimeScale;
        if (!Loop && AnimationTime > _animation.Duration) AnimationTime = _animation.Duration;
        _poseStale = true;
    }

    /// <summary>Alpha of the whole figure at this moment of its animation (1 unless the animation blinks it).</summary>
    public float CurrentAlpha
    {
        get
        {
            if (_animation is null || _animation.AlphaKeys.Length == 0) return 1f;
            return Sample(_animation.AlphaKeys, LocalTime());
        }
    }

    /// <summary>Whether a slot is shown at this moment of the animation.</summary>
    public bool SlotVisible(string slot)
    {
        if (_animation is null || !_animation.SlotToggles.TryGetValue(slot, out float[]? toggles)) return true;
        float t = LocalTime();
        bool shown = true;
        foreach (float k in toggles)
        {
            if (k > t) break;
            shown = !shown;
        }
        return shown;
    }

    private float LocalTime()
    {
        if (_animation is null || _animation.Duration <= 0f) return 0f;
        return Loop ? AnimationTime % _animation.Duration : MathF.Min(AnimationTime, _animation.Duration);
    }

    private static float Sample((float Time, float Alpha)[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float u = (t - keys[i - 1].Time) / MathF.Max(1e-5f, keys[i].Time - keys[i - 1].Time);
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * u;
        }
        return keys[^1].Alpha;
    }

    /// <summary>Poses every bone in the figure's own space (rig units, y up), parents first.</summary>
    public void Evaluate()
    {
        _poseStale = false;
        if (_rig is null) return;
        float t = LocalTime();
        IReadOnlyList<Bone> bones = _rig.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            Bone b = bones[i];
            float rot = b.Rotation;
            Vector2 pos = b.Position;
            Vector2 scale = Vector2.One;
            if (_animation is not null && _animation.Bones.TryGetValue(i, out BoneKey[]? keys) && keys.Length > 0)
            {
                BoneKey k = SampleKey(keys, t);
                rot += k.Rotation;
                pos += k.Translation;
                scale = k.Scale;
            }
            if (b.Parent < 0)
            {
                _pose[i] = new BonePose { Position = pos, Rotation = rot, Scale = scale };
            }
            else
            {
                BonePose p = _pose[b.Parent];
                float r = p.Rotation * (MathF.PI / 180f);
                Vector2 off = new(pos.X * p.Scale.X, pos.Y * p.Scale.Y);
                Vector2 world = p.Position + new Vector2(off.X * MathF.Cos(r) - off.Y * MathF.Sin(r), off.X * MathF.Sin(r) + off.Y * MathF.Cos(r));
                _pose[i] = new BonePose { Position = world, Rotation = p.Rotation + rot, Scale = p.Scale * scale };
            }
        }
    }

    private static BoneKey SampleKey(BoneKey[] keys, float t)
    {
        if (t <= keys[0].Time || keys.Length == 1) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            BoneKey a = keys[i - 1], b = keys[i];
            float u = (t - a.Time) / MathF.Max(1e-5f, b.Time - a.Time);
            // Smoothstep between keys: limbs ease in and out instead of ticking.
            u = u * u * (3f - 2f * u);
            return new BoneKey(t, a.Rotation + (b.Rotation - a.Rotation) * u, Vector2.Lerp(a.Translation, b.Translation, u), Vector2.Lerp(a.Scale, b.Scale, u));
        }
        return keys[^1];
    }
}
