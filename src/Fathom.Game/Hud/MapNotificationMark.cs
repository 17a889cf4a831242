using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Hud;

/// <summary>Marks the menu's map button while a newly found map piece waits to be looked at.</summary>
public sealed class MapNotificationMark : Behaviour
{
    public SceneObject? Mark;

    protected override void Update() => Mark?.SetActive(GameManager.GM is { MapNotification: true });
}
