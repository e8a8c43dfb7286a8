using System.Globalization;
using Equagrid.Engine;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>Days and stored values at both ends of their ranges, and a clock that jumps either way.</summary>
public sealed class LimitTests
{
    /// <summary>The first and the last day with a daily level, the last second of the last one, and a
    /// clock before the first one, which plays the first.</summary>
    [Theory]
    [InlineData("2020-01-01T00:00:00", "2020-01-01")]
    [InlineData("9999-12-31T00:00:00", "9999-12-31")]
    [InlineData("9999-12-31T23:59:59", "9999-12-31")]
    [InlineData("1970-01-01T00:00:00", "2020-01-01")]
    public void TheDailyLevelPlaysAndCountsDownOnEveryDayTheClockCanShow(string start, string day)
    {
        var moment = DateTime.Parse(start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        using var game = Start(new MemoryIntStore(), moment);
        game.Press("btnDaily");
        game.Step(2);

        Assert.Equal("DAILY: " + day, game.TextOf("txtLevel"));
        GeneratedLevelTests.PlayToTheEnd(game);
        Assert.StartsWith($"YOU'VE SOLVED THE DAILY LEVEL OF {day}. THE NEXT ONE COMES IN ", game.TextOf("canvasSuccess/txtContent"), StringComparison.Ordinal);
        Assert.Equal(Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        game.Press("canvasSuccess/btnHome");
        game.Step();
        Assert.StartsWith("TODAY'S DAILY IS SOLVED - NEXT IN ", game.TextOf("txtDaily"), StringComparison.Ordinal);

        // A day later the clock stands at the next day, or stays at the end of the last one.
        game.Headless.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);
        game.Step();
        Assert.Equal(day == "9999-12-31" ? "TODAY'S DAILY IS SOLVED - NEXT IN 00:00:00" : "DAILY STREAK: 1 DAY", game.TextOf("txtDaily"));
        game.Press("btnDaily");
        game.Step(2);
        Assert.Equal("DAILY: " + (day == "9999-12-31" ? day : DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), game.TextOf("txtLevel"));
    }

    /// <summary>The time left to the next daily level, a frame after the game starts: 23:59:59 at the
    /// first moment of a day, never the whole day, and 00:00:00 in a day's last second.</summary>
    [Theory]
    [InlineData("2026-12-30T00:00:00", "23:59:59")]
    [InlineData("2026-12-30T10:00:00", "13:59:59")]
    [InlineData("2026-12-30T23:59:59", "00:00:00")]
    [InlineData("9999-12-31T23:59:59", "00:00:00")]
    public void TheCountdownToTheNextDayStartsAt23h59m59sAndEndsAtZero(string start, string left)
    {
        var moment = DateTime.Parse(start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        using var game = Start(new MemoryIntStore(), moment);
        Assert.Equal(left, Common.TimeToNextDay());
    }

    /// <summary>
    /// Solved on 2026-12-02, then with the clock set back a day, then forward again: one day paid and
    /// counted. The next day after it pays and makes a streak of two.
    /// </summary>
    [Fact]
    public void ADayPaysAndCountsOnceWhateverTheClockDoes()
    {
        var store = new MemoryIntStore();
        var endless = new MemoryIntStore();
        foreach (var day in new[] { 2, 1, 2, 3 })
        {
            using var game = Start(store, new DateTime(2026, 12, day, 12, 0, 0, DateTimeKind.Utc), endless);
            game.Press("btnDaily");
            game.Step(2);
            GeneratedLevelTests.PlayToTheEnd(game);
        }

        Assert.Equal(2 * Common.COIN_WIN_LEVEL, store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(2, endless.GetInt(Common.KEY_DAILY_DAYS_SOLVED));
        Assert.Equal(2, endless.GetInt(Common.KEY_DAILY_STREAK));
    }

    private static readonly int LastDayOffset = LevelId.LastDay.DayNumber - LevelId.FirstDay.DayNumber;

    /// <summary>Each key of the endless and daily progress and of the statistics at its least value, its
    /// greatest and one below it.</summary>
    public static TheoryData<string, string, int> InRangeExtremes()
    {
        var rows = new TheoryData<string, string, int>();
        void Ends(string store, string key, int least, int greatest)
        {
            foreach (var value in new[] { least, greatest - 1, greatest })
            {
                rows.Add(store, key, value);
            }
        }

        Ends(Common.ENDLESS_STORE, Common.KEY_DAILY_LAST_DAY, 0, LastDayOffset);
        Ends(Common.ENDLESS_STORE, Common.KEY_DAILY_STREAK, 0, Common.DailyDays);
        Ends(Common.ENDLESS_STORE, Common.KEY_DAILY_DAYS_SOLVED, 0, Common.DailyDays);
        Ends(Common.ENDLESS_STORE, Common.EndlessLevelKey(2), 1, LevelId.LastEndlessLevel);
        Ends(Statistics.StoreName, "BEST_EASY_0", 0, int.MaxValue);
        Ends(Statistics.StoreName, "SOLVES_EASY", 0, int.MaxValue);
        Ends(Statistics.StoreName, "SECONDS_EASY", 0, int.MaxValue);
        Ends(Statistics.StoreName, "RECENT_0_LEVEL", 0, Common.maxLevels[0] - 1);
        Ends(Statistics.StoreName, "RECENT_0_MS", 0, int.MaxValue);
        Ends(Statistics.StoreName, "RECENT_0_HINTS", 0, int.MaxValue);
        return rows;
    }

    /// <summary>A stored value within its range, however far out, opens every screen that reads it (the
    /// level select with its daily line, the endless choice, the statistics, the daily board to its
    /// end), with nothing outside the window, and the game saves it back or moves it on.</summary>
    [Theory]
    [MemberData(nameof(InRangeExtremes))]
    public void AStoredValueAtEitherEndOfItsRangeOpensEveryScreenThatReadsIt(string storeName, string key, int value)
    {
        var side = new Dictionary<string, MemoryIntStore>(StringComparer.Ordinal) { [Common.ENDLESS_STORE] = new(), [Statistics.StoreName] = new() };
        if (storeName == Statistics.StoreName && key.StartsWith("RECENT_0_", StringComparison.Ordinal))
        {
            foreach (var field in new[] { "DEGREE", "LEVEL", "MS", "HINTS" })
            {
                side[storeName].SetInt("RECENT_0_" + field, 0);
            }
        }

        side[storeName].SetInt(key, value);
        using var game = Start(new MemoryIntStore(), new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc), sideStores: side);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));

        game.Press("btnEndless");
        Assert.Empty(SnapshotChecks.OutsideThePanel(game.Snapshot(), "canvasEndless"));
        game.Press("canvasEndless/btnClose");
        game.Press("btnStats");
        Assert.Empty(SnapshotChecks.OutsideThePanel(game.Snapshot(), "canvasStats"));
        game.Press("canvasStats/btnClose");

        game.Press("btnDaily");
        game.Step(2);
        GeneratedLevelTests.PlayToTheEnd(game);
        game.Press("canvasSuccess/btnHome");
        game.Step();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
    }

    private static GameHarness Start(MemoryIntStore store, DateTime moment, MemoryIntStore? endless = null, Dictionary<string, MemoryIntStore>? sideStores = null)
    {
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        var side = sideStores ?? new Dictionary<string, MemoryIntStore>(StringComparer.Ordinal);
        if (endless is not null)
        {
            side[Common.ENDLESS_STORE] = endless;
        }

        return GameHarness.Start(store, GameHarness.NoAds with { UtcStart = moment }, scene: "LevelScene",
            sideStores: (name, _) => side.TryGetValue(name, out var kept) ? kept : side[name] = new MemoryIntStore());
    }
}
