namespace Equagrid.WindowTests;

/// <summary>What the game prints on a player's terminal: warnings and errors, and the log's
/// information lines only when asked to.</summary>
[Collection(RealWindowCollection.Name)]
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
        string[] args = ["--prefs", prefs, "--data", Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data"), "--scene", "GameScene", "--ads", "none", "--frames", "30"];
        using var game = GameWindow.Start(Path.Combine(folder, "ui.json"), verbose ? [.. args, "--verbose"] : args);

        Assert.Equal(0, game.WaitForExit());
        var information = game.LogLines().Where(l => l.Length > 0 && !l.StartsWith("warning: ", StringComparison.Ordinal) && !l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.Contains("Total : 2", information);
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

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
