using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Switches its own object off <see cref="Delay"/> seconds after each time it is switched on.</summary>
public sealed class Deact : Behaviour
{
    public float Delay;

    private Action? _deactivate;

    protected override void OnEnable()
    {
        // Armed on every enable, not only the first: an effect object shown again must hide itself again.
        CancelInvoke();
        _deactivate ??= Deactivate;
        Invoke(_deactivate, Delay);
    }

    public void Deactivate() => Object.SetActive(false);
}
