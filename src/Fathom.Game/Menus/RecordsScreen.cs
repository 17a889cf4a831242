/*
 * Fills the records table and the statistics from the host's Journal whenever the screen is
 * enabled. Refresh does no sorting of the dives: row i shows record i, in the order the journal
 * holds them. Cells and statistics are matched to their labels by position only, so the label
 * arrays must follow the order of the arrays built in Refresh. The static helpers turn outfit
 * numbers, seconds and death counts into text.
 */
using System.Globalization;
using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>The "Records" screen: the ten deepest dives and the lifetime statistics, written each time it opens.</summary>
public sealed class RecordsScreen : Behaviour
{
    /// <summary>Row labels of the table: place, depth, band, pearls, outfit, date, seed.</summary>
    public TextLabel?[][] Rows = [];
    public TextLabel? Empty;
    public TextLabel?[] StatValues = [];

    public Rgba RowColor = new(214, 240, 255);
    public Rgba DailyColor = new(255, 206, 84);

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Journal journal = Journal.Of(Host);
        JournalData d = journal.Data;
        for (int i = 0; i < Rows.Length; i++)
        {
            TextLabel?[] row = Rows[i];
            // Rows beyond the last record get blank cells, which clears text left from an earlier
            // opening, such as before a progress reset.
            DiveRecord? r = i < d.Records.Count ? d.Records[i] : null;
            string[] cells = r is null ? ["", "", "", "", "", "", ""] :
            [
                DiveRecords.Ordinal(i + 1),
                // An assisted dive (a game speed below 100 %) is starred; the legend says so.
                r.Depth.ToString("N0", Culture) + (r.Speed < 100 ? " m*" : " m"),
                // The column says "Band"; the cell gives its number (or "Endless").
                r.Band == "endless" ? "Endless" : r.Band,
                r.Pearls.ToString("N0", Culture),
                OutfitName(r.Outfit),
                r.Date.ToString("d MMM", Culture),
                r.Seed.ToString(Culture),
            ];
            // Stops at the shorter of the two, so a row with fewer labels just drops its last
            // columns.
            for (int c = 0; c < row.Length && c < cells.Length; c++)
            {
                if (row[c] is not { } label) continue;
                label.Text = cells[c];
                // The place column keeps its own colour. The others are set every time, so a row
                // that held a daily dive goes back to RowColor when another record takes it.
                if (c > 0) label.Color = r is { Daily: true } ? DailyColor : RowColor;
            }
        }
        if (Empty is not null) Empty.Text = d.Records.Count == 0 ? "No dives yet: your deepest ten will be listed here." : "";

        LifetimeStats s = d.Stats;
        string[] values =
        [
            s.Dives.ToString("N0", Culture),
            s.Metres.ToString("N0", Culture) + " m",
            s.PearlsFound.ToString("N0", Culture) + " / " + s.PearlsSpent.ToString("N0", Culture),
            s.Chests.ToString("N0", Culture),
            s.Continues.ToString("N0", Culture),
            Duration(s.SecondsUnderWater),
            journal.Goals.Tier.ToString(Culture) + " · " + d.Goals.Met.ToString("N0", Culture) + " met",
            d.Daily.DaysPlayed.ToString("N0", Culture),
            Deaths(s),
        ];
        for (int i = 0; i < StatValues.Length && i < values.Length; i++)
            if (StatValues[i] is { } label) label.Text = values[i];
    }

    /// <summary>
    /// The unsigned comparison also turns away negative numbers, which become very large, so they
    /// give "-" like those past the end.
    /// </summary>
    public static string OutfitName(int outfit) =>
        (uint)outfit < (uint)Player.SkinNames.Length ? Player.SkinNames[outfit] switch { "???" => "Mystery", var n => n } : "-";

    /// <summary>"2 h 05 min", "12 min", "40 s".</summary>
    public static string Duration(double seconds)
    {
        // Negative time counts as 0 and fractions are dropped, so 59.9 gives "59 s". 7500 seconds
        // are 125 minutes, shown as "2 h 05 min".
        long s = (long)Math.Max(0, seconds);
        if (s < 60) return s.ToString(Culture) + " s";
        long min = s / 60;
        return min < 60 ? min.ToString(Culture) + " min" : (min / 60).ToString(Culture) + " h " + (min % 60).ToString("00", Culture) + " min";
    }

    /// <summary>The three most common causes, "shark 4 · rock 2 · jelly 1".</summary>
    public static string Deaths(LifetimeStats s)
    {
        if (s.Deaths.Count == 0) return "none yet";
        var list = new List<KeyValuePair<string, long>>(s.Deaths);
        // Highest count first; equal counts go by ordinal name, so the text does not depend on the
        // order the causes are stored in. The sort works on a copy and leaves the statistics as
        // they are.
        list.Sort(static (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        var parts = new List<string>();
        for (int i = 0; i < list.Count && i < 3; i++) parts.Add(list[i].Key + " " + list[i].Value.ToString("N0", Culture));
        return string.Join(" · ", parts);
    }
}
