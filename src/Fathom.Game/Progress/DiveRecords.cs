namespace Fathom.Game.Progress;

/// <summary>The records table: the ten deepest dives, deepest first; on a tie the earlier dive keeps its place.</summary>
public static class DiveRecords
{
    /// <summary>Band names as the table stores them, by band index (0 = band 1, 6 = the endless band).</summary>
    public static readonly string[] BandNames = ["1", "1.5", "2", "2.5", "3", "3.5", "endless"];

    public static readonly Comparison<DiveRecord> Deeper = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Id.CompareTo(b.Id);

    /// <summary>Gives the dive the next id and enters it when it is deep enough; returns its place (1 to 10) or 0.</summary>
    public static int Enter(JournalData d, DiveRecord dive) => Enter(d, dive, out _);

    /// <inheritdoc cref="Enter(JournalData, DiveRecord)"/>
    /// <param name="dropped">The entry the table let go to make room, if any.</param>
    public static int Enter(JournalData d, DiveRecord dive, out DiveRecord? dropped)
    {
        dropped = null;
        dive.Id = d.NextId++;
        int place = 0;
        while (place < d.Records.Count && d.Records[place].Depth >= dive.Depth) place++;
        if (place >= JournalData.TableSize) return 0;
        d.Records.Insert(place, dive);
        if (d.Records.Count > JournalData.TableSize)
        {
            dropped = d.Records[^1];
            d.Records.RemoveAt(d.Records.Count - 1);
        }
        return place + 1;
    }

    /// <summary>"1st", "2nd", "3rd", "4th" ... for the table's places.</summary>
    public static string Ordinal(int n) => n switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>How the game shows a band: "Band 2.5", "The endless deep".</summary>
    public static string BandTitle(string band) => band == "endless" ? "Endless" : "Band " + band;
}
