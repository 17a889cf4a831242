using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// The banner that tells the player when progress is not being kept: a save that failed, a progress file that
/// cannot be opened or was restored, a data folder that cannot be written. It shows the newest standing problem
/// from the host's storage status; a one-off report (a restored file) goes after a few seconds, a standing one
/// stays until its problem ends.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public SceneObject? Banner;
    public TextLabel? Text;
    public float OneOffSeconds = 8f;

    private int _shownVersion = -1;
    private bool _lasting;
    private float _shownFor;

    protected override void Update()
    {
        StorageStatus status = Host.Services.Storage;
        if (status.Version != _shownVersion)
        {
            _shownVersion = status.Version;
            string? notice = status.Notice;
            _lasting = status.NoticeLasts;
            _shownFor = 0f;
            if (notice is not null && Text is not null) Text.Text = notice;
            Banner?.SetActive(notice is not null);
            return;
        }
        if (_lasting || Banner is not { ActiveSelf: true }) return;
        _shownFor += Host.Time.UnscaledDeltaTime;
        if (_shownFor >= OneOffSeconds) Banner.SetActive(false);
    }
}
