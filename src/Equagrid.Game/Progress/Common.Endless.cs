using System.Globalization;
using Equagrid.Engine;

namespace Equagrid;

/// <summary>The player's record of daily levels: the days in a row solved up to today or yesterday,
/// every day solved, and the last one.</summary>
public readonly record struct DailyRecord(int Streak, int DaysSolved, DateOnly? LastSolved)
{
    public bool SolvedOn(DateOnly day) => LastSolved == day;
}

public static partial class Common
{
    /// <summary>The store beside the store, "&lt;store&gt;.endless", that endless and daily play keep their progress in;
    /// the store itself keeps only its own keys.</summary>
    public const string ENDLESS_STORE = "endless";

    /// <summary>What the store of endless and daily play holds, for messages about it.</summary>
    public const string ENDLESS_STORE_HOLDS = "endless and daily progress";

    public const string KEY_DAILY_LAST_DAY = "DAILY_LAST_DAY";
    public const string KEY_DAILY_STREAK = "DAILY_STREAK";
    public const string KEY_DAILY_DAYS_SOLVED = "DAILY_DAYS_SOLVED";

    /// <summary>The endless level of a degree the player plays next, counted from 1.</summary>
    public static string EndlessLevelKey(int degree) => "ENDLESS_" + folderNames[degree] + "_LEVEL";

    /// <summary>The progress of endless and daily play; kept in memory only when the host keeps no such file.</summary>
    private static IIntStore EndlessStore => Host.SideStore(ENDLESS_STORE, ENDLESS_STORE_HOLDS);

    /// <summary>The endless level of <paramref name="degree"/> to play next, counted from 1; a stored value
    /// outside the endless levels (a file edited by hand) reads as the nearest one, with a warning.</summary>
    public static int GetEndlessLevel(int degree)
    {
        var store = EndlessStore;
        var key = EndlessLevelKey(degree);
        var level = store.HasKey(key) ? store.GetInt(key) : 1;
        var nearest = Math.Clamp(level, 1, LevelId.LastEndlessLevel);
        if (nearest != level)
        {
            Host.Log.Warning($"The stored endless level {level} of {folderNames[degree]} does not exist; playing endless level {nearest}.");
        }

        return nearest;
    }

    public static void SetEndlessLevel(int degree, int level)
    {
        EndlessStore.SetInt(EndlessLevelKey(degree), level);
        EndlessStore.Save();
    }

    /// <summary>The daily record as it stands on <paramref name="today"/>: a streak whose last day is neither
    /// today nor yesterday is over and reads 0. Values outside their range read as none.</summary>
    public static DailyRecord GetDailyRecord(DateOnly today)
    {
        var store = EndlessStore;
        var last = LastDailyDay(store);
        var alive = last is { } day && today.DayNumber - day.DayNumber is 0 or 1;
        return new DailyRecord(alive ? StoredDayCount(store, KEY_DAILY_STREAK) : 0, StoredDayCount(store, KEY_DAILY_DAYS_SOLVED), last);
    }

    /// <summary>Records the daily level of <paramref name="day"/> as solved; false when it pays and counts no
    /// more. A day pays and counts once whatever the clock does: a clock set back finds every day up to
    /// the last one solved closed, since the record keeps only the last one.</summary>
    public static bool RecordDailySolved(DateOnly day)
    {
        var store = EndlessStore;
        var last = LastDailyDay(store);
        if (last is { } closed && day <= closed)
        {
            return false;
        }

        var streak = last is { } before && day.DayNumber - before.DayNumber == 1 ? StoredDayCount(store, KEY_DAILY_STREAK) + 1 : 1;
        store.SetInt(KEY_DAILY_LAST_DAY, day.DayNumber - LevelId.FirstDay.DayNumber);
        store.SetInt(KEY_DAILY_STREAK, Math.Min(streak, DailyDays));
        store.SetInt(KEY_DAILY_DAYS_SOLVED, Math.Min(StoredDayCount(store, KEY_DAILY_DAYS_SOLVED) + 1, DailyDays));
        store.Save();
        return true;
    }

    /// <summary>The most IDs kept as solved, so the file stays far within the size it is read with: past
    /// it, the ID solved longest ago is let go (and pays again should it be solved again).</summary>
    public const int MostIdsKept = 10_000;

    private const string IdKeyPrefix = "ID_";

    /// <summary>Records the level of <paramref name="id"/>, opened by its ID, as solved; false when it was
    /// solved so before, so that a level that can be opened again at will pays once, as a stored one does.
    /// Each record holds its place in the order of solving, from 1 (earlier versions wrote 1 for every one).</summary>
    public static bool RecordIdSolved(LevelId id)
    {
        var store = EndlessStore;
        var key = IdKey(id);
        if (store.GetInt(key) != 0 || store.GetInt(IdKey(id.EarlierText())) != 0)
        {
            return false;
        }

        var records = store.Keys.Where(k => k.StartsWith(IdKeyPrefix, StringComparison.Ordinal))
            .Select(k => (Key: k, Order: store.GetInt(k))).OrderBy(r => r.Order).ThenBy(r => r.Key, StringComparer.Ordinal).ToList();
        var letGo = Math.Max(0, records.Count - (MostIdsKept - 1));
        records[..letGo].ForEach(r => store.DeleteKey(r.Key));
        var kept = records[letGo..];
        if (kept.Count > 0 && kept[^1].Order == int.MaxValue)
        {
            // A count that would pass the largest integer starts again from 1, in the same order.
            for (var i = 0; i < kept.Count; i++)
            {
                store.SetInt(kept[i].Key, i + 1);
            }

            kept = [.. kept.Select((r, i) => (r.Key, i + 1))];
        }

        store.SetInt(key, kept.Count > 0 ? Math.Max(0, kept[^1].Order) + 1 : 1);
        store.Save();
        return true;
    }

    /// <summary>The record of an ID solved: "ID_" and the ID without its dashes.</summary>
    public static string IdKey(LevelId id) => IdKey(id.ToString());

    /// <summary>The record of an ID by its text, as this version writes it or an earlier one did.</summary>
    private static string IdKey(string idText) => IdKeyPrefix + idText.Replace("-", "", StringComparison.Ordinal);

    private static DateOnly? LastDailyDay(IIntStore store)
    {
        if (!store.HasKey(KEY_DAILY_LAST_DAY))
        {
            return null;
        }

        var offset = store.GetInt(KEY_DAILY_LAST_DAY);
        if (offset < 0 || offset >= DailyDays)
        {
            Host.Log.Warning($"The stored last daily day {offset.ToString(CultureInfo.InvariantCulture)} is no day; the daily record starts again.");
            return null;
        }

        return LevelId.FirstDay.AddDays(offset);
    }

    /// <summary>How many days have a daily level: the most a streak or the days solved can count.</summary>
    public static int DailyDays => LevelId.LastDay.DayNumber - LevelId.FirstDay.DayNumber + 1;

    /// <summary>A count of days kept in the store; one outside 0 to <see cref="DailyDays"/>, which no run
    /// writes, counts as none.</summary>
    private static int StoredDayCount(IIntStore store, string key)
    {
        var count = store.GetInt(key);
        return count >= 0 && count <= DailyDays ? count : 0;
    }

    /// <summary>The moment the game is at, in UTC: its start (the system's clock, or the date set with
    /// the command line) moved on by the time the game has run since, kept within the days that have a
    /// daily level, so a clock before the first one or a run past the last one still has a day.</summary>
    public static DateTime UtcNow()
    {
        var clock = Host.State<PlayClock>();
        var first = LevelId.FirstDay.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
        var last = LevelId.LastDay.ToDateTime(TimeOnly.MaxValue, DateTimeKind.Utc);
        var start = clock.Start < first ? first : clock.Start > last ? last : clock.Start;
        var seconds = Math.Max(0, Host.Time - clock.HostTimeAtStart);
        var left = last - start;
        return seconds >= left.TotalSeconds ? last : start.AddTicks(Math.Min(left.Ticks, (long)(seconds * TimeSpan.TicksPerSecond)));
    }

    /// <summary>Today's date in UTC: the daily level's day.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(UtcNow());

    /// <summary>The seconds left until the next UTC day; on the last day with a daily level, until its end.</summary>
    public static double SecondsToNextDay() => (TimeSpan.FromDays(1) - UtcNow().TimeOfDay).TotalSeconds;

    /// <summary>The time left until the next UTC day, as "05:12:33".</summary>
    public static string TimeToNextDay()
    {
        var seconds = Math.Max(0, (int)Math.Ceiling(SecondsToNextDay()) - 1);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    /// <summary>Sets the moment the game starts at; the host's clock moves it on.</summary>
    internal static void StartClock(GameHost host, DateTime utcStart)
    {
        var clock = host.State<PlayClock>();
        clock.Start = utcStart;
        clock.HostTimeAtStart = host.Time;
    }

    private sealed class PlayClock
    {
        public DateTime Start = DateTime.UtcNow;
        public double HostTimeAtStart;
    }
}
