using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>
/// Boolean animator flags driving a small built-in show/hide animation: while the flag named <see cref="HideFlag"/>
/// is true the subtree fades out and slides away. Flags return to their defaults when the object is shown again.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _flags = new();
    private readonly Dictionary<string, bool> _defaults = new();

    public string HideFlag { get; set; } = "Dissappear";

    /// <summary>Seconds the fade takes (real time, so it also plays while the game is paused).</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>Pixels the subtree slides while hiding; negative slides down.</summary>
    public float Slide { get; set; } = -160f;

    /// <summary>1 shown, 0 hidden.</summary>
    public float Visibility { get; private set; } = 1f;

    public Animator AddFlag(string name, bool defaultValue)
    {
        _defaults[name] = defaultValue;
        _flags[name] = defaultValue;
        return this;
    }

    public void SetBool(string name, bool value) => _flags[name] = value;

    public bool GetBool(string name) => _flags.TryGetValue(name, out bool v) && v;

    protected override void OnEnable()
    {
        foreach (KeyValuePair<string, bool> d in _defaults) _flags[d.Key] = d.Value;
        Visibility = GetBool(HideFlag) ? 0f : 1f;
    }

    protected internal override void Update()
    {
        float target = GetBool(HideFlag) ? 0f : 1f;
        float step = Duration <= 0f ? 1f : Host.Time.UnscaledDeltaTime / Duration;
        Visibility = Visibility < target ? MathF.Min(target, Visibility + step) : MathF.Max(target, Visibility - step);
    }
}
