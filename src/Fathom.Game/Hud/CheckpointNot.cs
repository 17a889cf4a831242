using Fathom.Host.Scene;

namespace Fathom.Game.Hud;

/// <summary>Hides the checkpoint notice when told to.</summary>
public sealed class CheckpointNot : Behaviour
{
    public void Disable() => Object.SetActive(false);
}
