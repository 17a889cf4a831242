using Fathom.Host.Scene;

namespace Fathom.Game.Services;

/// <summary>Reports that the app was activated: once the SDK is ready, and again at each resume.</summary>
public sealed class FacebookAnalytics : Behaviour
{
    private AppActivation Sdk => AnalyticsServices.For(Host).Activation;

    protected override void OnCreate()
    {
        if (OperatingSystem.IsIOS()) Host.Time.TargetFrameRate = 60;
        Sdk.Init(FBInitCallback);
    }

    public void FBInitCallback()
    {
        if (Sdk.IsInitialized) Sdk.ActivateApp();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused && Sdk.IsInitialized) Sdk.ActivateApp();
    }
}
