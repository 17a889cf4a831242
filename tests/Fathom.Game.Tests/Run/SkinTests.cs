/*
 * Checks which skin and outfit number the diver takes from the stored OutfitName when the Map
 * scene loads, and what ChangeSkin does to the speeds during a run. The outfit has to be saved
 * first and the scene loaded again, because the fixture has already started its game by then.
 */
using Fathom.Game.Core;

namespace Fathom.Game.Tests.Run;

public sealed class SkinTests
{
    [Theory]
    [InlineData(0, "Girl", 0)]
    [InlineData(4, "???", 4)]
    [InlineData(7, "Standard", 1)]
    [InlineData(-1, "Standard", 1)]
    public void The_stored_outfit_sets_the_skin_and_an_unknown_number_shows_the_standard_one(int stored, string skin, int shown)
    {
        using (var setup = new RunFixture())
        {
            setup.GM.OutfitName = stored;
            setup.GM.Save();
            using var f = Reopen(setup);
            Assert.Equal(skin, f.Diver.skeleton!.Skin);
            Assert.Equal(shown, f.Diver.CurrentOutfit);
            // The stored number stays until the player browses.
            Assert.Equal(stored, f.GM.OutfitName);
        }
    }

    private static RunFixture Reopen(RunFixture f)
    {
        f.Host.Scenes.Load("Map");
        f.Frames(2);
        return f;
    }

    [Fact]
    public void A_known_skin_resets_the_speeds_even_mid_run_and_an_unknown_one_leaves_them()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Seconds(3);
        Assert.True(f.Diver.CurrentSpeed > 3f);
        // The unknown skin 5 left the speed gained by sinking; 2 is known and puts both speeds
        // back to 3.
        f.Diver.ChangeSkin(5);
        Assert.True(f.Diver.CurrentSpeed > 3f);
        f.Diver.ChangeSkin(2);
        Assert.Equal("Breath", f.Diver.skeleton!.Skin);
        Assert.Equal(3f, f.Diver.CurrentSpeed);
        Assert.Equal(3f, f.Diver.StartingSpeed);
    }
}
