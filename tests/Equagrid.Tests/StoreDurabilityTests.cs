using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The store and the game's steps, killed at random moments by a child process of their own.</summary>
[Trait("Category", "Slow")]
public sealed class StoreDurabilityTests : IDisposable
{
    private const int KeyRounds = 100;
    private const int GameKills = 1000;
    private const int BoardKills = 200;
    private const int LongestKillDelayMs = 25;
    private const int LongestGameKillDelayMs = 60;
    private const int Seed = 20251229;

    // The keys StoreCrashWriter's "keys" run saves, each holding the same counter.
    private static readonly string[] WrittenKeys = ["COUNTER", "GAME_DEGREE", "CURR_EASY_LEVEL", "CURR_MEDIUM_LEVEL", "CURR_HARD_LEVEL", "TOTAL_COIN", "REWARD_COUNT"];

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("equagrid-durability-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void StoreKilledWhileSavingAlwaysReadsBackWholeWithTheOldOrTheNewValue()
    {
        var path = Path.Combine(folder.FullName, "prefs");
        var random = new Random(Seed);
        for (var round = 0; round < KeyRounds; round++)
        {
            var reported = int.Parse(RunWriterAndKill("keys", path, random.Next(LongestKillDelayMs + 1)), CultureInfo.InvariantCulture);

            var (store, lines) = Reopen(path);
            Assert.Empty(lines.Messages);
            Assert.False(File.Exists(path + ".corrupt"), $"round {round}: the store was found damaged");
            var counter = store.GetInt("COUNTER");
            // One more than reported when the kill fell after a save's rename and before its report.
            Assert.InRange(counter, reported, reported + 1);
            Assert.All(WrittenKeys, key => Assert.Equal(counter, store.GetInt(key)));
        }
    }

    /// <summary>
    /// Whole games killed during their steps, several stores side by side: after every kill the keys
    /// that one step writes together agree. Every level advanced brought its 5 coins, every granted
    /// video its 150, every bought hint (counted by the writer in the hint's own step) cost its 50.
    /// </summary>
    [Fact]
    public void GameKilledDuringItsStepsNeverKeepsHalfAStep()
    {
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var disagreements = new System.Collections.Concurrent.ConcurrentBag<string>();
        var steps = new int[workers];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var path = Path.Combine(folder.FullName, "game-" + worker.ToString(CultureInfo.InvariantCulture), "prefs");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var random = new Random(Seed + worker);
            for (var kill = worker; kill < GameKills; kill += workers)
            {
                RunWriterAndKill("game", path, random.Next(LongestGameKillDelayMs + 1));
                var (store, lines) = Reopen(path);
                int levels = Degrees.All.Sum(d => store.GetInt(Common.CurrLevelKey((int)d))),
                    rewards = store.GetInt(Common.KEY_REWARD_COUNT), hints = store.GetInt("HINTS"), coins = store.GetInt(Common.KEY_TOTAL_COIN);
                var earned = (Common.COIN_WIN_LEVEL * levels) + (Common.COIN_REWARD * rewards) - (Common.COIN_PER_HINT * hints);
                if (coins != earned || lines.Messages.Any())
                {
                    disagreements.Add($"kill {kill}: {levels} levels, {rewards} rewards and {hints} hints earn {earned} coins, the store holds {coins}; {string.Join(" ", lines.Messages)}");
                }

                steps[worker] = levels + rewards + hints;
            }
        });

        Assert.True(disagreements.IsEmpty, $"{disagreements.Count} of {GameKills} kills left keys that disagree:\n{string.Join("\n", disagreements.Take(10))}");
        Assert.All(steps, s => Assert.True(s > 0, "a writer made no step at all"));
    }

    /// <summary>
    /// Games that end their own run at a stage of a save of two files or more (the end of a shipped, an
    /// endless, a daily or an ID level), as a crash there would, 300 times over: after each, the next start
    /// finds the coins, the levels reached, the days and IDs recorded and the statistics agreeing, and
    /// nothing of the cut save left. Every stage of every kind of level's save is cut at least once.
    /// </summary>
    [Fact]
    public void GameCutAtEachStageOfItsSavesKeepsCoinsProgressRecordsAndStatisticsAgreeing()
    {
        const int Cuts = 300;
        const int StagesOfTwoRounds = 2 * 4 * 7;
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var disagreements = new System.Collections.Concurrent.ConcurrentBag<string>();
        var cutStages = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var path = Path.Combine(folder.FullName, "cut-" + worker.ToString(CultureInfo.InvariantCulture), "prefs");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var random = new Random(Seed + worker);
            for (var cut = worker; cut < Cuts; cut += workers)
            {
                var line = RunWriterUntilItCutsItself(path, random.Next(1, StagesOfTwoRounds + 1));
                var (stage, kind) = (line[4..line.LastIndexOf(' ')], line[(line.LastIndexOf(' ') + 1)..]);
                cutStages.Add(kind + ": " + (stage.StartsWith("renamed ", StringComparison.Ordinal) ? stage : stage.Split(' ')[0]));
                if (Disagreement(path) is { } disagreement)
                {
                    disagreements.Add($"cut {cut} at {stage} of {kind}: {disagreement}");
                }
            }
        });

        Assert.True(disagreements.IsEmpty, $"{disagreements.Count} of {Cuts} cuts left files that disagree:\n{string.Join("\n", disagreements.Take(10))}");
        string[] expected =
        [
            .. new[] { "staged", "recorded", "renamed prefs", "renamed prefs.board", "renamed prefs.stats", "flushed" }.Select(s => "shipped: " + s),
            .. new[] { "endless", "daily", "id" }.SelectMany(k => new[] { "staged", "recorded", "renamed prefs", "renamed prefs.board", "renamed prefs.endless", "flushed" }.Select(s => k + ": " + s)),
        ];
        Assert.Equal(expected.Order(StringComparer.Ordinal), cutStages.Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>What disagrees among the store and the files beside it at the next start, or null: the
    /// coins against the levels, videos, days and IDs that paid, the statistics against the shipped levels
    /// solved, the streak against the days, and anything the cut save left behind.</summary>
    private static string? Disagreement(string path)
    {
        var (store, lines) = Reopen(path);
        var stats = store.Beside(Statistics.StoreName, Statistics.Holds);
        var endless = store.Beside(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS);
        store.Beside(Equagrid.Board.BoardSave.StoreName, Equagrid.Board.BoardSave.Holds);
        var shipped = Degrees.All.Sum(d => store.GetInt(Common.CurrLevelKey((int)d)));
        var endlessSolved = Degrees.All.Sum(d => Math.Max(0, endless.GetInt(Common.EndlessLevelKey((int)d)) - 1));
        var days = endless.GetInt(Common.KEY_DAILY_DAYS_SOLVED);
        var ids = endless.Keys.Count(k => k.StartsWith("ID_", StringComparison.Ordinal));
        var earned = (Common.COIN_WIN_LEVEL * (shipped + endlessSolved + days + ids)) + (Common.COIN_REWARD * store.GetInt(Common.KEY_REWARD_COUNT));
        var solves = Enumerable.Range(0, 3).Sum(d => stats.GetInt("SOLVES_" + Common.folderNames[d]));
        var left = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Where(f => f!.EndsWith(".tmp", StringComparison.Ordinal) || f == "prefs.commit").ToList();
        return store.GetInt(Common.KEY_TOTAL_COIN) != earned || solves != shipped || endless.GetInt(Common.KEY_DAILY_STREAK) != days || left.Count > 0 || lines.Messages.Any(m => !m.StartsWith("A save that a run cut off was finished", StringComparison.Ordinal))
            ? $"{store.GetInt(Common.KEY_TOTAL_COIN)} coins for {shipped} shipped levels ({solves} solves counted), {endlessSolved} endless levels, {days} days (streak {endless.GetInt(Common.KEY_DAILY_STREAK)}), {ids} IDs and {store.GetInt(Common.KEY_REWARD_COUNT)} videos, which earn {earned}; left: {string.Join(" ", left)}; {string.Join(" ", lines.Messages)}"
            : null;
    }

    /// <summary>Runs the writer's "cut" run on the store until it ends itself at stage <paramref name="cutAt"/>,
    /// and returns the line it printed there: "cut", the stage and the kind of level.</summary>
    private static string RunWriterUntilItCutsItself(string path, int cutAt)
    {
        using var writer = Process.Start(WriterStart("cut", cutAt.ToString(CultureInfo.InvariantCulture), path))!;
        var errors = writer.StandardError.ReadToEndAsync();
        var output = writer.StandardOutput.ReadToEndAsync();
        Assert.True(writer.WaitForExit(TimeSpan.FromSeconds(60)), "the writer did not reach its stage within 60 s");
        Assert.Equal("", errors.Result);
        var line = output.Result.Trim();
        Assert.StartsWith("cut ", line, StringComparison.Ordinal);
        return line;
    }

    /// <summary>
    /// A board played step by step over the store and the files beside it, killed at random moments:
    /// the next start reopens the board as it was after the last step the run reported, or the one it
    /// was making (one move more), with nothing set aside and no warning; and the coins agree with the
    /// levels, the videos, the squares bought and the explanations (one a finished level), the board's
    /// among them.
    /// </summary>
    [Fact]
    public void BoardKilledDuringItsStepsReopensAsAfterTheLastStepAndAgreesWithTheCoins()
    {
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var disagreements = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var path = Path.Combine(folder.FullName, "board-" + worker.ToString(CultureInfo.InvariantCulture), "prefs");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var random = new Random(Seed + 100 + worker);
            for (var kill = worker; kill < BoardKills; kill += workers)
            {
                var reported = RunWriterAndKill("board", path, random.Next(LongestGameKillDelayMs + 1)).Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                var (fault, moves, used, bought, explains, coins, levels, rewards) = ReopenedBoard(path, kill);
                if (fault is not null)
                {
                    disagreements.Add($"kill {kill}, reported {reported[0]} moves and {reported[1]} chips: {fault}");
                    continue;
                }

                // A board of no moves is a fresh one; the step after the last reported adds a move, or
                // is the level's end, which empties the board.
                var asReported = moves == reported[0] && used == (moves == 0 ? 0 : reported[1]);
                var oneMore = moves == reported[0] + 1 || (reported[0] > 0 && moves == 0);
                var hints = (2 * levels) + bought + explains;
                var earned = (Common.COIN_WIN_LEVEL * levels) + (Common.COIN_REWARD * rewards) - (Common.COIN_PER_HINT * hints);
                if (!(asReported || oneMore) || coins != earned)
                {
                    disagreements.Add($"kill {kill}: reported {reported[0]} moves and {reported[1]} chips, reopened {moves} and {used}; {levels} levels, {rewards} videos and {hints} hints and explanations earn {earned} coins, the store holds {coins}");
                }
            }
        });

        Assert.True(disagreements.IsEmpty, $"{disagreements.Count} of {BoardKills} kills reopened another board:\n{string.Join("\n", disagreements.Take(10))}");
    }

    /// <summary>The board a new start shows, on copies of the files a killed run left: the moves its board
    /// in progress holds, its chips used, squares bought and explanations, the coins, levels advanced and
    /// videos; or what went wrong (a warning, a file set aside).</summary>
    private (string? Fault, int Moves, int Used, int Bought, int Explains, int Coins, int Levels, int Rewards) ReopenedBoard(string path, int kill)
    {
        var copy = Path.Combine(folder.FullName, "reopened-" + kill.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs*"))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        try
        {
            var (store, lines) = Reopen(Path.Combine(copy, "prefs"));
            using var headless = new HeadlessHost(GameApp.Resources(null), store, sideStores: store.Beside);
            GameApp.Install(headless.Host, new GameOptions { Ads = new Ads.Networks.AdSettings { Mode = Ads.Networks.AdMode.None } });
            headless.Host.Scenes.Load("LevelScene");
            headless.Step();
            var degree = Enumerable.Range(0, 3).FirstOrDefault(d => store.GetInt(Common.CurrLevelKey(d)) < Common.maxLevels[d] - 1);
            headless.Press(degree switch { 1 => "btnMedium", 2 => "btnHard", _ => "btnEasy" });
            headless.Step(2);
            var board = Equagrid.Board.GameScene.Inst!;
            var warnings = lines.Messages.Concat(headless.LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message))
                .Where(m => !m.StartsWith("A save that a run cut off was finished", StringComparison.Ordinal)).ToList();
            var aside = Directory.GetFiles(copy, "*.corrupt*");
            var fault = warnings.Count > 0 || aside.Length > 0 ? string.Join(" ", warnings.Concat(aside)) : null;
            var state = board.State;
            var kept = headless.Host.SideStore(Equagrid.Board.BoardSave.StoreName, Equagrid.Board.BoardSave.Holds);
            return (fault, kept.GetInt("MOVES"),
                Enumerable.Range(0, board.equaLst.Count).Count(state.IsUsed), Enumerable.Range(0, state.Level.SquareCount).Count(state.IsBought), kept.GetInt("EXPLAINS"),
                store.GetInt(Common.KEY_TOTAL_COIN), Enumerable.Range(0, 3).Sum(d => store.GetInt(Common.CurrLevelKey(d))), store.GetInt(Common.KEY_REWARD_COUNT));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static (FileIntStore Store, MemoryLogSink Lines) Reopen(string path)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (new FileIntStore(path, log), lines);
    }

    /// <summary>Starts the writer on the store, kills it <paramref name="killDelayMs"/> after its first
    /// report of this run, and returns the last line it reported.</summary>
    private static string RunWriterAndKill(string mode, string path, int killDelayMs)
    {
        var start = WriterStart(mode, path);
        var gate = new Lock();
        string? lastLine = null;
        using var firstReport = new ManualResetEventSlim();
        using var writer = new Process { StartInfo = start };
        writer.OutputDataReceived += (_, e) =>
        {
            lock (gate)
            {
                lastLine = e.Data ?? lastLine;
            }

            firstReport.Set();
        };
        writer.Start();
        var errors = writer.StandardError.ReadToEndAsync();
        writer.BeginOutputReadLine();

        // The waits on the wall clock, here only: the writer is a real process. The delay counts from
        // its first report, so that the kill falls among its saves rather than in the runtime's start-up.
        Assert.True(firstReport.Wait(TimeSpan.FromSeconds(30)), "the writer reported no save within 30 s");
        var exitedByItself = writer.WaitForExit(killDelayMs);
        writer.Kill();
        writer.WaitForExit();

        Assert.False(exitedByItself, $"the writer stopped before it was killed: {errors.Result}");
        Assert.Equal("", errors.Result);
        lock (gate)
        {
            Assert.NotNull(lastLine);
            return lastLine;
        }
    }

    private static ProcessStartInfo WriterStart(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterAssembly());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static string WriterAssembly() =>
        typeof(StoreDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreCrashWriter").Value!;
}
