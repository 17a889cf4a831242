/*
 * Turns a particle effect into pictures for one moment in time. Draw works out the effect's screen
 * centre, its pixel scale and its progress, then hands them to the one method that suits the
 * effect's kind. Glow, Shower, MapMotes, Bubbles and Sparkle run on elapsed seconds, while Burst
 * and Splash run on progress from 0 to 1 and so stretch to the effect's duration. Tints are
 * premultiplied, so premultiplied blending must be on before Draw is called.
 */
using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws particle effects from their start time and seed alone: each particle's path is a function of its
/// index, so nothing is stored or allocated per particle.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly PictureAtlas _atlas;

    public ParticleDrawer(PictureAtlas atlas) => _atlas = atlas;

    /// <summary>Reduced motion: the hit's burst is a soft fade, not a flash, and glows do not throb.</summary>
    public bool Gentle { get; set; }

    /// <summary>
    /// The salt gives one particle separate values for delay, angle, speed and so on; reusing a
    /// salt within an effect would tie two of them together. The largest offset in use, 23 * 131 +
    /// 5 = 3018, stays below 7919, so neighbouring seeds share no inputs. The formulas below treat
    /// the result as a fraction from 0 to 1.
    /// </summary>
    private static float H(int seed, int i, int salt) => WorldPictures.Hash(seed * 7919 + i * 131 + salt);

    public void Draw(ParticleEffect pe, View view, double now)
    {
        float e = pe.Elapsed(now);
        if (e < 0f) return;
        Vector3 p = pe.Transform.Position;
        Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
        float unit = view.PixelsPerUnit * pe.Scale;
        // The floor keeps a zero duration from dividing by zero below.
        float life = MathF.Max(0.05f, pe.Duration);
        // Progress stays at 1 once the duration has passed, where Burst and Splash have faded to
        // nothing.
        float u = Math.Clamp(e / life, 0f, 1f);
        switch (pe.Kind)
        {
            case ParticleKinds.Glow: Glow(pe, c, unit, e, u); break;
            case ParticleKinds.Shower:
            case ParticleKinds.Pearls: Shower(pe, c, unit, e); break;
            case ParticleKinds.Splash: Splash(pe, c, unit, u); break;
            case ParticleKinds.MapSparkle: MapMotes(pe, c, unit, e); break;
            case ParticleKinds.Bubbles: Bubbles(pe, c, unit, e); break;
            case ParticleKinds.Burst: Burst(pe, c, unit, u); break;
            // A kind without its own case still shows, as a sparkle.
            default: Sparkle(pe, c, unit, e); break;
        }
    }

    private void Glow(ParticleEffect pe, Vector2 c, float unit, float e, float u)
    {
        // A glow that does not loop holds full strength for two thirds of its life, then fades: at
        // u = 0.9 it is at 0.3.
        float fade = pe.Loop ? 1f : MathF.Min(1f, (1f - u) * 3f);
        float pulse = Gentle ? 0.9f : 0.8f + 0.2f * MathF.Sin(e * 6f);
        PictureAtlas.Picture soft = _atlas.Get(EffectPictures.Soft);
        PictureAtlas.Picture shaft = _atlas.Get(EffectPictures.Shaft);
        float size = unit * 2.4f * pulse;
        PictureDraw.Draw(soft, 0, c, new Vector2(size, size), 0f, false, PictureDraw.Tint(pe.Color, 0.7f * fade));
        for (int i = 0; i < 8; i++)
        {
            float ang = i * 45f + e * 30f;
            float r = unit * 0.9f;
            float rad = ang * MathF.PI / 180f;
            // Angle 0 points up and grows clockwise, as the picture's rotation does. Half a length
            // out from the centre puts each shaft's inner end on it.
            var at = c + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * r * 0.5f;
            PictureDraw.Draw(shaft, 0, at, new Vector2(unit * 0.35f, r), ang, false, PictureDraw.Tint(pe.Color, 0.9f * fade));
        }
    }

    private void Shower(ParticleEffect pe, Vector2 c, float unit, float e)
    {
        PictureAtlas.Picture pearl = _atlas.Get(SpriteNames.Pearl), coin = _atlas.Get(EffectPictures.Coin);
        for (int i = 0; i < 24; i++)
        {
            float delay = H(pe.Seed, i, 1) * 0.4f;
            float t = e - delay;
            if (t < 0f) continue;
            float ang = (H(pe.Seed, i, 2) - 0.5f) * 2.2f;
            float speed = unit * (2.5f + H(pe.Seed, i, 3) * 2.5f);
            // Thrown up and out, then sinking slowly as things do in water.
            float x = MathF.Sin(ang) * speed * t;
            // Here y is upward and is negated when drawn. Thrown straight up at 4 units a second,
            // a piece peaks 1.6 units high after 0.8 seconds.
            float y = MathF.Cos(ang) * speed * t - 0.5f * unit * 5f * t * t;
            // Full until 0.6 seconds after its own start and gone at 1.6, whatever the effect's
            // duration.
            float alpha = Math.Clamp(1.6f - t, 0f, 1f);
            if (alpha <= 0f) continue;
            float s = unit * (0.22f + H(pe.Seed, i, 4) * 0.16f);
            PictureDraw.Draw(i % 3 == 0 ? pearl : coin, 0, c + new Vector2(x, -y), new Vector2(s, s), t * 200f * (H(pe.Seed, i, 5) - 0.5f), false, Blending.Premultiplied(255, 255, 255, alpha));
        }
    }

    private void MapMotes(ParticleEffect pe, Vector2 c, float unit, float e)
    {
        PictureAtlas.Picture spark = _atlas.Get(EffectPictures.Spark);
        for (int i = 0; i < 20; i++)
        {
            // The hash staggers the motes along a repeating cycle of about 1.7 seconds. Each has
            // faded out by the time it wraps back to the bottom.
            float t = (e * 0.6f + H(pe.Seed, i, 1)) % 1f;
            float ang = t * 9f + i;
            float r = unit * (0.2f + t * 0.7f);
            var at = c + new Vector2(MathF.Cos(ang) * r, -t * unit * 1.6f);
            float s = unit * 0.3f * (1f - t * 0.6f);
            PictureDraw.Draw(spark, 0, at, new Vector2(s, s), ang * 30f, false, PictureDraw.Tint(Palette.Gold, 1f - t));
        }
    }

    private void Bubbles(ParticleEffect pe, Vector2 c, float unit, float e)
    {
        PictureAtlas.Picture bubble = _atlas.Get(SpriteNames.Bubble);
        for (int i = 0; i < 12; i++)
        {
            float t = (e * 0.5f + H(pe.Seed, i, 1)) % 1f;
            float x = (H(pe.Seed, i, 2) - 0.5f) * unit + MathF.Sin(t * 12f + i) * unit * 0.1f;
            float y = t * unit * 2f;
            float s = unit * (0.12f + H(pe.Seed, i, 3) * 0.18f);
            // Squaring keeps a bubble visible for most of its rise: 0.75 at halfway, 0 at the
            // wrap.
            PictureDraw.Draw(bubble, 0, c + new Vector2(x, -y), new Vector2(s, s), 0f, false, Blending.Premultiplied(255, 255, 255, 1f - t * t));
        }
    }

    private void Burst(ParticleEffect pe, Vector2 c, float unit, float u)
    {
        PictureAtlas.Picture ring = _atlas.Get(SpriteNames.Ring), spark = _atlas.Get(EffectPictures.Spark);
        float s = unit * (0.4f + u * 2.2f);
        float fade = Gentle ? 0.35f : 1f;
        PictureDraw.Draw(ring, 0, c, new Vector2(s, s), 0f, false, PictureDraw.Tint(pe.Color, (1f - u) * fade));
        for (int i = 0; i < 14; i++)
        {
            float ang = H(pe.Seed, i, 1) * MathF.Tau;
            float r = unit * u * (0.8f + H(pe.Seed, i, 2) * 1.2f);
            PictureDraw.Draw(spark, 0, c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r, new Vector2(unit * 0.3f, unit * 0.3f), 0f, false, PictureDraw.Tint(pe.Color, (1f - u) * fade));
        }
    }

    private void Splash(ParticleEffect pe, Vector2 c, float unit, float u)
    {
        PictureAtlas.Picture ring = _atlas.Get(SpriteNames.Ring), bubble = _atlas.Get(SpriteNames.Bubble);
        float s = unit * (0.6f + u * 2.4f);
        PictureDraw.Draw(ring, 0, c, new Vector2(s, s * 0.45f), 0f, false, Blending.Premultiplied(236, 250, 252, (1f - u) * 0.9f));
        for (int i = 0; i < 16; i++)
        {
            float ang = (H(pe.Seed, i, 1) - 0.5f) * 2.6f;
            float speed = unit * (1.5f + H(pe.Seed, i, 2) * 2f);
            // Progress stands in for time: at a speed of 3 units, a drop going straight up peaks
            // at u = 0.5 and is back at its starting height at u = 1.
            float x = MathF.Sin(ang) * speed * u, y = MathF.Cos(ang) * speed * u - unit * 3f * u * u;
            float d = unit * (0.1f + H(pe.Seed, i, 3) * 0.16f);
            PictureDraw.Draw(bubble, 0, c + new Vector2(x, -y), new Vector2(d, d), 0f, false, Blending.Premultiplied(255, 255, 255, 1f - u));
        }
    }

    private void Sparkle(ParticleEffect pe, Vector2 c, float unit, float e)
    {
        PictureAtlas.Picture spark = _atlas.Get(EffectPictures.Spark);
        for (int i = 0; i < 10; i++)
        {
            float t = (e * 1.2f + H(pe.Seed, i, 1)) % 1f;
            float x = (H(pe.Seed, i, 2) - 0.5f) * unit * 1.6f, y = (H(pe.Seed, i, 3) - 0.5f) * unit * 1.6f;
            // Size and tint both follow a half sine, zero at either end of the cycle, so a spark
            // restarts without a pop.
            float s = unit * 0.35f * MathF.Sin(t * MathF.PI);
            PictureDraw.Draw(spark, 0, c + new Vector2(x, y), new Vector2(s, s), t * 90f, false, PictureDraw.Tint(pe.Color, MathF.Sin(t * MathF.PI)));
        }
    }
}
