using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Equagrid.Engine;

namespace Equagrid.Tests;

public sealed class StoreDurabilityTests : IDisposable
{
    private const int Rounds = 100;
    private const int LongestKillDelayMs = 25;
    private const int Seed = 20251229;

    // The keys StoreCrashWriter saves, each holding the same counter.
    private static readonly string[] WrittenKeys = ["COUNTER", "GAME_DEGREE", "CURR_EASY_LEVEL", "CURR_MEDIUM_LEVEL", "CURR_HARD_LEVEL", "TOTAL_COIN", "REWARD_COUNT"];

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("equagrid-durability-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void StoreKilledWhileSavingAlwaysReadsBackWholeWithTheOldOrTheNewValue()
    {
        var path = Path.Combine(folder.FullName, "prefs");
        var random = new Random(Seed);
        for (var round = 0; round < Rounds; round++)
        {
            var reported = RunWriterAndKill(path, random.Next(LongestKillDelayMs + 1));

            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var store = new FileIntStore(path, log);
            Assert.Empty(lines.Messages);
            Assert.False(File.Exists(path + ".corrupt"), $"round {round}: the store was found damaged");
            var counter = store.GetInt("COUNTER");
            // One more than reported when the kill fell after a save's rename and before its report.
            Assert.InRange(counter, reported, reported + 1);
            Assert.All(WrittenKeys, key => Assert.Equal(counter, store.GetInt(key)));
        }
    }

    /// <summary>Starts the writer on the store, kills it <paramref name="killDelayMs"/> after its first
    /// save of this run, and returns the last counter it reported as saved.</summary>
    private static int RunWriterAndKill(string path, int killDelayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterAssembly());
        start.ArgumentList.Add(path);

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
            return int.Parse(lastLine, CultureInfo.InvariantCulture);
        }
    }

    private static string WriterAssembly() =>
        typeof(StoreDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreCrashWriter").Value!;
}
