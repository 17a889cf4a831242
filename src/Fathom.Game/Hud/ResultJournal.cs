using Fathom.Game.Progress;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// The result panel's journal lines, beside the panel's own: the dive's place in the records table, whether a
/// daily dive was the scored try or practice, and the goal rewards paid, counted up.
/// </summary>
public sealed class ResultJournal : Behaviour
{
    public TextLabel? Place;
    public TextLabel? Daily;
    public SceneObject? DailyRow;
    public SceneObject? GoalsRow;
    public TextLabel? GoalsValue;

    // The places of the records table, made once: the panel opens at every dive's end.
    private static readonly string[] PlaceTexts = MakePlaceTexts();

    // Taken as the panel is built (the scene's load), so the texts are not made in the first result panel's frame.
    private readonly string[] _placeTexts = PlaceTexts;

    private static string[] MakePlaceTexts()
    {
        var texts = new string[JournalData.TableSize + 1];
        for (int i = 2; i < texts.Length; i++) texts[i] = DiveRecords.Ordinal(i) + " deepest dive in your records";
        return texts;
    }

    private float _shown;
    private int _target;

    protected override void OnEnable()
    {
        DiveResult? r = Journal.Of(Host).LastResult;
        _shown = 0f;
        _target = r?.GoalPearls ?? 0;
        if (Place is not null)
            Place.Text = r is not { } res || res.Place == 0 ? ""
                : res.Place == 1 ? "The deepest dive in your records"
                : res.Place < _placeTexts.Length ? _placeTexts[res.Place]
                : DiveRecords.Ordinal(res.Place) + " deepest dive in your records";
        if (Daily is not null)
            Daily.Text = r is not { Daily: true } d ? ""
                : d.Scored ? "Daily dive · today's score"
                : "Daily dive · practice (today's score is your first try)";
        GoalsRow?.SetActive(_target > 0);
        if (r is { TierUp: true, Daily: false } && Daily is not null) Daily.Text = "All three goals met: tier up!";
        DailyRow?.SetActive(Daily is { Text.Length: > 0 });
        SetCount(0);
    }

    protected override void Update()
    {
        if (_target <= 0 || (int)MathF.Round(_shown) >= _target) return;
        _shown = SmoothCount.Step(_shown, _target);
        if (_target - _shown < 0.5f) _shown = _target;
        SetCount((int)MathF.Round(_shown));
    }

    private void SetCount(int n)
    {
        if (GoalsValue is null) return;
        Span<char> buf = stackalloc char[16];
        buf[0] = '+';
        if (!n.TryFormat(buf[1..], out int w, default, LabelText.Culture)) return;
        LabelText.Set(GoalsValue, buf[..(w + 1)]);
    }
}
