namespace Fathom.Game.Services;

/// <summary>App activation. Initialising completes at once on this platform and calls back on the same thread.</summary>
public sealed class AppActivation
{
    public const string ActivateAppEvent = "ActivateApp";

    private readonly AnalyticsServices _owner;

    internal AppActivation(AnalyticsServices owner) => _owner = owner;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => _owner.Send(AnalyticsServices.ActivationService, ActivateAppEvent, null);
}
