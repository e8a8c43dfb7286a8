/*
 * Builds a command tree of generate, check, report, show and endless, and runs one command line
 * through it. Run is the way in: it hands a new tree from Build to StrictCommandLine.Read and
 * returns the exit code. Each command's builder creates its options and an action that closes over
 * them; the action tests the input first, then does the slow work through LevelGenerator,
 * LevelFolder or EndlessFolder. Refusals go through Refuse, and level files are written through
 * WriteInto, so both have one form. The class holds no state between runs.
 */
using System.CommandLine;
using System.Diagnostics;
using Equagrid;
using Equagrid.Engine;
using Equagrid.Puzzle;

namespace LevelForge.Cli;

/// <summary>The tool's commands. Exit codes: 0 done and clean, 1 problems found, 2 a refusal: a wrong
/// command line, or a file or folder that cannot be read or written, said in one line that starts
/// "levelforge: ". The command line reads as the game's does (a word that starts with @ is a word).
/// Output goes to the given writers, so a test can read it.</summary>
public static class LevelForgeCommands
{
    /// <summary>
    /// Stands for input that was understood but gave a bad result: check found problems, report met
    /// levels that fail the check, or generate could not make its levels.
    /// </summary>
    public const int ProblemsFound = 1;
    public const int Refused = 2;

    /// <summary>Runs the command line <paramref name="args"/> and gives its exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // UnauthorizedAccessException does not derive from IOException, so the filter names both.
        // An exception of another type that reaches this point goes on to the caller.
        try
        {
            return StrictCommandLine.Read("levelforge", Build(), args, output, error).ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What no command foresaw of the disk (a file gone, a folder unreadable) is still one line.
            return Refuse(error, e.Message);
        }
    }

    /// <summary>
    /// Returns the exit code, so an action can print the reason and end in one statement. The
    /// message is escaped here because it may carry a path or a word from the command line.
    /// </summary>
    private static int Refuse(TextWriter error, string message)
    {
        error.WriteLine("levelforge: " + OutsideText.Escape(message));
        return Refused;
    }

    /// <summary>Why the levels cannot go into the folder of <paramref name="option"/>, or null when a
    /// folder is there or can be made.</summary>
    private static string? OutFolderProblem(string option, string dir)
    {
        // Tested before the path's kind, since a message that quotes an empty path would show the
        // reader nothing.
        if (dir.Length == 0)
        {
            return $"{option}: the path is empty; the levels go into a folder.";
        }

        // A missing folder passes; any kind other than Missing or Folder is refused with its
        // description.
        var kind = PlainFile.KindOf(dir);
        return kind is PathKind.Missing or PathKind.Folder ? null : $"{option}: {OutsideText.Quote(dir)} {PlainFile.Describe(kind)}; the levels go into a folder.";
    }

    /// <summary>Writes into the folder of <paramref name="option"/>; a write the disk refuses is one line.</summary>
    private static int WriteInto(TextWriter error, string option, string dir, Action write)
    {
        // The actions have already made this test, but generation runs in between and the path may
        // have changed by then.
        if (OutFolderProblem(option, dir) is { } problem)
        {
            return Refuse(error, problem);
        }

        // Files written before a failure stay on the disk, because nothing here removes them.
        try
        {
            write();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message often ends with its own full stop, which is trimmed because the
            // sentence adds one after the bracket: "Access denied." becomes "(Access denied).".
            return Refuse(error, $"{option}: the levels cannot be written into {OutsideText.Quote(dir)} ({e.Message.TrimEnd('.')}).");
        }
    }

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

    /// <summary>
    /// Works degree by degree: all levels of a degree are generated, then written, then reported. A
    /// failure in a later degree therefore leaves the earlier ones in the folder.
    /// </summary>
    private static Command Generate()
    {
        // The nullable types tell an option left out from one that was typed. With a plain int or
        // ulong, a missing --count or --seed would read as 0, the same as a typed 0.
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
            // Both values belong to a single degree, so "--count 5" alone is refused while
            // "--degree EASY --count 5" goes on.
            if (chosen is null && (parse.GetValue(count) is not null || parse.GetValue(seed) is not null))
            {
                return Refuse(error, "--count and --seed need --degree.");
            }

            var dir = parse.GetValue(outFolder)!;
            // Tested before any seed is read or level made, so a bad folder is reported at once
            // and not after the whole generation.
            if (OutFolderProblem("--out", dir) is { } outProblem)
            {
                return Refuse(error, outProblem);
            }

            var profiles = chosen is { } one ? [DegreeProfile.Of(one)] : DegreeProfile.All;
            SeedBook? book = null;
            try
            {
                // With --seed given, the book stays null and --seeds is not read. The later book!
                // relies on this: it is reached only when --seed is absent, which is when the book
                // was read.
                book = parse.GetValue(seed) is null ? SeedBook.Read(parse.GetValue(seeds) ?? DefaultSeeds()) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
            {
                // A malformed book is refused like an unreadable one. Run's filter does not cover
                // InvalidDataException or JsonException, so they have to be caught here.
                return Refuse(error, $"the seeds cannot be read: {e.Message}");
            }

            var total = Stopwatch.StartNew();
            foreach (var profile in profiles)
            {
                var levels = parse.GetValue(count) ?? profile.LevelCount;
                // A typed count comes with a single degree, so this refusal falls before anything
                // is written. A count left out equals LevelCount and meets the upper bound.
                if (levels < 1 || levels > profile.LevelCount)
                {
                    return Refuse(error, $"--count must be from 1 to {profile.LevelCount} for {profile.Folder}.");
                }

                var degreeSeed = parse.GetValue(seed) ?? book!.SeedOf(profile.Degree);
                // Times this degree alone, while total runs across all of them. Both are read
                // after the writing, so they include it.
                var watch = Stopwatch.StartNew();
                GeneratedLevel[] generated;
                try
                {
                    generated = LevelGenerator.GenerateDegree(profile, degreeSeed, levels);
                }
                catch (AggregateException e)
                {
                    // An AggregateException can hold several failures, and each gets its own line.
                    // None of this degree's levels has been written yet.
                    foreach (var inner in e.InnerExceptions)
                    {
                        error.WriteLine(inner.Message);
                    }

                    return ProblemsFound;
                }

                // WriteInto has already printed the reason when it gives a code other than 0, so
                // the action only passes the refusal on.
                if (WriteInto(error, "--out", dir, () => Array.ForEach(generated, level => LevelFolder.Write(dir, profile, level.Index, level.Text))) != 0)
                {
                    return Refused;
                }

                output.WriteLine($"{profile.Folder}: wrote {Counted.Of(levels, "level", "levels")} (seed {degreeSeed}) to {Path.Combine(dir, profile.Folder)}");
                if (parse.GetValue(stats))
                {
                    // Min, Max and Average throw on an empty sequence; the range test above
                    // guarantees at least one level. The ! relies on generated levels carrying
                    // their Facts.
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

    /// <summary>
    /// Problems go to the normal output because they are this command's result; the error writer is
    /// used only for a refusal.
    /// </summary>
    private static Command Check()
    {
        var folder = new Argument<string>("DIR") { Description = "The folder whose lst_* files are checked, sub-folders included" };
        var stats = new Option<bool>("--stats") { Description = "Print the time the check took" };
        var command = new Command("check", "Checks every level file under a folder; exit code 1 when any problem is found.") { folder, stats };
        command.SetAction(parse =>
        {
            var (output, error) = (parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
            var dir = parse.GetValue(folder)!;
            // The folder must exist already, unlike the one for --out, which may be missing.
            if (PlainFile.KindOf(dir) != PathKind.Folder)
            {
                return Refuse(error, $"check: there is no folder {OutsideText.Quote(dir)}.");
            }

            var watch = Stopwatch.StartNew();
            var result = LevelFolder.Check(dir);
            // Stopped before the printing, so the figure covers only the check.
            watch.Stop();
            var problems = result.Problems.ToList();
            foreach (var problem in problems)
            {
                output.WriteLine(problem);
            }

            // One level can have several problems, so the two are counted apart: two problems in
            // one level and one in another read as 3 problems in 2 levels.
            var failed = result.Levels.Count(l => !l.Ok);
            output.WriteLine($"checked {Counted.Of(result.Levels.Count, "level", "levels")}: {(problems.Count == 0 ? "no problems" : $"{Counted.Of(problems.Count, "problem", "problems")} in {Counted.Of(failed, "level", "levels")}")}");
            if (parse.GetValue(stats))
            {
                output.WriteLine($"the check took {watch.Elapsed.TotalSeconds:0.000} s on {Environment.ProcessorCount} cores (uniqueness search included)");
            }

            return problems.Count == 0 ? 0 : ProblemsFound;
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
            // The repository is looked for only when a path is left out, because ?? evaluates its
            // right side only on null. With both DIR and --chart given, the command needs no
            // repository.
            var dir = parse.GetValue(folder) ?? Path.Combine(RepositoryRoot(), SeedBook.DataPath);
            if (PlainFile.KindOf(dir) != PathKind.Folder)
            {
                return Refuse(error, $"report: there is no folder {OutsideText.Quote(dir)}.");
            }

            var png = parse.GetValue(chart) ?? Path.Combine(RepositoryRoot(), "docs", "difficulty.png");
            // Tested before the levels are checked, so an unusable chart path does not cost the
            // wait for that work.
            if (PlainFile.ReplaceProblem(png) is { } chartProblem)
            {
                return Refuse(error, $"--chart: {chartProblem}.");
            }

            var result = LevelFolder.Check(dir);
            // Here the problems go to the error writer, which keeps the normal output for the
            // tables.
            if (!result.Ok)
            {
                foreach (var problem in result.Problems)
                {
                    error.WriteLine(problem);
                }

                error.WriteLine("the report covers only levels that pass the check; run check first");
                return ProblemsFound;
            }

            var degrees = Forge.ByDegree(result);
            foreach (var degree in degrees)
            {
                output.WriteLine(DifficultyReport.Table(degree));
            }

            // The tables are already printed at this point, so a failed write loses only the
            // chart. The action has no catch of its own and leaves a disk failure to Run.
            PlainFile.Replace(png, DifficultyChart.Render(degrees), durable: false);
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
            // On failure, problem holds the end of the sentence that follows the quoted ID.
            if (!LevelId.TryParse(text, out var level, out var problem))
            {
                return Refuse(error, $"the level ID {OutsideText.Quote(text ?? "")} {problem}.");
            }

            // Exactly a level file, which ends without a line feed: what is printed, saved, passes check.
            output.Write(LevelGenerator.Make(level).Text);
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Needs no seed option or seed book, since each level is made from its ID alone.
    /// </summary>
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
            // The last test subtracts because first + levels - 1 could overflow: from 2147483647
            // with a count of 2 it would wrap to a negative number and pass. When the subtraction
            // is reached, levels is already known to lie between 1 and MostLevels.
            if (first < 1 || levels < 1 || levels > EndlessFolder.MostLevels || first > LevelId.LastEndlessLevel - levels + 1)
            {
                return Refuse(error, $"--from must be at least 1 and --count from 1 to {EndlessFolder.MostLevels}, within the {LevelId.LastEndlessLevel} endless levels.");
            }

            var dir = parse.GetValue(outFolder)!;
            if (OutFolderProblem("--out", dir) is { } outProblem)
            {
                return Refuse(error, outProblem);
            }

            var profile = DegreeProfile.Of(parse.GetValue(degree));
            // Position i stands for level first + i in ids and in made: from 5 with a count of 3,
            // the positions 0, 1 and 2 hold levels 5, 6 and 7.
            var ids = Enumerable.Range(first, levels).Select(n => LevelId.Endless(profile.Degree, n)).ToArray();
            var made = new GeneratedLevel[levels];
            var times = new double[levels];
            var watch = Stopwatch.StartNew();
            if (parse.GetValue(stats))
            {
                // One level at a time, so that no other level's work competes for the processor
                // and distorts the time measured.
                for (var i = 0; i < levels; i++)
                {
                    var one = Stopwatch.StartNew();
                    made[i] = LevelGenerator.Make(ids[i]);
                    times[i] = one.Elapsed.TotalMilliseconds;
                }
            }
            else
            {
                // Each index fills only its own slot, so no lock is needed, and the levels keep
                // the order of ids whichever thread finishes first.
                Parallel.For(0, levels, i => made[i] = LevelGenerator.Make(ids[i]));
            }

            // The texts are passed in the same order as ids, which is what pairs each level with
            // its ID.
            if (WriteInto(error, "--out", dir, () => EndlessFolder.Write(dir, profile, first, ids, [.. made.Select(m => m.Text)])) != 0)
            {
                return Refused;
            }

            var written = levels == 1 ? $"endless level {first} to {Path.Combine(dir, profile.Folder)} and its ID" : $"endless levels {first} to {first + levels - 1} to {Path.Combine(dir, profile.Folder)} and their IDs";
            output.WriteLine($"{profile.Folder}: wrote {written} to {Path.Combine(dir, EndlessFolder.IdsFile)}");
            if (parse.GetValue(stats))
            {
                // Percentile and times[^1] need ascending order. Of 100 times, the median is index
                // ceil(50) - 1 = 49 and the 99th percentile index 98, the second longest. After
                // the sort, times[i] no longer belongs to ids[i].
                Array.Sort(times);
                output.WriteLine($"  {watch.Elapsed.TotalSeconds:0.00} s on one thread; one level: mean {times.Average():0.0} ms, median {Percentile(times, 50):0.0} ms, 99th percentile {Percentile(times, 99):0.0} ms, most {times[^1]:0.0} ms; boards tried: mean {made.Average(l => l.Attempts):0.0}, most {made.Max(l => l.Attempts)}");
            }

            return 0;
        });
        return command;
    }

    /// <summary>The value below which <paramref name="percent"/> % of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, int percent) => sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// The search starts at the current directory, so the default paths depend on where the tool is
    /// run.
    /// </summary>
    private static string RepositoryRoot() => SeedBook.FindRepositoryRoot(Environment.CurrentDirectory);

    /// <summary>
    /// Called inside generate's try, so a disk error while finding the repository is reported as
    /// seeds that cannot be read.
    /// </summary>
    private static string DefaultSeeds() => Path.Combine(RepositoryRoot(), SeedBook.RelativePath);
}
