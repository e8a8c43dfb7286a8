using System.Globalization;
using Equagrid.Engine;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>Days and stored values at both ends of their ranges, and a clock that jumps either way.</summary>
public sealed class LimitTests
{
    /// <summary>The first and the last day with a daily level, the last second of the last one, and a
    /// clock before the first one, which plays the first. The last day's level, solved, says that no
    /// other comes, in the success dialog and on the level select, a day later too.</summary>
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
        var last = day == "9999-12-31";
        Assert.StartsWith($"YOU'VE SOLVED THE DAILY LEVEL OF {day}. " + (last ? "IT IS THE LAST DAILY LEVEL" : "THE NEXT ONE COMES IN "), game.TextOf("canvasSuccess/txtContent"), StringComparison.Ordinal);
        Assert.Equal(Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        game.Press("canvasSuccess/btnHome");
        game.Step();
        Assert.StartsWith(last ? "THE LAST DAILY LEVEL IS SOLVED" : "TODAY'S DAILY IS SOLVED - NEXT IN ", game.TextOf("txtDaily"), StringComparison.Ordinal);

        // A day later the clock stands at the next day, or stays at the end of the last one.
        game.Headless.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);
        game.Step();
        Assert.Equal(last ? "THE LAST DAILY LEVEL IS SOLVED" : "DAILY STREAK: 1 DAY", game.TextOf("txtDaily"));
        game.Press("btnDaily");
        game.Step(2);
        Assert.Equal("DAILY: " + (last ? day : DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), game.TextOf("txtLevel"));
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

    /// <summary>The endless file filled with solved IDs to just under the size it is read with, then one
    /// more level solved by its ID: the file still reads whole, with the endless level and the streak.</summary>
    [Fact]
    public void AnEndlessFileAtItsLimitPlusOneMoreSolveByIdStillReadsWhole()
    {
        var folder = Directory.CreateTempSubdirectory("equagrid-bound-").FullName;
        try
        {
            var prefs = Path.Combine(folder, "prefs");
            var text = new System.Text.StringBuilder("DAILY_DAYS_SOLVED=3\nDAILY_LAST_DAY=2555\nDAILY_STREAK=3\nENDLESS_EASY_LEVEL=50\n");
            for (var n = 1; text.Length + 15 <= FileIntStore.SizeLimit; n++)
            {
                text.Append("ID_").Append(LevelId.Endless(Degree.HARD, n).ToString().Replace("-", "", StringComparison.Ordinal)).Append("=1\n");
            }

            File.WriteAllText(prefs, "FIRST_PLAY=1\n");
            File.WriteAllText(prefs + ".endless", text.ToString());
            var store = new FileIntStore(prefs, new Log());
            using (var game = GameHarness.Start(store, GameHarness.NoAds with { UtcStart = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc) }, scene: "LevelScene", sideStores: store.Beside))
            {
                game.Press("btnLevelId");
                game.Headless.Type("M-177W-GZ0Q");
                game.Press("canvasLevelId/btnPlay");
                game.Step(2);
                GeneratedLevelTests.PlayToTheEnd(game);
                game.Headless.Quit();
            }

            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var endless = new FileIntStore(prefs, log).Beside(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS);
            Assert.Empty(lines.Messages);
            Assert.InRange(new FileInfo(prefs + ".endless").Length, 0, FileIntStore.SizeLimit);
            Assert.Equal((50, 3, Common.MostIdsKept), (endless.GetInt(Common.EndlessLevelKey(0)), endless.GetInt(Common.KEY_DAILY_STREAK), endless.Keys.Count(k => k.StartsWith("ID_", StringComparison.Ordinal))));
            Assert.Equal(2, endless.GetInt("ID_M177WGZ0Q"));
            Assert.Equal(Common.COIN_WIN_LEVEL, new FileIntStore(prefs, log).GetInt(Common.KEY_TOTAL_COIN));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Past the IDs kept, the one solved longest ago goes; an order at the largest integer starts
    /// the count again from 1, in the same order.</summary>
    [Fact]
    public void TheIdsKeptAreTheLatestSolvedAndTheirCountNeverPassesTheLargestInteger()
    {
        var endless = new MemoryIntStore();
        for (var n = 1; n <= Common.MostIdsKept; n++)
        {
            endless.SetInt("ID_A" + n.ToString(CultureInfo.InvariantCulture), n == 2 ? int.MaxValue : n + 10);
        }

        using var game = Start(new MemoryIntStore(), new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc), endless);
        Assert.True(Common.RecordIdSolved(LevelId.Endless(Degree.EASY, 7)));
        Assert.False(Common.RecordIdSolved(LevelId.Endless(Degree.EASY, 7)));

        var key = "ID_" + LevelId.Endless(Degree.EASY, 7).ToString().Replace("-", "", StringComparison.Ordinal);
        Assert.False(endless.HasKey("ID_A1"));
        Assert.Equal(Common.MostIdsKept, endless.Keys.Count(k => k.StartsWith("ID_", StringComparison.Ordinal)));
        Assert.Equal((1, Common.MostIdsKept - 1, Common.MostIdsKept), (endless.GetInt("ID_A3"), endless.GetInt("ID_A2"), endless.GetInt(key)));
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
