using System.Globalization;
using Equagrid.Engine;

namespace Equagrid;

/// <summary>One level solved: its degree and level (counted from 0), its time and the hints bought on it.</summary>
public readonly record struct Solve(int Degree, int Level, int Milliseconds, int Hints);

/// <summary>
/// The player's statistics, in a store of their own beside the progress store (the "stats" side
/// store, a file such as prefs.stats), so the progress store keeps only its own keys: each level's
/// best time, each degree's count of solves and their seconds together, for the mean, and the last
/// <see cref="RecentCount"/> levels solved. Values read from an edited file are taken only within
/// their ranges; everything else counts as absent.
/// </summary>
public static class Statistics
{
    public const string StoreName = "stats";

    /// <summary>What the store holds, for its messages.</summary>
    public const string Holds = "statistics";

    /// <summary>How many of the last solved levels are kept.</summary>
    public const int RecentCount = 10;

    private static IIntStore Store => Common.Host.SideStore(StoreName, Holds);

    private static string Degree(int degree) => Common.folderNames[degree];

    /// <summary>The stored key of a level's best time, such as "BEST_EASY_0".</summary>
    public static string BestKey(int degree, int level) => "BEST_" + Degree(degree) + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored keys of a degree's count of solves and of their seconds together.</summary>
    public static string SolvesKey(int degree) => "SOLVES_" + Degree(degree);

    public static string SecondsKey(int degree) => "SECONDS_" + Degree(degree);

    /// <summary>A field ("DEGREE", "LEVEL", "MS" or "HINTS") of the <paramref name="i"/>th level solved last, from 0.</summary>
    public static string RecentKey(int i, string field) => "RECENT_" + i.ToString(CultureInfo.InvariantCulture) + "_" + field;

    /// <summary>The best time of a level, in milliseconds; null while it is unsolved.</summary>
    public static int? Best(int degree, int level)
    {
        var key = BestKey(degree, level);
        return Store.HasKey(key) && Store.GetInt(key) >= 0 ? Store.GetInt(key) : null;
    }

    /// <summary>Keeps a solved level and says whether it beat the level's earlier best time.</summary>
    public static bool Record(Solve solve)
    {
        var store = Store;
        var earlier = Best(solve.Degree, solve.Level);
        if (earlier is null || solve.Milliseconds < earlier)
        {
            store.SetInt(BestKey(solve.Degree, solve.Level), solve.Milliseconds);
        }

        string solves = SolvesKey(solve.Degree), seconds = SecondsKey(solve.Degree);
        store.SetInt(solves, Saturated(Counted(store, solves) + 1L));
        store.SetInt(seconds, Saturated(Counted(store, seconds) + (solve.Milliseconds / 1000L)));
        var recent = Recent();
        recent.Insert(0, solve);
        for (var i = 0; i < Math.Min(recent.Count, RecentCount); i++)
        {
            store.SetInt(RecentKey(i, "DEGREE"), recent[i].Degree);
            store.SetInt(RecentKey(i, "LEVEL"), recent[i].Level);
            store.SetInt(RecentKey(i, "MS"), recent[i].Milliseconds);
            store.SetInt(RecentKey(i, "HINTS"), recent[i].Hints);
        }

        store.Save();
        return earlier is not null && solve.Milliseconds < earlier;
    }

    /// <summary>How many levels of the degree are solved.</summary>
    public static int Solved(int degree) => Enumerable.Range(0, Common.maxLevels[degree]).Count(level => Best(degree, level) is not null);

    /// <summary>The mean time of the degree's solves, in seconds; null before the first.</summary>
    public static int? MeanSeconds(int degree)
    {
        var solves = Counted(Store, SolvesKey(degree));
        return solves > 0 ? (int)(Counted(Store, SecondsKey(degree)) / solves) : null;
    }

    /// <summary>The last levels solved, the latest first.</summary>
    public static List<Solve> Recent()
    {
        var store = Store;
        var recent = new List<Solve>();
        for (var i = 0; i < RecentCount; i++)
        {
            int degree = store.GetInt(RecentKey(i, "DEGREE")), level = store.GetInt(RecentKey(i, "LEVEL"));
            int ms = store.GetInt(RecentKey(i, "MS")), hints = store.GetInt(RecentKey(i, "HINTS"));
            if (!store.HasKey(RecentKey(i, "MS")) || !Degrees.IsCode(degree) || level < 0 || level >= Common.maxLevels[degree] || ms < 0 || hints < 0)
            {
                break;
            }

            recent.Add(new Solve(degree, level, ms, hints));
        }

        return recent;
    }

    /// <summary>A time as minutes and seconds, such as 1:05; minutes go past 59.</summary>
    public static string Clock(long seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A count kept in the store; a negative one, which no run writes, counts as none.</summary>
    private static long Counted(IIntStore store, string key) => Math.Max(0, store.GetInt(key));

    private static int Saturated(long value) => (int)Math.Min(int.MaxValue, value);
}
