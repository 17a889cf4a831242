using System.Numerics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>
/// The user-interface side of the host: canvases, pointer hit-testing of buttons (a click is a press and a release
/// over the same interactable button), keyboard focus, and what the backend needs to draw (alpha and offsets).
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    // At working size: a screen's buttons gathered for the first time grew it.
    private readonly List<Button> _scratch = new(64);
    private Button? _pressed;
    private readonly List<FocusScope> _scopes = new();
    private long _scopeCount;
    private bool _settle;
    private Button? _returnTo;
    private FocusScope? _opened;
    private Button? _lastClicked;
    private long _lastClickedFrame = -1;

    internal UiSystem(GameHost host)
    {
        _host = host;
        // A scope's removal compares with the type's default comparer, made at its first use (the first dive's start).
        _ = EqualityComparer<FocusScope>.Default;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public Button? Focused { get; private set; }

    /// <summary>
    /// Whether the focus ring is drawn: on from the first key or gamepad press, off again when the pointer is used,
    /// so a mouse player is not shown a ring while a keyboard player always is. The focus itself is kept either way.
    /// </summary>
    public bool FocusShown { get; set; }

    /// <summary>Called after every button press that ran its action (pointer or keyboard), e.g. for its sound.</summary>
    public Action<Button>? Clicked { get; set; }

    /// <summary>The player's text size (1, 1.25 or 1.5): the backend draws every label this much larger where it fits.</summary>
    public float TextScale { get; set; } = 1f;

    private bool _capturing;
    private long _capturedFrame = -1;

    /// <summary>
    /// A screen waits for a key to bind: keys are not menu keys until it lets go, for the whole frame it let go in
    /// too, so the key it took does nothing else.
    /// </summary>
    public bool KeysCaptured => _capturing || _capturedFrame >= _host.Time.FrameCount;

    public void CaptureKeys(bool on)
    {
        if (_capturing && !on) _capturedFrame = _host.Time.FrameCount + 1;
        _capturing = on;
    }

    /// <summary>True when the pointer went down over a button this frame or is holding one.</summary>
    public bool PointerOnButton => _pressed is not null;

    internal void AddCanvas(Canvas c)
    {
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Frame step 5, before every-frame handlers: pointer presses and releases on buttons.</summary>
    internal void ProcessPointer()
    {
        var input = _host.Input;
        if (input.PointerPressed)
        {
            _pressed = HitTest(input.PointerPosition);
            if (_pressed is not null) _pressed.IsPressed = true;
            FocusShown = false;
        }
        if (input.PointerReleased && _pressed is not null)
        {
            Button b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            if (b.IsLive && HitTest(input.PointerPosition) == b)
            {
                // The focus follows a click, so the keys go on from the button the player just used.
                Focused = b;
                b.Click();
            }
        }
        if (_pressed is not null && !_pressed.IsLive) _pressed = null;
        if (_pressed is { Drag: { } drag } held && input.PointerHeld && held.Rect is { } r)
        {
            ScreenRect box = r.ScreenRect;
            float x = input.PointerPosition.X - Offset(held.Object).X;
            float f = box.Width > 0f ? Math.Clamp((x - box.X) / box.Width, 0f, 1f) : 0f;
            try { drag(f); }
            catch (Exception e) { _host.Errors.Report(held, "drag " + held.Operation, e); }
        }
    }

    /// <summary>The topmost pressable button under a logical screen point.</summary>
    public Button? HitTest(Vector2 p)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Button? b = HitTest(_canvases[i].Object, p);
            if (b is not null) return b;
        }
        return null;
    }

    private Button? HitTest(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        // Later children draw on top, so they are tested first.
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            Button? b = HitTest(o.GetChild(i), p);
            if (b is not null) return b;
        }
        Button? own = o.GetComponent<Button>();
        if (own is not null && own.CanPress && own.Rect is { } r && r.ScreenRect.Contains(p - Offset(o))) return own;
        return null;
    }

    /// <summary>Shown: active, and no hiding animator above it has faded it out.</summary>
    public bool IsVisible(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        return Alpha(o) > 0.5f;
    }

    /// <summary>Product of the visibility of every animator from the object up to its root.</summary>
    public float Alpha(SceneObject o)
    {
        float a = 1f;
        for (SceneObject? x = o; x is not null; x = x.Parent)
        {
            Animator? an = x.GetComponent<Animator>();
            if (an is not null && an.Enabled) a *= an.Visibility;
        }
        return a;
    }

    /// <summary>Sum of the slide offsets of hiding animators from the object up to its root.</summary>
    public Vector2 Offset(SceneObject o)
    {
        float y = 0f;
        for (SceneObject? x = o; x is not null; x = x.Parent)
        {
            Animator? an = x.GetComponent<Animator>();
            if (an is not null && an.Enabled) y += (1f - an.Visibility) * an.Slide;
        }
        return new Vector2(0f, y);
    }

    /// <summary>Every pressable button on screen, in draw order.</summary>
    public void CollectPressable(List<Button> results)
    {
        for (int i = 0; i < _canvases.Count; i++) Collect(_canvases[i].Object, results);
    }

    private void Collect(SceneObject o, List<Button> results, bool focusable = false)
    {
        if (!o.ActiveInHierarchy) return;
        Button? b = ButtonOn(o);
        if (b is not null && (focusable ? b.CanFocus : b.CanPress)) results.Add(b);
        List<SceneObject> children = o.ChildList; // the concrete list: its enumerator is not boxed
        for (int i = 0; i < children.Count; i++) Collect(children[i], results, focusable);
    }

    // GetComponent<Button> written out: the generic one looks its type up at run time for every component it tests,
    // and the bot walks every canvas each frame.
    private static Button? ButtonOn(SceneObject o)
    {
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button b && !b.Destroyed) return b;
        return null;
    }

    /// <summary>A pressable button whose object name or bound operation is <paramref name="name"/>.</summary>
    public Button? FindPressable(string name)
    {
        _scratch.Clear();
        CollectPressable(_scratch);
        foreach (Button b in _scratch)
            if (b.Object.Name == name || b.Operation == name) return b;
        return null;
    }

    /// <summary>Any button (pressable or not) with that object name or operation; for reasons in reports.</summary>
    public Button? FindAny(string name)
    {
        foreach (SceneObject r in _host.Objects.Roots)
        {
            var list = new List<Button>();
            r.GetComponentsInChildren(list, includeInactive: true);
            foreach (Button b in list)
                if (b.Object.Name == name || b.Operation == name) return b;
        }
        return null;
    }

    // ---- Focus scopes ----

    /// <summary>The topmost focus scope shown: on the highest canvas, and of those the one opened last.</summary>
    public FocusScope? TopScope
    {
        get
        {
            FocusScope? top = null;
            int topOrder = int.MinValue;
            for (int i = 0; i < _scopes.Count; i++)
            {
                FocusScope s = _scopes[i];
                if (!s.IsLive || !IsVisible(s.Object)) continue;
                int order = CanvasOrder(s.Object);
                if (top is null || order > topOrder || (order == topOrder && s.OpenedAt > top.OpenedAt))
                {
                    top = s;
                    topOrder = order;
                }
            }
            return top;
        }
    }

    private static int CanvasOrder(SceneObject o)
    {
        for (SceneObject? x = o; x is not null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    internal void OpenScope(FocusScope s)
    {
        s.OpenedAt = ++_scopeCount;
        // The button pressed to open it (its own screen may have just hidden it), else whatever had the focus.
        s.Opener = _lastClickedFrame == _host.Time.FrameCount && _lastClicked is not null ? _lastClicked : Focused;
        if (!_scopes.Contains(s)) _scopes.Add(s);
        _opened = s;
        _settle = true;
        // A key held from before (an arrow steering the diver) must not act on the new panel.
        _host.Input.IgnoreHeldKeys();
    }

    internal void CloseScope(FocusScope s)
    {
        _scopes.Remove(s);
        if (s.Opener is { } o) _returnTo = o;
        if (_opened == s) _opened = null;
        _settle = true;
    }

    internal void NoteClicked(Button b)
    {
        _lastClicked = b;
        _lastClickedFrame = _host.Time.FrameCount;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or lies under it.</summary>
    public static bool IsInsideObject(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>Whether the button belongs to the scope's panel.</summary>
    public static bool IsInside(Button b, FocusScope s)
    {
        for (SceneObject? x = b.Object; x is not null; x = x.Parent)
            if (x == s.Object) return true;
        return false;
    }

    /// <summary>The scope's main button if it can be pressed, else its biggest button that can (or null).</summary>
    public Button? MainOf(FocusScope s)
    {
        if (s.MainButton is { } m && m.IsLive && m.CanFocus && IsInside(m, s)) return m;
        _scratch.Clear();
        Collect(s.Object, _scratch, focusable: false);
        Button? best = null;
        float bestArea = -1f;
        foreach (Button b in _scratch)
        {
            if (b.Rect is not { } r) continue;
            ScreenRect box = r.ScreenRect;
            float area = box.Width * box.Height;
            if (area > bestArea) { bestArea = area; best = b; }
        }
        return best;
    }

    /// <summary>Focuses the topmost scope's main button (or, without scopes, the biggest pressable button).</summary>
    public void FocusMain()
    {
        if (TopScope is { } top) { Focused = MainOf(top); return; }
        _scratch.Clear();
        CollectPressable(_scratch);
        Button? best = null;
        float bestArea = -1f;
        foreach (Button b in _scratch)
        {
            if (b.Rect is not { } r) continue;
            float area = r.ScreenRect.Width * r.ScreenRect.Height;
            if (area > bestArea) { bestArea = area; best = b; }
        }
        Focused = best;
    }

    /// <summary>
    /// End of the frame, once the screens have switched: the focus goes back to the button that opened a closed
    /// panel, onto the main button of one just opened, or, when it was lost (its button hidden, a page turned), onto
    /// the main button of the topmost panel. It never rests outside the topmost panel.
    /// </summary>
    private void Settle()
    {
        FocusScope? top = TopScope;
        bool valid = Focused is { } f && f.IsLive && f.CanFocus && (top is null || IsInside(f, top));
        if (_settle)
        {
            // A screen that put the focus somewhere of its own as it opened keeps it there.
            bool chosen = valid && top is not null && _opened == top;
            if (chosen) { }
            // Back onto the opener, except in a display that takes no focus of its own (the dive's: the pause button
            // must not be left under the confirm key).
            else if (_returnTo is { } back && back.IsLive && back.CanFocus && (top is null || (top.AutoFocus && IsInside(back, top)))) { Focused = back; valid = true; }
            else if (_opened is { } o && o == top && o.AutoFocus) { Focused = MainOf(o); valid = Focused is not null; }
        }
        _settle = false;
        _returnTo = null;
        _opened = null;
        if (valid) return;
        if (top is null) { Focused = Focused is { IsLive: true, CanFocus: true } ? Focused : null; return; }
        Focused = top.AutoFocus ? MainOf(top) : null;
    }

    /// <summary>Every button the focus may move to now: the focusable ones of the topmost scope (or of every canvas).</summary>
    public void CollectFocusable(List<Button> results)
    {
        if (TopScope is { } top) { Collect(top.Object, results, focusable: true); return; }
        for (int i = 0; i < _canvases.Count; i++) Collect(_canvases[i].Object, results, focusable: true);
    }

    /// <summary>Moves the keyboard focus to the next (or previous) pressable button, wrapping around.</summary>
    public void MoveFocus(int direction)
    {
        _scratch.Clear();
        CollectFocusable(_scratch);
        if (_scratch.Count == 0)
        {
            Focused = null;
            return;
        }
        int i = Focused is null ? -1 : _scratch.IndexOf(Focused);
        if (i < 0) i = direction >= 0 ? 0 : _scratch.Count - 1;
        else i = (i + (direction >= 0 ? 1 : -1) + _scratch.Count) % _scratch.Count;
        Focused = _scratch[i];
    }

    /// <summary>Moves the focus to the nearest pressable button in a screen direction (arrow keys).</summary>
    public void MoveFocusSpatial(Vector2 direction)
    {
        _scratch.Clear();
        CollectFocusable(_scratch);
        if (_scratch.Count == 0) { Focused = null; return; }
        if (Focused is null || !Focused.CanFocus || Focused.Rect is null || !_scratch.Contains(Focused)) { FocusMain(); Focused ??= _scratch[0]; return; }
        Vector2 from = Focused.Rect.ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in _scratch)
        {
            if (b == Focused || b.Rect is null) continue;
            Vector2 d = b.Rect.ScreenRect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) Focused = best;
    }

    public void SetFocus(Button? b) => Focused = b;

    public void ClearFocus() => Focused = null;

    /// <summary>Presses the focused button; drops a focus that can no longer be pressed.</summary>
    public bool PressFocused()
    {
        if (Focused is null) return false;
        if (!Focused.CanFocus) { Focused = null; return false; }
        return Focused.Click();
    }

    internal void EndFrame()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--)
            if (!_scopes[i].IsLive) _scopes.RemoveAt(i);
        Settle();
    }
}
