namespace Fathom.Game.Content.Art;

/// <summary>The particle effects the renderer knows, for <c>ParticleEffect.Kind</c>; other names draw as sparkles.</summary>
public static class ParticleKinds
{
    public const string Sparkle = "sparkle";     // twinkles scattered over the effect's size
    public const string Glow = "glow";           // a warm pulsing glow with turning rays (a chest's reward)
    public const string Shower = "shower";       // pearls and coins thrown up that fall back (a chest's payout)
    public const string MapSparkle = "map";      // golden motes spiralling up (a map piece found)
    public const string Bubbles = "bubbles";     // bubbles rising and wobbling
    public const string Burst = "burst";         // a ring and debris flying out (a hit)
    public const string Splash = "splash";       // a ring of foam and droplets (the diver entering the water)
    public const string Pearls = "pearls";       // the same as Shower
}
