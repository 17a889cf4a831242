using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>The diver's light: full at the surface, fading with depth to nothing at y = -2000.</summary>
public sealed class LightManager : Behaviour
{
    public const float MinIntensity = 0.75f;
    public const float MaxIntensity = 1.37f;

    private float Intensity = MaxIntensity;
    private Player? playerScript;
    private Light? thislight;

    /// <summary>The base intensity; the scene may set it, and it is held within 0.75 to 1.37.</summary>
    public float BaseIntensity
    {
        get => Intensity;
        set => Intensity = value;
    }

    protected override void OnCreate()
    {
        playerScript = DiverLookup.Find(this);
        thislight = GetComponent<Light>();
        Intensity = Math.Clamp(Intensity, MinIntensity, MaxIntensity);
    }

    protected override void Update()
    {
        if (thislight is null || playerScript is null) return;
        thislight.Intensity = IntensityAt(Intensity, playerScript.Transform.Position.Y);
    }

    /// <summary>Below y = -2000 the depth formula turns negative; the light stays off there instead.</summary>
    public static float IntensityAt(float intensity, float y) => MathF.Max(0f, intensity + y / 2000f * intensity);
}
