/*
 * Calls the sound manager's hooks directly and inspects the one-shots they queue on the host's
 * audio, without running a frame in between. A test drains the queue, calls the hook, then takes
 * what was added, so sounds from the fixture's start-up don't count. Clip name, pan, volume and
 * ducking are read from the taken shots.
 */
using Fathom.Game.Audio;
using Fathom.Host.Audio;

namespace Fathom.Game.Tests.Audio;

/// <summary>The one-shot hooks other parts of the game call: each plays its own clip, and a wrong band plays nothing.</summary>
public sealed class CueHookTests : IDisposable
{
    private readonly SoundFixture _f = new();

    public void Dispose() => _f.Dispose();

    private List<string> Played(Action<SoundManager> call)
    {
        // The first take empties the queue and its result is thrown away. Without that, or without
        // the Clear, earlier sounds would be reported as the hook's.
        var taken = new List<OneShot>();
        _f.Host.Audio.TakeOneShots(taken);
        call(_f.Manager);
        taken.Clear();
        _f.Host.Audio.TakeOneShots(taken);
        return taken.Select(s => s.Clip.Name).ToList();
    }

    [Fact]
    public void Each_hook_plays_its_clip_once()
    {
        Assert.Equal(["Hit"], Played(m => m.HitSound()));
        Assert.Equal(["Click"], Played(m => m.ButtonSound()));
        Assert.Equal(["GoalMet"], Played(m => m.GoalSound()));
        Assert.Equal(["BestLine"], Played(m => m.BestLineSound()));
        for (int band = 0; band < 6; band++)
            Assert.Equal(["Sting" + band], Played(m => m.BandSting(band)));
    }

    [Fact]
    public void Pearls_and_the_shark_are_heard_from_their_side_of_the_screen_and_key_cues_dip_the_music()
    {
        var cam = _f.Host.CreateObject("Camera").AddComponent<Fathom.Host.Rendering.Camera>();
        // Half the visible width is the yardstick for pan: a sound at the screen's edge gets the
        // full PanWidth, and one four half-widths out gets no more than that. The splash is called
        // without a position and stays centred.
        float half = cam.HalfWidth;
        var taken = new List<OneShot>();
        _f.Host.Audio.TakeOneShots(taken);
        taken.Clear();
        _f.Manager.CoinSound(new System.Numerics.Vector3(half, -3f, 0f));
        _f.Manager.PlaySharkS(new System.Numerics.Vector3(-4 * half, 0f, 0f));
        _f.Manager.CoinSound(new System.Numerics.Vector3(0f, 0f, 0f));
        _f.Manager.SplashSound();
        _f.Host.Audio.TakeOneShots(taken);
        Assert.Equal([SoundManager.PanWidth, -SoundManager.PanWidth, 0f, 0f], taken.Select(t => t.Pan));
        Assert.Equal([false, true, false, true], taken.Select(t => t.Ducks));
        Assert.Equal(SoundManager.CoinVolume, taken[0].Volume);
    }

    /// <summary>
    /// The two values just outside the valid bands 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_band_without_a_sting_plays_nothing(int band) => Assert.Empty(Played(m => m.BandSting(band)));

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        // Covers both ways a clip can be absent, a null field and an array too short for the
        // index. The arrays belong to this test's own manager, so the shared library is untouched.
        _f.Manager.Hit = null;
        _f.Manager.Sting = [];
        Assert.Empty(Played(m => m.HitSound()));
        Assert.Empty(Played(m => m.BandSting(0)));
    }
}
