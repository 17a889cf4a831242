/*
 * Plays through runs and checks which band card is shown and which stings sound. `Watch` swaps in
 * recognisable clips and turns on audio recording; it has to come before `StartRun`, or the first
 * band's sting would be missed. After that, each test moves the diver with `PlaceDiver`, lets
 * `Run` advance time and collect stings into one list, and reads the card through `Line`.
 */
using Fathom.Game.Audio;
using Fathom.Game.Hud;
using Fathom.Game.Tests.Run;
using Fathom.Host.Audio;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Counters;

/// <summary>Each band is named with its depth the first time a run enters it, and its sting plays once.</summary>
public sealed class BandCardTests
{
    /// <summary>
    /// Each clip carries its index in its name, so a log entry tells which band's sting was played.
    /// The card is looked up among inactive objects too, as it may be hidden at this point.
    /// </summary>
    private static (BandCard Card, List<string> Stings) Watch(RunFixture f)
    {
        SoundManager m = SoundManager.instance!;
        AudioClip Clip(int i) => new("Sting" + i, [1, 2, 1], 44100);
        m.Sting = [Clip(0), Clip(1), Clip(2), Clip(3), Clip(4), Clip(5)];
        BandCard card = f.Host.Objects.FindIncludingInactive("BandCard")!.GetComponent<BandCard>()!;
        f.Host.Audio.Recording = true;
        return (card, new List<string>());
    }

    /// <summary>Runs frames for a while, noting every sting queued.</summary>
    private static void Run(RunFixture f, List<string> stings, double seconds)
    {
        // Clearing the log after reading it keeps a sting from being counted again by the next
        // call.
        f.Seconds(seconds);
        foreach (string e in f.Host.Audio.EventLog)
            if (e.StartsWith("oneshot Sting", StringComparison.Ordinal)) stings.Add(e["oneshot ".Length..]);
        f.Host.Audio.ClearLog();
    }

    /// <summary>
    /// A hidden card reads as empty, whatever text it still holds from the last band.
    /// </summary>
    private static string Line(BandCard c) => c.Card!.ActiveInHierarchy ? c.Text!.Text : "";

    [Fact]
    public void Entering_a_band_shows_its_name_and_depth_and_plays_its_sting_once()
    {
        using var f = new RunFixture();
        f.UseTestTemplates(deepest: 3);
        (BandCard card, List<string> stings) = Watch(f);
        f.StartRun();
        f.Still();
        Run(f, stings, 1);
        Assert.Equal("The Kelp Shallows, 0 m", Line(card));

        f.PlaceDiver(-200f);
        Run(f, stings, 1);
        // The figure is the band's own depth and not the diver's coordinate: y -200 shows 260 m.
        Assert.Equal("The Coral Shelves, 260 m", Line(card));
        Run(f, stings, 4);
        Assert.Equal("", Line(card));

        // Back up into band 1 and down again: nothing is named twice in one run.
        f.PlaceDiver(-100f);
        Run(f, stings, 0.5);
        f.PlaceDiver(-200f);
        Run(f, stings, 1);
        Assert.Equal("", Line(card));
        Assert.Equal(["Sting0", "Sting1"], stings);
    }

    [Fact]
    public void Two_bands_crossed_at_once_name_only_the_deeper_and_the_endless_band_has_a_card_but_no_sting()
    {
        using var f = new RunFixture();
        f.UseTestTemplates(deepest: 3);
        (BandCard card, List<string> stings) = Watch(f);
        f.StartRun();
        f.Still();
        Run(f, stings, 1);
        f.PlaceDiver(-475f);
        f.Frames(2);
        f.PlaceDiver(-480f);
        Run(f, stings, 1);
        Assert.Equal("The Twilight Shelf, 950 m", Line(card));
        f.PlaceDiver(-1400f);
        Run(f, stings, 1);
        Assert.Equal("The Endless Deep, 2740 m", Line(card));
        // The gap between 0 and 3 shows that bands passed over stay silent, and the endless band
        // adds no entry although its card appeared.
        Assert.Equal(["Sting0", "Sting3"], stings);
    }
}
