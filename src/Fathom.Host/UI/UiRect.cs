using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>A rectangle in logical screen pixels (origin bottom-left).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// Layout of a user-interface element relative to its parent element (or the whole logical screen): anchors as
/// fractions of the parent, a pivot, a size added to the anchored span, and the pivot's offset from the anchors.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in pixels.</summary>
    public Vector3 AnchoredPosition { get; set; }

    /// <summary>Size in pixels added to the span between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle on the logical screen.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            ScreenRect parent = ParentRect();
            float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
            float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
            float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
            float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
            return new ScreenRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    private ScreenRect ParentRect()
    {
        for (SceneObject? p = Object.Parent; p is not null; p = p.Parent)
        {
            UiRect? r = p.GetComponent<UiRect>();
            if (r is not null) return r.ScreenRect;
        }
        return new ScreenRect(0, 0, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
    }

    /// <summary>Stretches over the whole parent.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector3.Zero;
        return this;
    }

    /// <summary>Places a fixed-size box with its pivot at an anchor point of the parent.</summary>
    public UiRect At(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = new Vector3(offset, 0f);
        SizeDelta = size;
        return this;
    }
}
