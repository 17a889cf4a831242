using Fathom.Game.Core;
using Fathom.Game.Replays;
using Fathom.Host.Replay;

namespace Fathom.Desktop.Headless;

/// <summary>One dive as a report tells it: a replay of it must tell the same, field by field.</summary>
public sealed record DiveReport(long RecordId, string Ending, long StartFrame, long EndFrame, int Depth, int Pearls, bool Daily,
    float DeepestY, List<string> Templates, DeathPlace? Death);

/// <summary>Cuts the run's templates, deaths and depth into dives, as the dive recorder marks them.</summary>
public sealed class DiveWatch(RunObserver observer, DiveRecorder recorder)
{
    private int _templatesAtStart, _deathsAtStart, _marks;
    private bool _wasDiving;
    private float _deepest;

    public List<DiveReport> Dives { get; } = new();

    public void AfterFrame()
    {
        if (Player.instance is { } p)
        {
            if (p.DiveBool && !_wasDiving)
            {
                _templatesAtStart = observer.TemplatesPlaced.Count;
                _deathsAtStart = observer.Deaths.Count;
                _deepest = 0f;
            }
            _wasDiving = p.DiveBool;
            if (p.GameRunning) _deepest = MathF.Min(_deepest, p.Transform.Position.Y);
        }
        while (_marks < recorder.Dives.Count)
        {
            DiveMark m = recorder.Dives[_marks++];
            int from = Math.Min(_templatesAtStart, observer.TemplatesPlaced.Count);
            DeathPlace? death = observer.Deaths.Count > _deathsAtStart ? observer.Deaths[^1] : null;
            Dives.Add(new DiveReport(m.RecordId, m.Ending.ToString(), m.StartFrame, m.EndFrame, m.Depth, m.Pearls, m.Daily, _deepest,
                observer.TemplatesPlaced.GetRange(from, observer.TemplatesPlaced.Count - from), death));
        }
    }
}
