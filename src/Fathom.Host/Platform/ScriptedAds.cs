namespace Fathom.Host.Platform;

/// <summary>
/// An ad service with a fixed answer: never ready (<c>Result = null</c>), or always ready and every show ends
/// with <see cref="Result"/> after <see cref="Duration"/> seconds of unscaled time.
/// </summary>
public sealed class ScriptedAds : IAdService
{
    // Sized at once: the first ad of a run is shown inside a frame.
    private readonly List<(string Placement, Action<ShowResult> Callback, float Left)> _showing = new(4);

    public ScriptedAds(ShowResult? result, float duration = 1f)
    {
        Result = result;
        Duration = duration;
    }

    public ShowResult? Result { get; set; }

    public float Duration { get; set; }

    public string? GameId { get; private set; }

    public Dictionary<string, int> Shown { get; } = new(4);

    public bool IsShowing => _showing.Count > 0;

    public void Initialize(string gameId, bool testMode) => GameId = gameId;

    public bool IsReady(string placement) => Result is not null && _showing.Count == 0;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shown[placement] = Shown.GetValueOrDefault(placement) + 1;
        if (Result is null)
        {
            _showing.Add((placement, onResult, 0f));
            return;
        }
        _showing.Add((placement, onResult, Duration));
    }

    public void Poll(float unscaledDeltaTime)
    {
        for (int i = 0; i < _showing.Count; i++)
        {
            var s = _showing[i];
            s.Left -= unscaledDeltaTime;
            _showing[i] = s;
        }
        for (int i = 0; i < _showing.Count; i++)
        {
            var s = _showing[i];
            if (s.Left > 0f) continue;
            _showing.RemoveAt(i--);
            s.Callback(Result ?? ShowResult.Failed);
        }
    }
}
