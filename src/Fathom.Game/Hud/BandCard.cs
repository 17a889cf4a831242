using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// Names each band as the diver first enters it in a run ("The Twilight Shelf, 950 m") and plays the band's sting.
/// It watches the diver's band flags, so it needs no call from the run loop. A checkpoint start that crosses two
/// bands at once names only the deeper one: a band must stay the newest for a moment before its card shows.
/// </summary>
public sealed class BandCard : Behaviour
{
    /// <summary>The card itself (shown and hidden) and its line.</summary>
    public SceneObject? Card;
    public TextLabel? Text;
    public Panel? Back;

    public float Seconds = 3.2f;
    public float Settle = 0.3f;
    public float Fade = 0.35f;

    private int _seen;
    private int _pending = -1;
    private float _pendingFor;
    private float _left;
    private Rgba _textColor = Rgba.White, _backColor, _outline;
    // Taken as the card is built: the first use of the band table builds its texts.
    private readonly string[] _cards = DepthBands.Cards;

    /// <summary>The band whose card shows now, or -1.</summary>
    public int Showing { get; private set; } = -1;

    protected override void Start()
    {
        if (Text is not null) _textColor = Text.Color;
        if (Back is not null) { _backColor = Back.Color; _outline = Back.Outline; }
        Card?.SetActive(false);
    }

    protected override void Update()
    {
        Player? p = Player.instance;
        if (p is null) return;
        int entered = Entered(p);
        if (entered == 0)
        {
            // A new run (or the reset after one): every band may be named again.
            _seen = 0;
            _pending = -1;
            Hide();
            return;
        }
        int fresh = entered & ~_seen;
        if (fresh != 0 && p.GameRunning)
        {
            _seen |= fresh;
            _pending = HighestBit(fresh);
            _pendingFor = 0f;
        }
        float dt = Host.Time.UnscaledDeltaTime;
        if (_pending >= 0)
        {
            _pendingFor += dt;
            if (_pendingFor >= Settle)
            {
                Show(_pending);
                _pending = -1;
            }
        }
        if (Showing >= 0)
        {
            _left -= dt;
            if (_left <= 0f) Hide();
            else Tint(MathF.Min(1f, MathF.Min((Seconds - _left) / Fade, _left / Fade)));
        }
    }

    private void Show(int band)
    {
        Showing = band;
        _left = Seconds;
        if (Text is not null) Text.Text = _cards[band];
        Tint(0f);
        Card?.SetActive(true);
        if (band < DepthBands.Count - 1) SoundManager.instance?.BandSting(band);
    }

    private void Hide()
    {
        if (Showing < 0) return;
        Showing = -1;
        Card?.SetActive(false);
    }

    private void Tint(float a)
    {
        if (Text is not null) Text.Color = _textColor with { A = (byte)(_textColor.A * a) };
        if (Back is not null)
        {
            Back.Color = _backColor with { A = (byte)(_backColor.A * a) };
            Back.Outline = _outline with { A = (byte)(_outline.A * a) };
        }
    }

    private static int Entered(Player p) =>
        (p.Level1 ? 1 : 0) | (p.Level1_5 ? 2 : 0) | (p.Level2 ? 4 : 0) | (p.Level2_5 ? 8 : 0)
        | (p.Level3 ? 16 : 0) | (p.Level3_5 ? 32 : 0) | (p.Endless ? 64 : 0);

    private static int HighestBit(int mask)
    {
        int b = -1;
        for (int i = 0; i < DepthBands.Count; i++)
            if ((mask & (1 << i)) != 0) b = i;
        return b;
    }
}
