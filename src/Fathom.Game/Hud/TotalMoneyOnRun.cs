using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// The pearls of the run in progress behind a plus sign ("+37"), counted smoothly. Each showing opens on the run's
/// own figure (+0 when a run starts), never on what an earlier showing counted to.
/// </summary>
public sealed class TotalMoneyOnRun : Behaviour
{
    public TextLabel? TotalRunMoney;
    public float CurrentMoney;

    protected override void OnEnable() => CurrentMoney = Player.instance?.MoneyCollected ?? 0;

    protected override void Update()
    {
        Player? p = Player.instance;
        if (p is not null) CurrentMoney = SmoothCount.Step(CurrentMoney, p.MoneyCollected);
        // Looked up each frame: the label may be replaced by the scene while the counter lives.
        TotalRunMoney = GetComponent<TextLabel>();
        if (TotalRunMoney is null || _last.Unchanged(TotalRunMoney, CurrentMoney)) return;
        Span<char> buf = stackalloc char[48];
        buf[0] = '+';
        if (!CurrentMoney.TryFormat(buf[1..], out int n, "F0", LabelText.Culture)) return;
        LabelText.Set(TotalRunMoney, buf[..(n + 1)]);
        _last.Wrote(CurrentMoney, buf[..(n + 1)]);
    }

    private readonly LastWrite _last = new();
}
