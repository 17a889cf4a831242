using Fathom.Game.Content.Art;
using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Host.Rendering;

namespace Fathom.Desktop.Rendering;

/// <summary>Draws a posed <see cref="SkeletalFigure"/>: each attachment of its skin on its bone, back to front.</summary>
internal sealed class FigureDrawer
{
    private readonly PictureAtlas _atlas;
    private readonly Dictionary<SkeletalRig, Dictionary<string, Slot[]>> _slots = new();

    private readonly record struct Slot(string Name, int Bone, Attachment Attachment);

    public FigureDrawer(PictureAtlas atlas) => _atlas = atlas;

    /// <summary>
    /// Lays out every skin of a figure's rig the first time the figure is seen, drawn or not (the scene's load, for
    /// one built with it): a ghost that shows up or an outfit put on later in play finds its slots made.
    /// </summary>
    public void Meet(SkeletalFigure f)
    {
        if (f.Rig is not { } rig || _slots.ContainsKey(rig)) return;
        foreach (string skin in rig.Skins.Keys) SlotsOf(rig, skin);
        SlotsOf(rig, f.Skin);
    }

    private Slot[] SlotsOf(SkeletalRig rig, string skin)
    {
        if (!_slots.TryGetValue(rig, out Dictionary<string, Slot[]>? bySkin))
        {
            bySkin = new Dictionary<string, Slot[]>(StringComparer.Ordinal);
            _slots[rig] = bySkin;
        }
        if (bySkin.TryGetValue(skin, out Slot[]? slots)) return slots;
        if (!rig.Skins.TryGetValue(skin, out Dictionary<string, (int Bone, Attachment Attachment)>? map))
        {
            // No such skin: show the first one rather than nothing.
            foreach (var s in rig.Skins.Values) { map = s; break; }
        }
        var list = new List<Slot>();
        if (map is not null)
            foreach (KeyValuePair<string, (int Bone, Attachment Attachment)> kv in map) list.Add(new Slot(kv.Key, kv.Value.Bone, kv.Value.Attachment));
        list.Sort(static (a, b) => a.Attachment.Order.CompareTo(b.Attachment.Order));
        slots = list.ToArray();
        bySkin[skin] = slots;
        return slots;
    }

    /// <summary>Reduced motion: no blinking flashes.</summary>
    public bool Gentle { get; set; }

    /// <summary>Draws the figure through the view (its object's placement times its own scale).</summary>
    public void Draw(SkeletalFigure f, View view)
    {
        Vector3 p = f.Transform.Position;
        Vector3 ls = f.Transform.LossyScale;
        Draw(f, view.ToScreen(new Vector2(p.X, p.Y)), view.PixelsPerUnit * f.Scale, f.Transform.Rotation, ls.X < 0f, MathF.Abs(ls.X), MathF.Abs(ls.Y));
    }

    /// <summary>How lit the next figures are drawn (1 in full light; lower in the dark of the deep outside the lamp).</summary>
    public float Light { get; set; } = 1f;

    /// <summary>Draws the figure with its origin at a target pixel, <paramref name="pixelsPerUnit"/> per rig unit.</summary>
    public void Draw(SkeletalFigure f, Vector2 originPx, float pixelsPerUnit, float rotationDeg, bool mirror, float sx = 1f, float sy = 1f)
    {
        SkeletalRig? rig = f.Rig;
        if (rig is null) return;
        ReadOnlySpan<BonePose> pose = f.Pose;
        if (pose.Length != rig.Bones.Count) return;
        Slot[] slots = SlotsOf(rig, f.Skin);
        // The grace blink dips only a little with reduced motion: a soft pulse rather than a flash.
        float blink = Gentle ? 1f - (1f - f.CurrentAlpha) * 0.35f : f.CurrentAlpha;
        float alpha = blink * (f.Tint.A / 255f);
        if (alpha <= 0.001f) return;
        float rr = rotationDeg * (MathF.PI / 180f);
        float cr = MathF.Cos(rr), sr = MathF.Sin(rr);
        float mx = mirror ? -1f : 1f;
        for (int i = 0; i < slots.Length; i++)
        {
            Slot s = slots[i];
            if (!f.SlotVisible(s.Name)) continue;
            if ((uint)s.Bone >= (uint)pose.Length) continue;
            BonePose b = pose[s.Bone];
            Attachment a = s.Attachment;
            float br = b.Rotation * (MathF.PI / 180f);
            float bc = MathF.Cos(br), bs = MathF.Sin(br);
            float ox = a.Offset.X * b.Scale.X, oy = a.Offset.Y * b.Scale.Y;
            // Figure space (rig units, y up), mirrored for a figure facing left.
            float fx = (b.Position.X + ox * bc - oy * bs) * mx * sx;
            float fy = (b.Position.Y + ox * bs + oy * bc) * sy;
            float wx = fx * cr - fy * sr, wy = fx * sr + fy * cr;
            var centre = new Vector2(originPx.X + wx * pixelsPerUnit, originPx.Y - wy * pixelsPerUnit);
            float angle = rotationDeg + (b.Rotation + a.Rotation) * mx;
            var size = new Vector2(a.Size.X * b.Scale.X * sx * pixelsPerUnit, a.Size.Y * b.Scale.Y * sy * pixelsPerUnit);
            PictureAtlas.Picture pic = _atlas.Get(a.Sprite);
            Rgba tint = Mul(a.Color, f.Tint);
            if (Light < 1f) tint = tint.Scale(Light);
            PictureDraw.Draw(pic, 0, centre, size, -angle, mirror, PictureDraw.Tint(tint with { A = 255 }, alpha * (a.Color.A / 255f)));
        }
    }

    private static Rgba Mul(Rgba a, Rgba b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), 255);
}
