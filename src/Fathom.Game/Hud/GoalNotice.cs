using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// A short notice at the screen's side edge when a goal is met during a dive: on the side away from the diver,
/// level with it, so it never covers the diver or the water it swims into. It waits while the checkpoint notice
/// shows, and stays a few seconds of real time.
/// </summary>
public sealed class GoalNotice : Behaviour
{
    public SceneObject? Card;
    public TextLabel? Text;
    public TextLabel? Reward;

    /// <summary>Shown while this notice is up; it waits for it to go.</summary>
    public SceneObject? CheckpointNotice;
    public float Seconds = 3f;

    /// <summary>Distance of the card's top from the screen's top, in logical pixels.</summary>
    public float Top = 700f;

    private int _serial;
    private int _waiting;
    private float _shown;

    protected override void Start()
    {
        _serial = Journal.Of(Host).Goals.MetSerial;
        Card?.SetActive(false);
    }

    protected override void Update()
    {
        Journal journal = Journal.Of(Host);
        int serial = journal.Goals.MetSerial;
        // A fresh journal (the progress was reset) starts counting again from 0.
        if (serial > _serial) _waiting += serial - _serial;
        _serial = serial;
        if (Card is null) return;
        Player? p = Player.instance;
        if (Card.ActiveSelf)
        {
            _shown += Host.Time.UnscaledDeltaTime;
            // It belongs to the dive: the result panel or the continue offer takes it away.
            if (_shown >= Seconds || p is null || !p.GameRunning || p.HitPending) Card.SetActive(false);
            return;
        }
        if (_waiting == 0) return;
        if (p is null || !p.GameRunning)
        {
            // Met outside a dive (the shop): the menu's goals panel shows it.
            _waiting = 0;
            return;
        }
        if (CheckpointNotice is { ActiveInHierarchy: true }) return;
        _waiting = 0;
        Show(journal, p.Transform.Position.X);
    }

    private void Show(Journal journal, float diverX)
    {
        if (Card is null) return;
        if (Text is not null)
        {
            Span<char> text = stackalloc char[160];
            LabelText.Set(Text, text[..journal.Goals.WriteLastMetText(text)]);
        }
        if (Reward is not null)
        {
            // "Goal met · +40 pearls", formatted on the stack: a reward shown before takes the host's one string of it.
            Span<char> buf = stackalloc char[48];
            int n = 0;
            LabelText.Append(buf, ref n, "Goal met · +");
            if (journal.Goals.LastMetReward.TryFormat(buf[n..], out int w, default, LabelText.Culture)) n += w;
            LabelText.Append(buf, ref n, " pearls");
            LabelText.Set(Reward, buf[..n]);
        }
        // The side the diver is not on.
        bool left = diverX > 0f;
        if (Card.GetComponent<UiRect>() is { } r)
        {
            Vector2 anchor = left ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
            r.At(anchor, new Vector2(left ? 16f : -16f, -Top), r.SizeDelta, anchor);
        }
        _shown = 0f;
        Card.SetActive(true);
    }
}
