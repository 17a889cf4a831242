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

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_band_without_a_sting_plays_nothing(int band) => Assert.Empty(Played(m => m.BandSting(band)));

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        _f.Manager.Hit = null;
        _f.Manager.Sting = [];
        Assert.Empty(Played(m => m.HitSound()));
        Assert.Empty(Played(m => m.BandSting(0)));
    }
}
