using System.CommandLine;
using System.Globalization;

namespace Equagrid.Fuzz;

/// <summary>The fuzzer's command line, EquagridFuzz [--cases N] [--seed S] [--only CASE], read as the
/// game's is: help prints and plays nothing, a bad value is one line naming the setting and exit code 2.</summary>
public static class FuzzCommand
{
    private const int DefaultCases = 100_000;
    private const int DefaultSeed = 1;

    /// <summary>Plays the run the command line asks for, printing the figures, and gives the exit code:
    /// 0 for a run without crashes or hangs, 1 with some, 2 for a command line that cannot be used.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var cases = new Option<int?>("--cases") { Description = $"How many cases to play (default {DefaultCases}).", HelpName = "N", CustomParser = r => StrictCommandLine.ParseInt(r, 1) };
        var seed = new Option<int?>("--seed") { Description = $"The run's seed (default {DefaultSeed}).", HelpName = "S", CustomParser = r => StrictCommandLine.ParseInt(r, int.MinValue) };
        var only = new Option<int?>("--only") { Description = "Play this case of the run alone.", HelpName = "CASE", CustomParser = r => StrictCommandLine.ParseInt(r, 0) };
        var root = new RootCommand("Plays mutated levels and stores in process on every core, and reports crashes, hangs and the slowest cases.") { cases, seed, only };
        var (result, exitCode) = StrictCommandLine.Read("EquagridFuzz", root, args, output, error);
        if (result is null)
        {
            return exitCode;
        }

        var runSeed = result.GetValue(seed) ?? DefaultSeed;
        var one = result.GetValue(only);
        var report = one is { } n ? Fuzzer.RunOne(n, runSeed, output) : Fuzzer.Run(result.GetValue(cases) ?? DefaultCases, runSeed, output);
        output.WriteLine(report);
        if (one is null && report.Slowest.Count > 0)
        {
            // The slowest case again, alone and warm: its own cost, without the run's start and the other cores.
            var again = Fuzzer.RunOne(report.Slowest[0].Case, runSeed, output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest case {report.Slowest[0].Case} alone: {again.Slowest[0].Ms:0.0} ms"));
        }

        return report.Crashes.Count == 0 && report.Hangs == 0 ? 0 : 1;
    }
}
