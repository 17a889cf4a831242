using Fathom.Game.Progress;
using Fathom.Game.Progress.Goals;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Headless;

/// <summary>One active goal as the report shows it.</summary>
public sealed record GoalReport(string Id, string Kind, string Text, long Progress, long Target, bool Met, int Reward);

/// <summary>The report's "goals": the three active goals with their progress, goals met over the player's life, the tier.</summary>
public sealed record GoalsReport(List<GoalReport> Active, int Met, int Tier);

/// <summary>One entry of the records table; <see cref="Depth"/> is in metres, as the game shows it.</summary>
public sealed record RecordReport(long Id, int Depth, int Pearls, string Band, int Outfit, string Date, int Seed, bool Daily);

/// <summary>The report's "daily": today's date and seed, the scored try's best (null before it), days played.</summary>
public sealed record DailyReport(string Date, int Seed, int? Best, int Tries, int DaysPlayed);

internal static class JournalReport
{
    public static GoalsReport Goals(Journal j)
    {
        var active = new List<GoalReport>();
        GoalBook book = j.Goals;
        for (int i = 0; i < GoalState.Slots; i++)
        {
            if (book.Slot(i) is not { } slot || book.Def(i) is not { } def) continue;
            active.Add(new GoalReport(def.Id, Camel(def.Kind.ToString()), def.TextAt(book.Tier), slot.Progress, def.TargetAt(book.Tier), slot.Met, def.RewardAt(book.Tier)));
        }
        return new GoalsReport(active, j.Data.Goals.Met, book.Tier);
    }

    public static List<RecordReport> Records(JournalData d)
    {
        var list = new List<RecordReport>(d.Records.Count);
        foreach (DiveRecord r in d.Records)
            list.Add(new RecordReport(r.Id, r.Depth, r.Pearls, r.Band, r.Outfit, r.Date.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), r.Seed, r.Daily));
        return list;
    }

    public static DailyReport Daily(Journal j)
    {
        DateOnly today = j.Today;
        DailyDay? day = j.Data.Daily.Find(today);
        return new DailyReport(today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), DailyDive.SeedOf(today), day?.Best, day?.Tries ?? 0, j.Data.Daily.DaysPlayed);
    }

    public static string Camel(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];

    public static void Fill(HeadlessReport report, GameHost host)
    {
        Journal j = Journal.Of(host);
        report.Goals = Goals(j);
        report.Records = Records(j.Data);
        report.Daily = Daily(j);
    }
}
