/*
 * Runs the real program on a store in a temporary folder and checks when it may take that store. A
 * game that has to stay open is driven through GameWindow, while Run starts one that should end by
 * itself and collects its exit code and both output streams. Refusals are judged by the exit code,
 * the single line on standard error and the files left behind. xUnit makes a new instance for each
 * test, so each has its own folder, which Dispose deletes.
 */
using System.Diagnostics;
using Equagrid.Testing;

namespace Equagrid.WindowTests;

/// <summary>One game at a time on a store: a second start on a store in use ends at once, before any
/// window, with one line and its exit code, and leaves the running game and the store as they were; a
/// game killed lets the store go with its process.</summary>
[Collection(RealWindow.Name)]
public sealed class StoreLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Prefs => Path.Combine(folder, "prefs");

    [WindowFact]
    public void A_second_start_on_a_store_in_use_is_refused_and_a_start_after_the_first_was_killed_plays()
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nTOTAL_COIN=100\n");
        using (var first = GameWindow.Start(Path.Combine(folder, "first.json"), "--prefs", Prefs, "--scene", "GameScene", "--ads", "none"))
        {
            first.WaitForSnapshot(s => GameWindow.Shows(s, "btnHint"), "the first game's board");
            // Read only once the board shows, so that what the first game writes while starting is
            // not taken for a change made by the second.
            var store = File.ReadAllText(Prefs);

            // Were the second start let in, 30 frames would end it, and the test would fail on the
            // exit code instead of waiting for the time limit.
            var (exitCode, output, error) = Run("--prefs", Prefs, "--scene", "GameScene", "--ui-snapshot", Path.Combine(folder, "second.json"), "--frames", "30");

            Assert.Equal(LaunchSettings.StoreInUseExitCode, exitCode);
            Assert.Equal("", output);
            Assert.Equal($"equagrid: another game is running on the store \"{Prefs}\"; close it first, or give this one another store with --prefs.", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(File.Exists(Path.Combine(folder, "second.json")), "the refused start wrote its snapshot");
            Assert.False(first.HasExited);
            Assert.Equal(store, File.ReadAllText(Prefs));

            // The first game still answers.
            first.Click("btnHint");
            first.WaitForSnapshot(s => GameWindow.Shows(s, "canvasRequest"), "the first game's hint request");
            // A process cannot catch KILL, so the game has no chance to release anything itself.
            // The wait after it makes sure the process is gone before the next start.
            first.Signal("KILL");
            first.WaitForExit();
        }

        var (again, _, againError) = Run("--prefs", Prefs, "--scene", "GameScene", "--ads", "none", "--frames", "5");
        Assert.True(again == 0, $"exit code {again} after the first game was killed: {againError}");
    }

    [WindowFact]
    public void A_lock_that_is_a_link_is_refused_and_what_it_leads_to_is_left_alone()
    {
        var target = Path.Combine(folder, "elsewhere");
        File.WriteAllText(target, "kept\n");
        // The lock's path is the store's with ".lock" added, so the link has to stand there before
        // the program starts.
        SpecialFiles.LinkTo(folder, "prefs.lock", target);

        var (exitCode, _, error) = Run("--prefs", Prefs, "--frames", "5");

        Assert.Equal(2, exitCode);
        Assert.Equal($"equagrid: --prefs: \"{Prefs}.lock\", the store's lock, is a link; the game locks only a file of its own there.", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("kept\n", File.ReadAllText(target));
        Assert.False(File.Exists(Prefs), "the refused start made a store");
    }

    /// <summary>Runs the program to its end, on the tests' display.</summary>
    private static (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        var start = GameWindow.ProgramStart();
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe that nobody empties would
        // block it, and the wait would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not end");
        return (process.ExitCode, output.Result, error.Result);
    }
}
