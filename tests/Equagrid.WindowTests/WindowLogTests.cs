using Equagrid.Tests;

namespace Equagrid.WindowTests;

/// <summary>What the game prints on a player's terminal: warnings and errors, and the log's
/// information lines only when asked to.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standard_error_holds_information_lines_only_with_verbose(bool verbose)
    {
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        string[] args = ["--prefs", prefs, "--data", GameHarness.FixtureData, "--scene", "GameScene", "--ads", "none", "--frames", "30"];
        using var game = GameWindow.Start(Path.Combine(folder, "ui.json"), verbose ? [.. args, "--verbose"] : args);

        Assert.Equal(0, game.WaitForExit());
        var information = game.LogLines().Where(l => l.Length > 0 && !l.StartsWith("warning: ", StringComparison.Ordinal) && !l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.Contains("Total : 2", information);
        Assert.Contains("Texts are drawn in DejaVu Sans Bold (built in).", information);
        var printed = game.StandardError().Split('\n').Select(l => l.TrimEnd('\r')).ToHashSet();
        if (verbose)
        {
            Assert.All(information, line => Assert.Contains(line, printed));
        }
        else
        {
            Assert.All(information, line => Assert.DoesNotContain(line, printed));
        }
    }

    /// <summary>Every line on standard error is one of the game's own, which its log file holds too: no
    /// line of the libraries under SDL. The game runs without XDG_RUNTIME_DIR and without a Wayland
    /// display, where SDL goes straight to X11 rather than ask Wayland's library, which complains; on
    /// a machine without sound it says once that it is silent rather than let ALSA print its search.</summary>
    [WindowFact]
    public void Standard_error_holds_only_the_games_own_lines()
    {
        var start = GameWindow.ProgramStart();
        start.Environment.Remove("XDG_RUNTIME_DIR");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = GameWindow.Start(start, Path.Combine(folder, "ui.json"), "--prefs", Path.Combine(folder, "prefs"), "--ads", "none", "--frames", "30");

        Assert.Equal(0, game.WaitForExit());
        var logged = game.LogLines().ToHashSet();
        var printed = game.StandardError().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'));
        Assert.All(printed, line => Assert.Contains(line, logged));
    }

    /// <summary>Most Wayland compositors (GNOME's, weston) take no icon from a window but show the one of
    /// the desktop entry its app ID names; that is no fault to warn a player of at every start.</summary>
    [WaylandFact]
    public void A_compositor_that_takes_no_window_icon_is_no_warning()
    {
        using var compositor = WaylandCompositor.Start(folder, null, "--backend=headless-backend.so", "--width=1280", "--height=1024");
        var start = GameWindow.ProgramStart();
        compositor.Use(start);
        using var game = GameWindow.Start(start, Path.Combine(folder, "ui.json"), "--prefs", Path.Combine(folder, "prefs"), "--ads", "none", "--frames", "30");

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.LogLines(), line => line.StartsWith("The window's icon is left to the compositor", StringComparison.Ordinal));
        Assert.DoesNotContain("icon", game.StandardError(), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
