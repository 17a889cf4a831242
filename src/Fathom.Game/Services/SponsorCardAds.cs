using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Host.Platform;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Services;

/// <summary>
/// The desktop's ad service: both placements are a short in-game intermission card about the game with a visible
/// countdown. Letting it run out reports finished; closing it early reports skipped. It counts unscaled time
/// (the game is paused while it shows) and reports on a later frame, never inside the show call.
/// </summary>
public sealed class SponsorCardAds : IAdService
{
    public const float CardSeconds = 5f;
    public const string CardName = "SponsorCard";
    public const string CloseButtonName = "CloseSponsorCard";

    // An instance's own: a static table is made at its first read, which was the first card's frame.
    private readonly string[] _countdown = ["0", "1", "2", "3", "4", "5"];

    private GameHost? _host;
    private SceneObject? _card;
    private TextLabel? _count;
    private Image? _ring;
    private Action<ShowResult>? _callback;
    private float _left;
    private bool _closeAsked;

    public string? GameId { get; private set; }

    public bool IsShowing => _callback is not null;

    /// <summary>How many cards were shown, by placement.</summary>
    public Dictionary<string, int> Shown { get; } = new(4);   // room for the placements: the first show adds none

    /// <summary>
    /// The host whose screen shows the card; set once the host exists. The card is built now, hidden (kept across
    /// loads): made at the first show, its objects and texts were the continue offer's garbage in a frame of play.
    /// </summary>
    public void Attach(GameHost host)
    {
        _host = host;
        if (_card is { IsLive: true } c && c.Host == host) return;
        BuildCard(host);
        _card!.SetActive(false);
    }

    public void Initialize(string gameId, bool testMode) => GameId = gameId;

    public bool IsReady(string placement) => _host is not null && !IsShowing;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        if (IsShowing || _host is null)
        {
            // Refused shows still answer on a later frame, as the service promises.
            _pendingFailure = onResult;
            return;
        }
        Shown[placement] = Shown.GetValueOrDefault(placement) + 1;
        _callback = onResult;
        _left = CardSeconds;
        _closeAsked = false;
        // The card is built once and hidden between shows: building it anew would make its objects every time.
        if (_card is { IsLive: true } card && card.Host == _host)
        {
            if (_count is not null) _count.Text = _countdown[Math.Clamp((int)MathF.Ceiling(CardSeconds), 0, _countdown.Length - 1)];
            if (_ring is not null) _ring.FillAmount = 1f;
            card.SetActive(true);
        }
        else BuildCard(_host);
    }

    private Action<ShowResult>? _pendingFailure;

    /// <summary>The card's close button: ends the card early (skipped).</summary>
    public void Close() => _closeAsked = true;

    public void Poll(float unscaledDeltaTime)
    {
        if (_pendingFailure is { } fail)
        {
            _pendingFailure = null;
            fail(ShowResult.Failed);
        }
        if (_callback is null) return;
        if (_closeAsked)
        {
            Finish(ShowResult.Skipped);
            return;
        }
        _left -= unscaledDeltaTime;
        if (_left <= 0f)
        {
            Finish(ShowResult.Finished);
            return;
        }
        int whole = (int)MathF.Ceiling(_left);
        if (_count is not null) _count.Text = _countdown[Math.Clamp(whole, 0, _countdown.Length - 1)];
        if (_ring is not null) _ring.FillAmount = _left / CardSeconds;
    }

    private void Finish(ShowResult result)
    {
        Action<ShowResult> cb = _callback!;
        _callback = null;
        if (_card is { IsLive: true } card) card.SetActive(false);
        cb(result);
    }

    private void BuildCard(GameHost host)
    {
        SceneObject card = host.CreateObject(CardName);
        host.Objects.KeepAcrossLoads(card);
        card.AddComponent<Canvas>(c => c.SortOrder = 1000);
        card.AddComponent<UiRect>().Stretch();
        card.AddComponent<Panel>(p => { p.Color = new Rgba(4, 18, 34, 240); p.CornerRadius = 0f; });

        SceneObject box = host.CreateObject("Card", card);
        box.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 1100f));
        box.AddComponent<Panel>(p => { p.Color = new Rgba(12, 52, 86, 255); p.Outline = new Rgba(120, 200, 255, 200); p.OutlineWidth = 4f; p.CornerRadius = 40f; });

        SceneObject logo = host.CreateObject("Logo", box);
        logo.AddComponent<UiRect>().At(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(360f, 360f), new Vector2(0.5f, 1f));
        logo.AddComponent<Image>(i => i.Sprite = SpriteNames.Logo);

        Label(host, box, "Headline", "Thanks for diving with Fathom", 56, new Vector2(0f, -500f), true);
        Label(host, box, "Pitch", "Every band hides new creatures.\nCollect pearls, dress your diver,\nand find the pieces of the lost map.", 40, new Vector2(0f, -640f), false);

        SceneObject ringObj = host.CreateObject("Countdown", box);
        ringObj.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(170f, 170f), new Vector2(0.5f, 0f));
        _ring = ringObj.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Fill = FillMethod.Radial; i.Color = new Rgba(255, 196, 64); });
        _count = ringObj.AddComponent<TextLabel>(t => { t.Text = "5"; t.FontSize = 72; t.Bold = true; });

        SceneObject close = host.CreateObject(CloseButtonName, box);
        close.AddComponent<UiRect>().At(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(110f, 110f), new Vector2(1f, 1f));
        close.AddComponent<Button>(b => { b.Style = "icon"; b.Icon = SpriteNames.IconClose; }).Bind("Close", Close);
        _card = card;
    }

    private static void Label(GameHost host, SceneObject parent, string name, string text, int size, Vector2 offset, bool bold)
    {
        SceneObject o = host.CreateObject(name, parent);
        o.AddComponent<UiRect>().At(new Vector2(0.5f, 1f), offset, new Vector2(780f, 160f), new Vector2(0.5f, 1f));
        o.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Bold = bold; t.Wrap = true; });
    }
}
