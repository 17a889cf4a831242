/*
 * Runs the paint routine of each recipe in PictureBook without a graphics device, to catch recipes
 * that throw or draw nothing. CountingPainter stands in for the real painter: its drawing calls
 * only raise a counter, which the test clears before each pass.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Content.Art;

/// <summary>The picture recipes run headless, through a painter that only counts what they ask for.</summary>
public class RecipeTests
{
    /// <summary>
    /// Shapes, OutlinePass and T are set by the test before each Paint call. Details and Body draw
    /// nothing themselves, so they leave the count alone.
    /// </summary>
    private sealed class CountingPainter : IPainter
    {
        public int Shapes;
        public bool OutlinePass { get; set; }
        public float T { get; set; }
        /// <summary>
        /// A real sine rather than a constant, so recipes get the varying values they compute
        /// shapes from; at T = 0.25 with the defaults it returns 1.
        /// </summary>
        public float Wave(float cycles = 1f, float offset = 0f) => MathF.Sin((T * cycles + offset) * MathF.Tau);
        public void Details() { }
        public void Body() { }
        public void Ellipse(float cx, float cy, float rx, float ry, Rgba c, float rotDeg = 0f) => Shapes++;
        public void Circle(float cx, float cy, float r, Rgba c) => Shapes++;
        public void Poly(Rgba c, params Vector2[] points) => Shapes++;
        public void Tri(Rgba c, Vector2 a, Vector2 b, Vector2 d) => Shapes++;
        public void Rect(float x0, float y0, float x1, float y1, Rgba c) => Shapes++;
        public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba c) => Shapes++;
        public void Capsule(Vector2 a, Vector2 b, float radius, Rgba c) => Shapes++;
        public void Tapered(Vector2 a, Vector2 b, float ra, float rb, Rgba c) => Shapes++;
        public void Stroke(ReadOnlySpan<Vector2> points, float r0, float r1, Rgba c) => Shapes++;
        public void Ring(float cx, float cy, float r, float thickness, Rgba c, float startDeg = 0f, float endDeg = 360f) => Shapes++;
        public void Glow(float cx, float cy, float r, Rgba c) => Shapes++;
        public void Gradient(float x0, float y0, float x1, float y1, Rgba top, Rgba bottom) => Shapes++;
        public void GradientH(float x0, float y0, float x1, float y1, Rgba left, Rgba right) => Shapes++;
    }

    [Fact]
    public void Every_recipe_paints_every_frame_in_both_passes()
    {
        var blank = new List<string>();
        var painter = new CountingPainter();
        foreach (PictureRecipe r in PictureBook.All)
        {
            Assert.True(r.Width > 0 && r.Height > 0 && r.Frames >= 1, r.Name);
            for (int f = 0; f < r.Frames; f++)
                foreach (bool outline in new[] { true, false })
                {
                    painter.Shapes = 0;
                    painter.OutlinePass = outline;
                    // T is the fraction of the loop already played: with 4 frames it takes 0,
                    // 0.25, 0.5 and 0.75, and never reaches 1.
                    painter.T = (float)f / r.Frames;
                    r.Paint(painter);
                    // Only the colour pass must draw something; the outline pass may stay empty
                    // and just has to run without throwing.
                    if (!outline && painter.Shapes == 0) blank.Add($"{r.Name} frame {f}");
                }
        }
        Assert.Empty(blank);
    }
}
