using Fathom.Host.Scene;

namespace Fathom.Game.Hud;

/// <summary>Ends the checkpoint notice's showing: calls its <see cref="CheckpointNot.Disable"/> after a few seconds of real time.</summary>
public sealed class NoticeTimer : Behaviour
{
    public float Seconds = 2.5f;
    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Host.Time.UnscaledDeltaTime;
        if (_shown >= Seconds) GetComponent<CheckpointNot>()?.Disable();
    }
}
