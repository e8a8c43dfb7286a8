using System.Globalization;
using Equagrid.Fuzz;

// EquagridFuzz [--cases N] [--seed S] [--only CASE]: plays N mutated levels and stores in process, or
// one case of the run alone, and prints the figures.
var cases = 100_000;
var seed = 1;
int? only = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--cases":
            cases = value;
            break;
        case "--seed":
            seed = value;
            break;
        case "--only":
            only = value;
            break;
        default:
            Console.Error.WriteLine("usage: EquagridFuzz [--cases N] [--seed S] [--only CASE]");
            return 2;
    }
}

var report = only is { } n ? Fuzzer.RunOne(n, seed) : Fuzzer.Run(cases, seed, Console.Out);
Console.WriteLine(report);
if (only is null && report.Slowest.Count > 0)
{
    // The slowest case again, alone and warm: its own cost, without the run's start and the other cores.
    var again = Fuzzer.RunOne(report.Slowest[0].Case, seed);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest case {report.Slowest[0].Case} alone: {again.Slowest[0].Ms:0.0} ms"));
}

return report.Crashes.Count == 0 && report.Hangs == 0 ? 0 : 1;
