/*
 * Plays levels on simulated time and checks what is recorded of each solve: best time, number of
 * solves, mean and the list of recent ones. Most tests solve the crossing level, advance past the
 * pause before the success dialog, then read the dialogs or the side store that Stats returns.
 * Others write records or raw keys first and open the statistics dialog from the level select. The
 * last test uses real files, with something awkward lying at the statistics path before the game
 * starts.
 */
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>The statistics: the level's time on the game's clock, what the success dialog says of it,
/// the dialog that lists them, and their own file beside the store, whatever lies there.</summary>
public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder, removed in
    /// Dispose.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("equagrid-stats-");

    public void Dispose() => folder.Delete(recursive: true);

    private static GameHarness Start(int level = 0, int coins = 0) => GameHarness.Start(level: level, coins: coins, options: GameHarness.NoAds);

    /// <summary>
    /// Statistics live in a side store apart from game.Store, so a test can check which of the two
    /// holds a key.
    /// </summary>
    private static MemoryIntStore Stats(GameHarness game) => game.Headless.SideStores[Statistics.StoreName];

    [Fact]
    public void TheTimeRunsOnlyWhileTheBoardIsUncoveredAndStopsAtTheLastChip()
    {
        using var game = Start();
        game.Advance(40);
        game.Press("btnSetting");
        game.Advance(300);
        game.Press("canvasSetting/btnClose");
        // No slot is selected, so pressing a chip raises the alert, a second kind of cover over
        // the board.
        game.Press("equa_0");
        game.Advance(100);
        game.Press("canvasAlert/btnClose");
        game.Advance(25);
        game.SolveTheCrossing();
        game.Advance(3.1);

        var best = Stats(game).GetInt("BEST_EASY_0");
        // Only the 40 and 25 uncovered seconds count, giving 65,000 ms; the 200 ms above leave
        // room for the frames the presses take. The 300 and 100 seconds under dialogs and the 3.1
        // after the last chip would break the range.
        Assert.InRange(best, 65_000, 65_200);
        Assert.Equal("TIME 1:05", game.TextOf("canvasSuccess/txtTime"));
        // A first solve has no earlier time to beat, so it is stored as the best without being
        // announced as a new one.
        Assert.False(game.IsShown("canvasSuccess/txtBest"));
        Assert.Equal("CONGRATULATIONS!", game.TextOf("canvasSuccess/txtTitle"));
        Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", game.TextOf("canvasSuccess/txtContent"));
        Assert.Equal("+5", game.TextOf("canvasSuccess/txtReward"));
        Assert.False(game.Store.HasKey("BEST_EASY_0"));
    }

    [Fact]
    public void AFasterSolveIsANewBestAndASlowerOneKeepsTheBest()
    {
        using var game = Start();
        game.Advance(20);
        game.SolveTheCrossing();
        game.Advance(3.1);
        var first = Stats(game).GetInt("BEST_EASY_0");

        // Plays the same level again after the given time and returns what the success dialog
        // says. It needs that dialog open from the solve before, because it leaves through
        // btnNext.
        string replay(double seconds)
        {
            // Winning moved the current level on; setting it back before btnNext makes the next
            // board the same level, so the times compete for one key.
            game.Store.SetInt("CURR_EASY_LEVEL", 0);
            game.Press("canvasSuccess/btnNext");
            game.Step();
            game.Advance(seconds);
            game.SolveTheCrossing();
            game.Advance(3.1);
            return game.IsShown("canvasSuccess/txtBest") ? game.TextOf("canvasSuccess/txtTime") + " " + game.TextOf("canvasSuccess/txtBest") : game.TextOf("canvasSuccess/txtTime");
        }

        Assert.Equal("TIME 0:10 NEW BEST", replay(10));
        var second = Stats(game).GetInt("BEST_EASY_0");
        // The first time is a little over 20,000 ms, so the upper bound is about 11,000: close to
        // ten seconds and clearly below the first.
        Assert.InRange(second, 10_000, first - 9_000);
        Assert.Equal("TIME 0:30", replay(30));
        Assert.Equal(second, Stats(game).GetInt("BEST_EASY_0"));
    }

    [Fact]
    public void TheDialogListsEachDegreeTheLevelOnTheBoardAndTheLastSolvesWithTheirHints()
    {
        using var game = Start(coins: 100);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        game.Advance(61);
        game.SolveTheCrossing();
        game.Advance(3.1);
        // Put back once only, so the level is solved twice, while the board loaded after the
        // second solve is the next level, which has no best time.
        game.Store.SetInt("CURR_EASY_LEVEL", 0);
        game.Press("canvasSuccess/btnNext");
        game.Step();
        game.Advance(5);
        game.SolveTheCrossing();
        game.Advance(3.1);
        game.Press("canvasSuccess/btnNext");
        game.Step();

        game.Press("btnSetting");
        game.Press("canvasSetting/btnStats");
        // Two solves of one level count as one level solved, but both enter the mean: (61 + 5) / 2
        // = 33 seconds.
        Assert.Equal("EASY  1/100 SOLVED  MEAN 0:33", game.TextOf("canvasStats/txtEasy"));
        Assert.Equal("MEDIUM  0/200 SOLVED", game.TextOf("canvasStats/txtMedium"));
        Assert.Equal("DAILY  NO DAY SOLVED YET", game.TextOf("canvasStats/txtDaily"));
        Assert.Equal("THIS LEVEL: NOT SOLVED YET", game.TextOf("canvasStats/txtBest"));
        Assert.Equal("LAST SOLVED", game.TextOf("canvasStats/txtRecentTitle"));
        // The newest solve comes first, and each keeps its own hint count: the one bought on the
        // first board is not carried into the second.
        Assert.Equal("EASY 1  0:05  0 HINTS", game.TextOf("canvasStats/txtRecent1"));
        Assert.Equal("EASY 1  1:01  1 HINT", game.TextOf("canvasStats/txtRecent2"));
        Assert.False(game.IsShown("canvasStats/txtRecent3"));
        Assert.Equal("btnClose", game.Host.Input.Focused?.Name);

        // Escape goes back one dialog, to the settings, and the focus must land inside them.
        game.Headless.Key(Key.Escape);
        Assert.True(game.IsShown("canvasSetting"));
        Assert.Equal("canvasSetting", game.Host.Input.Focused?.Parent?.Parent?.Name);
    }

    [Fact]
    public void TheLevelSelectOpensTheDialogWithoutALevelOfItsOwnAndKeepsOnlyTheLastTen()
    {
        using var game = GameHarness.Start(scene: "LevelScene", options: GameHarness.NoAds);
        var stats = game.Host.SideStore(Statistics.StoreName, Statistics.Holds);
        for (var i = 0; i < 12; i++)
        {
            // Twelve solves, with degrees in rotation: solve i takes i + 1 seconds, so each line
            // of the list can be traced to its i.
            Statistics.Record(new Solve(i % 3, i, 1000 * (i + 1), i % 2));
        }

        game.Press("btnStats");
        Assert.False(game.IsShown("canvasStats/txtBest"));
        Assert.Equal("HARD 12  0:12  1 HINT", game.TextOf("canvasStats/txtRecent1"));
        Assert.Equal("HARD 3  0:03  0 HINTS", game.TextOf("canvasStats/txtRecent10"));
        // Best times are not cut to ten: HARD has those of i = 2, 5, 8 and 11.
        Assert.Equal(4, Enumerable.Range(0, 300).Count(l => stats.HasKey("BEST_HARD_" + l)));
        // EASY has i = 0, 3, 6 and 9, so 1 + 4 + 7 + 10 = 22 seconds over 4 solves; the mean of
        // 5.5 is shown cut to 0:05. Solve 0 still counts although the list has lost it.
        Assert.Equal("EASY  4/100 SOLVED  MEAN 0:05", game.TextOf("canvasStats/txtEasy"));
    }

    /// <summary>A last solve as the statistics file holds it, read back at the edges of every field:
    /// what is not a level of the game is not listed.</summary>
    [Theory]
    [InlineData(0, 99, 61_000, 1, "EASY 100  1:01  1 HINT")]
    [InlineData(2, 299, 5_000, 0, "HARD 300  0:05  0 HINTS")]
    [InlineData(0, 100, 5_000, 0, null)]
    [InlineData(2, 300, 5_000, 0, null)]
    [InlineData(1, -1, 5_000, 0, null)]
    [InlineData(3, 0, 5_000, 0, null)]
    [InlineData(-1, 0, 5_000, 0, null)]
    [InlineData(0, 0, -1, 0, null)]
    [InlineData(0, 0, 0, -1, null)]
    public void AStoredLastSolveIsListedOnlyWhenItNamesALevel(int degree, int level, int ms, int hints, string? line)
    {
        using var game = GameHarness.Start(scene: "LevelScene", options: GameHarness.NoAds);
        var stats = game.Host.SideStore(Statistics.StoreName, Statistics.Holds);
        // Writes the newest entry's four keys directly, past Statistics.Record. Level indexes
        // start at 0, so 99 is EASY 100 and 100 is already out of range.
        stats.SetInt("RECENT_0_DEGREE", degree);
        stats.SetInt("RECENT_0_LEVEL", level);
        stats.SetInt("RECENT_0_MS", ms);
        stats.SetInt("RECENT_0_HINTS", hints);

        game.Press("btnStats");

        // A refused entry leaves its line hidden, which is compared as null.
        Assert.Equal(line, game.IsShown("canvasStats/txtRecent1") ? game.TextOf("canvasStats/txtRecent1") : null);
    }

    [Fact]
    public void AWinCreditedAtQuitKeepsItsTimeToo()
    {
        using var game = Start();
        game.Advance(9);
        game.SolveTheCrossing();
        // Quits before the pause after the last chip is over, so the success dialog never opens;
        // time, solve count and the five coins must be credited all the same.
        game.Headless.Quit();

        Assert.InRange(Stats(game).GetInt("BEST_EASY_0"), 9_000, 9_200);
        Assert.Equal(1, Stats(game).GetInt("SOLVES_EASY"));
        Assert.Equal(5, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    /// <summary>
    /// Both switches of the test below match these names. A new one needs a case in each: the first
    /// default writes out-of-range values, the second expects a file that is left alone.
    /// </summary>
    public static TheoryData<string> Obstacles => ["damaged", "over 1 MB", "a named pipe", "a link to a file elsewhere", "a folder", "values out of range"];

    /// <summary>The statistics file beside a real store, in each state a player's disk may hold it.</summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void WhateverLiesAtTheStatisticsFileTheGamePlaysOnAndTheStoreKeepsItsOwnKeys(string obstacle)
    {
        var prefs = Path.Combine(folder.FullName, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nTOTAL_COIN=7\n");
        var path = prefs + ".stats";
        var elsewhere = Path.Combine(folder.FullName, "elsewhere");
        switch (obstacle)
        {
            case "damaged":
                // One line is good and one has NUL characters for its number, so the test can tell
                // whether the good line survives.
                File.WriteAllText(path, "BEST_EASY_0=900\nSOLVES_EASY=\u0000\u0000\u0000\n");
                break;
            case "over 1 MB":
                // One byte over the limit, the smallest size that must be refused.
                SpecialFiles.Large(folder.FullName, "prefs.stats", FileIntStore.SizeLimit + 1);
                break;
            case "a named pipe":
                SpecialFiles.Fifo(folder.FullName, "prefs.stats");
                break;
            case "a link to a file elsewhere":
                File.WriteAllText(elsewhere, "BEST_EASY_0=900\n");
                SpecialFiles.LinkTo(folder.FullName, "prefs.stats", elsewhere);
                break;
            case "a folder":
                SpecialFiles.Folder(folder.FullName, "prefs.stats");
                break;
            default:
                File.WriteAllText(path, "BEST_EASY_0=-5\nSOLVES_EASY=-3\nSECONDS_EASY=-9\nRECENT_0_DEGREE=7\nRECENT_0_LEVEL=0\nRECENT_0_MS=5\nRECENT_0_HINTS=0\n");
                break;
        }

        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var store = new FileIntStore(prefs, log);
        // Opening a named pipe for reading can wait forever for a writer, so the host is built
        // under a time limit and a hang becomes a failure.
        using var headless = SpecialFiles.WithinSeconds(() => new HeadlessHost(GameApp.Resources(GameHarness.FixtureData), store, sideStores: store.Beside));
        GameApp.Install(headless.Host, GameHarness.NoAds);
        headless.Host.Scenes.Load("GameScene");
        headless.Step();
        headless.Advance(2);
        foreach (var press in GameHarness.CrossingSolution)
        {
            headless.Press(press);
        }

        headless.Advance(3.1);
        Assert.Equal("TIME 0:02", headless.Get("canvasSuccess/txtTime").Label!.Value);
        headless.Press("canvasSuccess/btnHome");
        headless.Step();
        headless.Press("btnStats");
        var easy = headless.Get("canvasStats/txtEasy").Label!.Value;

        // The 7 coins and the reward of 5 make 12. Comparing the whole file also proves that no
        // statistics key slipped into the player's store; sorting keeps the order of lines out of
        // it.
        Assert.Equal(["CURR_EASY_LEVEL=1", "FIRST_PLAY=1", "TOTAL_COIN=12"], File.ReadAllLines(prefs).Where(l => l.Length > 0).Order(StringComparer.Ordinal));
        switch (obstacle)
        {
            case "damaged":
                Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The statistics " + path + " was damaged", StringComparison.Ordinal));
                Assert.True(File.Exists(path + ".corrupt"));
                // The 900 ms best is read from the good line and beats the new solve of about
                // 2,000 ms, so it stays. The unreadable count starts again from nothing, which
                // gives one solve with a mean of 0:02.
                Assert.Contains("BEST_EASY_0=900", File.ReadAllLines(path));
                Assert.Equal("EASY  1/100 SOLVED  MEAN 0:02", easy);
                break;
            case "a link to a file elsewhere":
                // The old best was read through the link, but saving put a regular file in the
                // link's place and left the target as it was.
                Assert.Equal("BEST_EASY_0=900\n", File.ReadAllText(elsewhere));
                Assert.Null(new FileInfo(path).LinkTarget);
                Assert.Contains("BEST_EASY_0=900", File.ReadAllLines(path));
                break;
            case "values out of range":
                // Negative totals count as zero: added in, -3 solves and -9 seconds would spoil
                // the mean. The stored entry with degree 7 is not listed, so the new solve stands
                // alone.
                Assert.Equal("EASY  1/100 SOLVED  MEAN 0:02", easy);
                Assert.True(headless.Find("canvasStats/txtRecent2") is null);
                break;
            default:
                // For the oversized file, the pipe and the folder: one warning, nothing written
                // over them, and statistics that still work for the rest of the run.
                Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("saving nothing over it", StringComparison.Ordinal));
                Assert.Equal(obstacle == "a folder", Directory.Exists(path));
                Assert.Equal("EASY  1/100 SOLVED  MEAN 0:02", easy);
                break;
        }

        Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp"));
    }
}
