using Equagrid.Fuzz;

namespace Equagrid.Tests;

/// <summary>A short fuzz run on every test run; tools/Fuzz runs the full one.</summary>
public class FuzzTests
{
    [Fact]
    public void MutatedLevelsAndStoresNeitherCrashNorHang()
    {
        var report = Fuzzer.Run(600, seed: 7, TextWriter.Null);

        Assert.True(report.Crashes.Count == 0 && report.Hangs == 0, report.ToString());
        Assert.Equal((600, 400, 200), (report.Cases, report.LevelCases, report.StoreCases));
    }

    /// <summary>A case that never returns is named and counted, and the run ends without it, once the
    /// other worker is done. It waits on the real clock, as a hang can only be seen there.</summary>
    [Fact]
    public void ACaseThatHangsIsNamedAndTheRunEndsWithTheOthersPlayed()
    {
        var release = new ManualResetEventSlim();
        var played = new System.Collections.Concurrent.ConcurrentBag<int>();
        var report = Fuzzer.Run(0, 6, seed: 7, workers: 2, TextWriter.Null, TimeSpan.FromMilliseconds(500), (n, _, _) =>
        {
            if (n == 3)
            {
                release.Wait();
            }

            played.Add(n);
        });
        var playedBeforeRelease = played.Order().ToArray();
        release.Set();

        Assert.Equal(["level case 3 of seed 7 has run for more than 0.5 s"], report.Hung);
        Assert.Equal((1, 6, 3, 1), (report.Hangs, report.Cases, report.LevelCases, report.StoreCases));
        Assert.Equal([0, 1, 2, 4], playedBeforeRelease);
        Assert.Empty(report.Crashes);
    }
}

/// <summary>The fuzzer's command line reads as the game's: help plays nothing, a bad value is one line
/// naming the setting and exit code 2.</summary>
public class FuzzCommandTests
{
    [Theory]
    [InlineData("--cases", new[] { "--cases", "abc" })]
    [InlineData("--cases", new[] { "--cases", "0" })]
    [InlineData("--cases", new[] { "--cases", "5", "--cases", "6" })]
    [InlineData("--cases", new[] { "--cases", "--seed", "3" })]
    [InlineData("--seed", new[] { "--seed", "1.5" })]
    [InlineData("--seed", new[] { "--seed" })]
    [InlineData("--only", new[] { "--only", "-1" })]
    [InlineData("extra", new[] { "extra" })]
    public void ABadCommandLineIsOneLineNamingTheSettingAndExitCode2(string named, string[] args)
    {
        using StringWriter output = new(), error = new();

        Assert.Equal(2, FuzzCommand.Run(args, output, error));
        Assert.Equal("", output.ToString());
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("EquagridFuzz: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheSettingsAndPlaysNothing()
    {
        using StringWriter output = new(), error = new();

        Assert.Equal(0, FuzzCommand.Run(["--help"], output, error));
        Assert.Equal("", error.ToString());
        Assert.All(new[] { "--cases", "--seed", "--only" }, o => Assert.Contains(o, output.ToString(), StringComparison.Ordinal));
        Assert.DoesNotContain("cases=", output.ToString(), StringComparison.Ordinal);
    }
}
