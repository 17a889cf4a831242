using System.Numerics;
using Fathom.Game.Hud;
using Fathom.Game.Progress;
using Fathom.Game.Progress.Goals;
using Fathom.Game.Services;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The menu's three goals with their progress bars, the tier, and a swap button per unmet goal while a rewarded
/// card can be shown. Texts are rewritten only when what they show changes.
/// </summary>
public sealed class GoalsPanel : Behaviour
{
    public TextLabel? Title;
    public TextLabel?[] Texts = new TextLabel?[GoalState.Slots];
    public TextLabel?[] Counts = new TextLabel?[GoalState.Slots];

    /// <summary>The bars' fills; their width is the track's times the progress.</summary>
    public UiRect?[] Bars = new UiRect?[GoalState.Slots];
    public SceneObject?[] SwapButtons = new SceneObject?[GoalState.Slots];
    public float BarWidth = 600f;

    private readonly string?[] _ids = new string?[GoalState.Slots];
    private readonly long[] _progress = new long[GoalState.Slots];
    private readonly bool[] _met = new bool[GoalState.Slots];
    private int _tier = -1;
    private int _titleTier = -1;

    protected override void OnEnable()
    {
        // Shown again: everything is looked at anew, but a text that reads the same is not made again.
        _tier = -1;
        System.Array.Clear(_ids);
    }

    protected override void Update()
    {
        GoalBook goals = Journal.Of(Host).Goals;
        bool retitle = goals.Tier != _tier;
        if (retitle)
        {
            _tier = goals.Tier;
            if (Title is not null && _titleTier != _tier)
            {
                _titleTier = _tier;
                Span<char> title = stackalloc char[32];
                int t = 0;
                LabelText.Append(title, ref t, "Goals · tier ");
                if (_tier.TryFormat(title[t..], out int w, default, LabelText.Culture)) t += w;
                LabelText.Set(Title, title[..t]);
            }
        }
        AdManager? ads = AdManager.instance;
        bool canSwap = ads is not null && ads.IsLive && ads.Ready && !Host.Services.Ads.IsShowing;
        for (int i = 0; i < GoalState.Slots; i++)
        {
            GoalSlot? slot = goals.Slot(i);
            GoalDef? def = goals.Def(i);
            SwapButtons[i]?.SetActive(canSwap && slot is { Met: false });
            if (slot is null || def is null)
            {
                if (_ids[i] is null && !retitle) continue;
                _ids[i] = null;
                _textDefs[i] = null;
                Write(Texts[i], "");
                Write(Counts[i], "");
                SetBar(i, 0f);
                continue;
            }
            if (!retitle && ReferenceEquals(_ids[i], slot.Id) && _progress[i] == slot.Progress && _met[i] == slot.Met) continue;
            _ids[i] = slot.Id;
            _progress[i] = slot.Progress;
            _met[i] = slot.Met;
            long target = def.TargetAt(goals.Tier);
            // The goal's text is written into the label once per goal and tier; the count is formatted on the stack,
            // and a count shown before takes the host's one string of it.
            if (!ReferenceEquals(_textDefs[i], def) || _textTiers[i] != goals.Tier)
            {
                _textDefs[i] = def;
                _textTiers[i] = goals.Tier;
                WriteGoal(Texts[i], goals, def);
            }
            if (slot.Met) Write(Counts[i], "Done");
            else WriteCount(Counts[i], slot.Progress, target);
            SetBar(i, target <= 0 ? 1f : Math.Clamp(slot.Progress / (float)target, 0f, 1f));
        }
    }

    // The three swap buttons' operations.
    public void SwapGoal0() => Swap(0);

    public void SwapGoal1() => Swap(1);

    public void SwapGoal2() => Swap(2);

    private void Swap(int slot)
    {
        if (AdManager.instance is { } ads && ads.IsLive) ads.ShowGoalSwapAd(slot);
    }

    private void SetBar(int i, float fraction)
    {
        if (Bars[i] is not { } bar) return;
        Vector2 size = bar.SizeDelta;
        bar.SizeDelta = new Vector2(MathF.Max(0f, BarWidth * fraction), size.Y);
        bar.Object.SetActive(fraction > 0f);
    }

    private readonly GoalDef?[] _textDefs = new GoalDef?[GoalState.Slots];
    private readonly int[] _textTiers = new int[GoalState.Slots];

    /// <summary>"1,200 / 5,000".</summary>
    private static void WriteCount(TextLabel? label, long progress, long target)
    {
        Span<char> buf = stackalloc char[64];
        if (!progress.TryFormat(buf, out int n, "N0", LabelText.Culture) || !LabelText.Append(buf, ref n, " / ")) return;
        if (!target.TryFormat(buf[n..], out int m, "N0", LabelText.Culture)) return;
        LabelText.Set(label, buf[..(n + m)]);
    }

    private static void WriteGoal(TextLabel? label, GoalBook goals, GoalDef def)
    {
        Span<char> text = stackalloc char[160];
        Write(label, text[..goals.WriteText(def, text)]);
    }

    private static void Write(TextLabel? label, ReadOnlySpan<char> text) => LabelText.Set(label, text);
}
