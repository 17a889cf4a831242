using Fathom.Game.Progress;
using Fathom.Host.Scene;

namespace Fathom.Game.Replays;

/// <summary>
/// A "Watch" button: a row of the records table (<see cref="Row"/> 0 to 9) or, with <see cref="Row"/> -1, the dive
/// the result panel shows. It shows only while that dive has a replay kept, checked when its screen opens and, on
/// the result panel, until the replay is written (a frame after the dive's end).
/// </summary>
public sealed class WatchButton : Behaviour
{
    public int Row = -1;

    /// <summary>What is shown or hidden (the button itself).</summary>
    public SceneObject? Target;

    private long _checkedId = long.MinValue;
    private int _checks;

    private long RecordId()
    {
        if (Row < 0) return ReplayWatch.LastRecordId(Host);
        var records = Journal.Of(Host).Data.Records;
        return Row < records.Count ? records[Row].Id : -1;
    }

    protected override void OnEnable()
    {
        _checkedId = long.MinValue;
        Check();
    }

    protected override void Update()
    {
        // A few tries after the screen opens: the result panel's replay is written just after the dive ends.
        if (_checks > 0 && Target is { ActiveSelf: false }) Check();
    }

    private void Check()
    {
        long id = RecordId();
        if (id != _checkedId)
        {
            _checkedId = id;
            _checks = 30;
        }
        _checks--;
        Target?.SetActive(id >= 0 && ReplayWatch.KeptFor(Host, id) is not null);
    }

    /// <summary>The button's operation.</summary>
    public void Watch()
    {
        long id = RecordId();
        if (id >= 0 && ReplayWatch.KeptFor(Host, id) is { } path) ReplayWatch.Of(Host).Request(path);
    }
}
