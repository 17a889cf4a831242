namespace Fathom.Game.Progress;

/// <summary>The dive in progress, counted as it goes (the journal closes it at the game over).</summary>
public sealed class DiveTally
{
    public bool Open;
    public bool Daily;

    /// <summary>A daily dive that counts for the day (its first try); later tries are practice.</summary>
    public bool Scored;

    public int Seed;

    /// <summary>The date a daily dive belongs to (the day it started).</summary>
    public DateOnly DailyDate;

    /// <summary>The distance when the diver started swimming (a checkpoint dive starts deep).</summary>
    public int StartMetres = -1;
    public int Metres;
    public int Pearls;
    public int Chests;
    public int Continues;
    public double Seconds;

    /// <summary>Deepest band entered: 0 for band 1 up to 6 for the endless band; -1 before the first.</summary>
    public int DeepestBand = -1;

    /// <summary>Pearls picked since the last band was entered.</summary>
    public int PearlsInBand;
    public int CleanBands;
    public int BandsAfterContinue;
    public int CreaturesPassed;

    public void Begin(bool daily, bool scored, int seed)
    {
        Open = true;
        Daily = daily;
        Scored = scored;
        Seed = seed;
        StartMetres = -1;
        Metres = Pearls = Chests = Continues = 0;
        Seconds = 0;
        DeepestBand = -1;
        PearlsInBand = CleanBands = BandsAfterContinue = CreaturesPassed = 0;
    }

    /// <summary>Metres actually swum in this dive.</summary>
    public int Swum => StartMetres < 0 ? 0 : Math.Max(0, Metres - StartMetres);
}
