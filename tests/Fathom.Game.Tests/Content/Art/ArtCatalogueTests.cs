/*
 * Checks the drawn pictures against what the game's tables ask for: sprite names, the diver's rig,
 * sprite sizes, idle timing, lamp beam and water colours. SpriteConstants reflects over
 * SpriteNames and yields a label and a value for each string constant and each string array
 * element, so a newly added name is tested without editing this class. Two tests walk that list,
 * one looking names up in PictureBook and one comparing proportions with ArtSizes. The others
 * query the catalogue's classes directly.
 */
using System.Reflection;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Content.Art;

/// <summary>The picture catalogue covers every name the game can ask for, in the proportions it asks for.</summary>
public class ArtCatalogueTests
{
    // Every name the game asks for: the constants, and each band's lists of pictures (not the worlds' names).
    private static IEnumerable<(string Field, string Value)> SpriteConstants() =>
        typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .Concat(typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.FieldType == typeof(string[]) && f.Name != nameof(SpriteNames.BandWorlds))
                .SelectMany(f => ((string[])f.GetValue(null)!).Select((v, i) => ($"{f.Name}[{i}]", v))));

    [Fact]
    public void Every_band_has_its_own_pieces_and_far_silhouettes()
    {
        string[][] lists = [SpriteNames.BandBoulders, SpriteNames.BandLedges, SpriteNames.BandCorals, SpriteNames.BandWalls, SpriteNames.BandFrames];
        foreach (string[] l in lists)
        {
            // The lists are read by band index, so each must be as long as BandWorlds; a repeated
            // entry would make two bands share a picture.
            Assert.Equal(SpriteNames.BandWorlds.Length, l.Length);
            Assert.Equal(l.Length, l.Distinct().Count());
        }
        for (int b = 0; b < SpriteNames.BandWorlds.Length; b++)
            for (int v = 0; v < BandPictures.BackdropsPerBand; v++)
                Assert.True(PictureBook.Contains(BandPictures.BackdropName(b, v)), BandPictures.BackdropName(b, v));
        // The endless band wears the abyss's.
        Assert.Equal(SpriteNames.BandLedges[5], SpriteNames.ForBand(SpriteNames.BandLedges, 6));
        Assert.Equal(BandPictures.BackdropName(5, 1), BandPictures.BackdropName(6, 1));
    }

    [Fact]
    public void The_lamps_beam_is_long_ahead_and_short_behind()
    {
        // Angles are in radians: -π/2 points along the beam and π/2 straight behind it.
        float ahead = EffectPictures.LitReach(-MathF.PI / 2f), behind = EffectPictures.LitReach(MathF.PI / 2f);
        Assert.Equal(EffectPictures.ConeLength, ahead, 3);
        Assert.Equal(EffectPictures.ConeClearing, behind, 3);
        // Softly narrowing towards the beam's edge, never beyond it.
        float half = EffectPictures.ConeHalfAngle * MathF.PI / 180f;
        Assert.InRange(EffectPictures.LitReach(-MathF.PI / 2f + half * 0.5f), EffectPictures.ConeClearing, ahead);
        // One per cent past the half angle the reach must already be down to the clearing, so the
        // narrowing has to finish at the edge.
        Assert.Equal(EffectPictures.ConeClearing, EffectPictures.LitReach(-MathF.PI / 2f + half * 1.01f), 3);
    }

    [Fact]
    public void Every_sprite_name_has_a_picture()
    {
        var missing = new List<string>();
        foreach ((string field, string value) in SpriteConstants())
        {
            // A constant whose name ends in Prefix is no picture by itself: the game's names are
            // the value with a number appended, so each number from 0 to Pieces - 1 is looked up
            // instead.
            if (field.EndsWith("Prefix", StringComparison.Ordinal))
            {
                for (int i = 0; i < MapPictures.Pieces; i++)
                    if (!PictureBook.Contains(value + i)) missing.Add($"{field}+{i} ({value}{i})");
                continue;
            }
            if (!PictureBook.Contains(value)) missing.Add($"{field} ({value})");
        }
        Assert.Empty(missing);
        // A made-up name must be refused, or the check above would prove nothing.
        Assert.False(PictureBook.Contains("creature/no-such-thing"));
    }

    [Fact]
    public void Every_diver_part_of_every_skin_has_a_picture()
    {
        SkeletalRig rig = DiverRig.Create();
        // Both sides are sorted because only the set of names matters here, not the order in which
        // the dictionary lists them.
        Assert.Equal(DiverRig.Skins.OrderBy(s => s), rig.Skins.Keys.OrderBy(s => s));
        Assert.Equal(DiverRig.Animations.OrderBy(s => s), rig.Animations.Keys.OrderBy(s => s));
        foreach ((string skin, var slots) in rig.Skins)
            foreach ((string slot, (int bone, Attachment a)) in slots)
            {
                Assert.True(PictureBook.Contains(a.Sprite), $"{skin}/{slot}: no picture '{a.Sprite}'");
                Assert.InRange(bone, 0, rig.Bones.Count - 1);
            }
    }

    [Fact]
    public void Skins_differ_in_shape_not_only_in_colour()
    {
        // Each skin's set of part pictures is its own, and the free diver wears one fin where the others wear two.
        SkeletalRig rig = DiverRig.Create();
        // One set of sprite names per skin; the loops below compare each pair and demand an empty
        // intersection, so even a single shared part fails.
        var sprites = rig.Skins.ToDictionary(kv => kv.Key, kv => kv.Value.Values.Select(v => v.Attachment.Sprite).ToHashSet());
        foreach (string a in DiverRig.Skins)
            foreach (string b in DiverRig.Skins)
                if (a != b) Assert.Empty(sprites[a].Intersect(sprites[b]));
        Assert.False(rig.Skins["Breath"].ContainsKey("finR"));
        Assert.True(rig.Skins["Standard"].ContainsKey("finR"));
    }

    [Fact]
    public void World_pictures_are_painted_in_the_proportions_the_scene_uses()
    {
        foreach ((string _, string name) in SpriteConstants())
        {
            // Names without a listed size have no proportions to compare and are passed over.
            if (!ArtSizes.Has(name)) continue;
            PictureRecipe recipe = PictureBook.Find(name)!;
            // The painted ratio is divided by the sprite's ratio, so 1 is a perfect match. For a
            // 1x2 sprite, 101x200 pixels gives 0.505 / 0.5 = 1.01 and passes, while 102x200 gives
            // 1.02 and fails.
            var size = ArtSizes.Of(name);
            // Whole pixels round the proportions a little; a stretched picture is off by far more.
            float ratio = recipe.Width / (float)recipe.Height / (size.X / size.Y);
            Assert.True(ratio is > 0.985f and < 1.015f, $"{name}: painted {recipe.Width}x{recipe.Height} for a {size.X}x{size.Y} sprite");
        }
    }

    /// <summary>
    /// With 12 frames in one second, 0.49 s is 5.88 frames in, so frame 5. A phase of 0.5 adds half
    /// a loop and gives 6, time -0.25 wraps round to 0.75 and gives 9, and a time of exactly 1
    /// starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, 0)]
    [InlineData(0.49, 0f, 5)]
    [InlineData(1.0, 0f, 0)]
    [InlineData(0.0, 0.5f, 6)]
    [InlineData(-0.25, 0f, 9)]
    [InlineData(0.999999, 0f, 11)]
    public void Idle_loops_pick_their_frame_from_time_and_phase(double time, float phase, int frame)
    {
        var recipe = new PictureRecipe("t", 8, 8, _ => { }, Frames: 12, Seconds: 1f);
        Assert.Equal(frame, recipe.FrameAt(time, phase));
        Assert.Equal(0, (recipe with { Frames = 1 }).FrameAt(time, phase));
    }

    [Fact]
    public void Water_darkens_band_by_band()
    {
        // Weighted brightness, so that a change of hue between bands does not count as lighter
        // water unless the colour as a whole gets brighter.
        float Lum(Rgba c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float last = float.MaxValue;
        for (float y = 0f; y >= -2000f; y -= 50f)
        {
            float l = Lum(Palette.WaterAt(y));
            // Equal brightness is allowed, and the 0.01 absorbs rounding.
            Assert.True(l <= last + 0.01f, $"water at {y} is lighter than above it");
            last = l;
        }
        Assert.Equal(0, Palette.BandIndex(-130f));
        // A boundary depth belongs to the band above it: -130 is still band 0, and the next band
        // starts just below.
        Assert.Equal(1, Palette.BandIndex(-130.01f));
        Assert.Equal(5, Palette.BandIndex(-1370f));
        Assert.Equal(6, Palette.BandIndex(-1371f));
    }
}
