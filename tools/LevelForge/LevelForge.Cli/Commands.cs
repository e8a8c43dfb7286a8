using System.CommandLine;
using System.Diagnostics;
using Equagrid.Puzzle;

namespace LevelForge.Cli;

/// <summary>The tool's three commands. Exit codes: 0 done and clean, 1 problems found, 2 wrong usage.
/// Output goes to the invocation's writers, so a test can read it.</summary>
public static class LevelForgeCommands
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Generates, checks and reports on the game's level files.");
        root.Add(Generate());
        root.Add(Check());
        root.Add(Report());
        root.Add(Show());
        root.Add(Endless());
        return root;
    }

    private static Command Generate()
    {
        var degree = new Option<Degree?>("--degree") { Description = "EASY, MEDIUM or HARD; every degree when left out" };
        var count = new Option<int?>("--count") { Description = "How many levels, from lst_0; the whole degree when left out" };
        var seed = new Option<ulong?>("--seed") { Description = "The degree's seed; the recorded one when left out" };
        var seeds = new Option<string?>("--seeds") { Description = $"The recorded seeds; {SeedBook.RelativePath} of the repository when left out" };
        var outFolder = new Option<string>("--out") { Description = "The folder that receives <DEGREE>/lst_<n>", Required = true };
        var stats = new Option<bool>("--stats") { Description = "Print timings and attempts" };
        var command = new Command("generate", "Generates levels, checks each one and writes those that pass.") { degree, count, seed, seeds, outFolder, stats };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var chosen = parse.GetValue(degree);
            if (chosen is null && (parse.GetValue(count) is not null || parse.GetValue(seed) is not null))
            {
                error.WriteLine("--count and --seed need --degree");
                return 2;
            }

            var profiles = chosen is { } one ? [DegreeProfile.Of(one)] : DegreeProfile.All;
            SeedBook? book = null;
            try
            {
                book = parse.GetValue(seed) is null ? SeedBook.Read(parse.GetValue(seeds) ?? DefaultSeeds()) : null;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
            {
                error.WriteLine($"cannot read the seeds: {e.Message}");
                return 2;
            }

            var total = Stopwatch.StartNew();
            foreach (var profile in profiles)
            {
                var levels = parse.GetValue(count) ?? profile.LevelCount;
                if (levels < 1 || levels > profile.LevelCount)
                {
                    error.WriteLine($"--count must be from 1 to {profile.LevelCount} for {profile.Folder}");
                    return 2;
                }

                var degreeSeed = parse.GetValue(seed) ?? book!.SeedOf(profile.Degree);
                var watch = Stopwatch.StartNew();
                GeneratedLevel[] generated;
                try
                {
                    generated = LevelGenerator.GenerateDegree(profile, degreeSeed, levels);
                }
                catch (AggregateException e)
                {
                    foreach (var inner in e.InnerExceptions)
                    {
                        error.WriteLine(inner.Message);
                    }

                    return 1;
                }

                foreach (var level in generated)
                {
                    LevelFolder.Write(parse.GetValue(outFolder)!, profile, level.Index, level.Text);
                }

                output.WriteLine($"{profile.Folder}: wrote {levels} levels (seed {degreeSeed}) to {Path.Combine(parse.GetValue(outFolder)!, profile.Folder)}");
                if (parse.GetValue(stats))
                {
                    var scores = generated.Select(l => l.Check.Facts!.Deduction.Score).ToList();
                    output.WriteLine($"  {watch.Elapsed.TotalSeconds:0.00} s on {Environment.ProcessorCount} cores; boards tried per level: mean {generated.Average(l => l.Attempts):0.0}, most {generated.Max(l => l.Attempts)}; scores {scores.Min():0.0} to {scores.Max():0.0}");
                }
            }

            if (parse.GetValue(stats))
            {
                output.WriteLine($"generation took {total.Elapsed.TotalSeconds:0.00} s in all");
            }

            return 0;
        });
        return command;
    }

    private static Command Check()
    {
        var folder = new Argument<string>("DIR") { Description = "The folder whose lst_* files are checked, sub-folders included" };
        var stats = new Option<bool>("--stats") { Description = "Print the time the check took" };
        var command = new Command("check", "Checks every level file under a folder; exit code 1 when any problem is found.") { folder, stats };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var dir = parse.GetValue(folder)!;
            if (!Directory.Exists(dir))
            {
                error.WriteLine($"{dir}: no such folder");
                return 2;
            }

            var watch = Stopwatch.StartNew();
            var result = LevelFolder.Check(dir);
            watch.Stop();
            var problems = result.Problems.ToList();
            foreach (var problem in problems)
            {
                output.WriteLine(problem);
            }

            var failed = result.Levels.Count(l => !l.Ok);
            output.WriteLine($"checked {result.Levels.Count} levels: {(problems.Count == 0 ? "no problems" : $"{problems.Count} problems in {failed} levels")}");
            if (parse.GetValue(stats))
            {
                output.WriteLine($"the check took {watch.Elapsed.TotalSeconds:0.000} s on {Environment.ProcessorCount} cores (uniqueness search included)");
            }

            return problems.Count == 0 ? 0 : 1;
        });
        return command;
    }

    private static Command Report()
    {
        var folder = new Argument<string?>("DIR") { Description = $"The level folder; {SeedBook.DataPath} of the repository when left out", Arity = ArgumentArity.ZeroOrOne };
        var chart = new Option<string?>("--chart") { Description = "Where the PNG chart goes; docs/difficulty.png of the repository when left out" };
        var command = new Command("report", "Prints a table per degree and draws the chart of difficulty against level number.") { folder, chart };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var dir = parse.GetValue(folder) ?? Path.Combine(RepositoryRoot(), SeedBook.DataPath);
            var result = LevelFolder.Check(dir);
            if (!result.Ok)
            {
                foreach (var problem in result.Problems)
                {
                    error.WriteLine(problem);
                }

                error.WriteLine("the report covers only levels that pass the check; run check first");
                return 1;
            }

            var degrees = Forge.ByDegree(result);
            foreach (var degree in degrees)
            {
                output.WriteLine(DifficultyReport.Table(degree));
            }

            var png = parse.GetValue(chart) ?? Path.Combine(RepositoryRoot(), "docs", "difficulty.png");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(png))!);
            File.WriteAllBytes(png, DifficultyChart.Render(degrees));
            output.WriteLine($"chart written to {png}");
            return 0;
        });
        return command;
    }

    private static Command Show()
    {
        var id = new Argument<string>("ID") { Description = $"A level ID, such as {LevelId.Example}" };
        var command = new Command("show", "Prints the level file that a level ID names.") { id };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var text = parse.GetValue(id);
            if (!LevelId.TryParse(text, out var level, out var problem))
            {
                error.WriteLine($"the level ID {OutsideText.Quote(text ?? "")} {problem}");
                return 2;
            }

            output.Write(LevelGenerator.Make(level).Text);
            output.WriteLine();
            return 0;
        });
        return command;
    }

    private static Command Endless()
    {
        var degree = new Option<Degree>("--degree") { Description = "EASY, MEDIUM or HARD", Required = true };
        var from = new Option<int>("--from") { Description = "The first endless level, counted from 1", DefaultValueFactory = _ => 1 };
        var count = new Option<int>("--count") { Description = "How many levels", DefaultValueFactory = _ => 100 };
        var outFolder = new Option<string>("--out") { Description = "The folder that receives <DEGREE>/lst_<n> and ids.txt", Required = true };
        var stats = new Option<bool>("--stats") { Description = "Make the levels one at a time, as the game does, and print how long each took" };
        var command = new Command("endless", "Writes endless levels of a degree, each in the level format, and their IDs.") { degree, from, count, outFolder, stats };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var (first, levels) = (parse.GetValue(from), parse.GetValue(count));
            if (first < 1 || levels < 1 || levels > EndlessFolder.MostLevels || first > LevelId.LastEndlessLevel - levels + 1)
            {
                error.WriteLine($"--from must be at least 1 and --count from 1 to {EndlessFolder.MostLevels}, within the {LevelId.LastEndlessLevel} endless levels");
                return 2;
            }

            var profile = DegreeProfile.Of(parse.GetValue(degree));
            var ids = Enumerable.Range(first, levels).Select(n => LevelId.Endless(profile.Degree, n)).ToArray();
            var made = new GeneratedLevel[levels];
            var times = new double[levels];
            var watch = Stopwatch.StartNew();
            if (parse.GetValue(stats))
            {
                for (var i = 0; i < levels; i++)
                {
                    var one = Stopwatch.StartNew();
                    made[i] = LevelGenerator.Make(ids[i]);
                    times[i] = one.Elapsed.TotalMilliseconds;
                }
            }
            else
            {
                Parallel.For(0, levels, i => made[i] = LevelGenerator.Make(ids[i]));
            }

            var dir = parse.GetValue(outFolder)!;
            EndlessFolder.Write(dir, profile, first, ids, [.. made.Select(m => m.Text)]);
            output.WriteLine($"{profile.Folder}: wrote endless levels {first} to {first + levels - 1} to {Path.Combine(dir, profile.Folder)} and their IDs to {Path.Combine(dir, EndlessFolder.IdsFile)}");
            if (parse.GetValue(stats))
            {
                Array.Sort(times);
                output.WriteLine($"  {watch.Elapsed.TotalSeconds:0.00} s on one thread; one level: mean {times.Average():0.0} ms, median {Percentile(times, 50):0.0} ms, 99th percentile {Percentile(times, 99):0.0} ms, most {times[^1]:0.0} ms; boards tried: mean {made.Average(l => l.Attempts):0.0}, most {made.Max(l => l.Attempts)}");
            }

            return 0;
        });
        return command;
    }

    /// <summary>The value below which <paramref name="percent"/> % of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, int percent) => sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string RepositoryRoot() => SeedBook.FindRepositoryRoot(Environment.CurrentDirectory);

    private static string DefaultSeeds() => Path.Combine(RepositoryRoot(), SeedBook.RelativePath);
}
