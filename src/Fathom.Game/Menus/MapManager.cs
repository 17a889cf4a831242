using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The map screen's messages after the first run: message 1 beside <see cref="Head"/>, then 2, then 3 three seconds
/// later, then 4 beside the head again, closing three seconds after it shows.
/// </summary>
public sealed class MapManager : Behaviour
{
    public static readonly Vector3 BesideHead = new(2.7f, 0.5f, 0f);
    public const float HandOver = 3f;

    public SceneObject? MessagePanel;
    public SceneObject? Message1, Message2, Message3, Message4;
    public SceneObject? Head;

    /// <summary>Screen pixels per world unit, for placing a message on the screen beside the head (the camera's scale).</summary>
    public float PixelsPerUnit = 135f;

    protected override void Start()
    {
        MessagePanel?.SetActive(false);
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        Message4?.SetActive(false);
        if (GameManager.GM is { TimesMapStarted: 1 }) ActivateMessage1();
    }

    public void ActivateMessage1()
    {
        MessagePanel?.SetActive(true);
        Message1?.SetActive(true);
        PlaceBesideHead(Message1);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        Message4?.SetActive(false);
    }

    public void ActivateMessage2()
    {
        MessagePanel?.SetActive(true);
        Message2?.SetActive(true);
        Message1?.SetActive(false);
        Message3?.SetActive(false);
        Message4?.SetActive(false);
        StartSequence(nameof(WaitandActivateMessage3));
    }

    public void ActivateMessage3()
    {
        MessagePanel?.SetActive(true);
        Message3?.SetActive(true);
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message4?.SetActive(false);
    }

    public void ActivateMessage4()
    {
        MessagePanel?.SetActive(true);
        Message4?.SetActive(true);
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        PlaceBesideHead(Message4);
        StartSequence(nameof(WaitandClose));
    }

    /// <summary>Closes the panel and messages 1 to 3; message 4 closes on its own timer.</summary>
    public void TurnOffMessage()
    {
        MessagePanel?.SetActive(false);
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
    }

    public IEnumerator<float> WaitandActivateMessage3()
    {
        yield return HandOver;
        ActivateMessage3();
    }

    public IEnumerator<float> WaitandClose()
    {
        yield return HandOver;
        MessagePanel?.SetActive(false);
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        Message4?.SetActive(false);
    }

    private void PlaceBesideHead(SceneObject? message)
    {
        if (message is null || Head is null) return;
        Vector3 h = Head.Transform.Position;
        message.Transform.Position = new Vector3(h.X + BesideHead.X, h.Y + BesideHead.Y, BesideHead.Z);
        // On the screen the same offset is measured from the head's picture, in the camera's pixels per unit.
        UiRect? rect = message.GetComponent<UiRect>();
        UiRect? head = Head.GetComponent<UiRect>();
        if (rect is null || head is null) return;
        Vector2 target = head.ScreenRect.Center + new Vector2(BesideHead.X, BesideHead.Y) * PixelsPerUnit;
        ScreenRect now = rect.ScreenRect;
        Vector2 pivot = new(now.X + now.Width * rect.Pivot.X, now.Y + now.Height * rect.Pivot.Y);
        Vector2 move = target - pivot;
        rect.AnchoredPosition += new Vector3(move, 0f);
    }
}
