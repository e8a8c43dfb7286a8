/*
 * Runs the level tool through Tool.Run with good and bad arguments and checks exit code, standard
 * output and standard error apart from each other. The refusal tests feed their cases to
 * AssertRefusedInOneLine, which holds the shape shared by the refusals. The other tests write what
 * show prints into a folder and run check on it, where exit code 1 means problems found in levels,
 * as against 2 for a command that was refused.
 */
using Equagrid.Testing;

namespace LevelForge.Tests;

/// <summary>The level tool's command line: every refusal one line on standard error and exit code 2,
/// with no stack trace; what show prints is a level file; counts in words that agree.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("levelforge-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> UnfitOutFolders => new()
    {
        { "a file", "is a file; the levels go into a folder." },
        { "a named pipe", "is not a regular file (a device, a pipe or a socket); the levels go into a folder." },
        { "a folder under a file", "the levels cannot be written into" },
        { "an empty path", "--out: the path is empty; the levels go into a folder." },
    };

    [Theory]
    [MemberData(nameof(UnfitOutFolders))]
    public void AnOutFolderThatCannotTakeTheLevelsIsRefusedInOneLine(string kind, string reason)
    {
        // The kind doubles as the case's name and as the recipe for its path, built here because
        // the path depends on this instance's folder; the empty path falls to the last arm.
        var dir = kind switch
        {
            "a file" => WriteFile("levels", "not a folder"),
            "a named pipe" => SpecialFiles.Fifo(folder),
            "a folder under a file" => SpecialFiles.UnderAFile(folder, "levels"),
            _ => "",
        };

        // Both commands get the same path, so the second run also relies on the first having left
        // it as it was.
        foreach (var command in new[] { "endless", "generate" })
        {
            var (code, output, error) = Tool.Run(command, "--degree", "EASY", "--count", "1", "--out", dir);

            AssertRefusedInOneLine(code, output, error, "levelforge: --out: ");
            Assert.Contains(reason, error, StringComparison.Ordinal);
        }

        // A refused run must not overwrite the file it was pointed at. The other kinds have no
        // text to compare, so they compare null with null.
        Assert.Equal(kind == "a file" ? "not a folder" : null, kind == "a file" ? File.ReadAllText(dir) : null);
    }

    /// <summary>
    /// Each expected line is matched as a beginning, so a case may give just the part that matters,
    /// down to the bare prefix for an unknown command. FILE stands for a real path in the arguments
    /// and in the expected line alike.
    /// </summary>
    public static TheoryData<string[], string> Refusals => new()
    {
        { ["show", "@FILE"], "levelforge: the level ID \"@FILE\" holds \"@\", which is no character of a level ID" },
        { ["show"], "levelforge: Required argument missing for command: 'show'." },
        { ["check", ""], "levelforge: check: there is no folder \"\"." },
        { ["endless", "--degree", "EASY", "--out", "a", "--out", "b"], "levelforge: --out is given more than once; give each setting once." },
        { ["endless", "--degree", "--out", "a"], "levelforge: --degree needs a value, but --out follows it." },
        { ["endless", "--degree", "EASY", "--count", "0", "--out", "a"], "levelforge: --from must be at least 1 and --count from 1 to 100000" },
        { ["report", ".", "--chart", ""], "levelforge: --chart: the path is empty." },
        { ["generate", "--count", "3", "--out", "a"], "levelforge: --count and --seed need --degree." },
        { ["frobnicate"], "levelforge: " },
        { [], "levelforge: Required command was not provided." },
    };

    /// <summary>A word that starts with @ is a word, as the game's command line takes it: the file of
    /// that name, which holds a word of its own, is never read as more of the command line.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void EveryRefusalIsOneLineWithExitCodeTwo(string[] args, string line)
    {
        // The file has to exist: were @ and a path expanded to the file's contents, the tool would
        // see the word vm and the refusal would no longer quote the @.
        var file = WriteFile("ID", "vm");

        var (code, output, error) = Tool.Run([.. args.Select(a => a.Replace("FILE", file, StringComparison.Ordinal))]);

        AssertRefusedInOneLine(code, output, error, line.Replace("FILE", file, StringComparison.Ordinal));
    }

    [Fact]
    public void WhatShowPrintsIsALevelFileThatPassesTheCheck()
    {
        var (code, output, error) = Tool.Run("show", "M-1000-0C0Y");
        // The empty error text matters as well as the code, since the output is saved as a level
        // and must be complete by itself.
        Assert.Equal((0, ""), (code, error));
        Directory.CreateDirectory(Path.Combine(folder, "mine"));
        File.WriteAllText(Path.Combine(folder, "mine", "lst_0"), output);

        (code, output, error) = Tool.Run("check", folder);

        Assert.Equal((0, ""), (code, error));
        Assert.Equal("checked 1 level: no problems\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void TheCheckCountsInWordsThatAgree()
    {
        var (_, level, _) = Tool.Run("show", "M-1000-0C0Y");
        // The added line feed is the one problem: show ends its output without one, and check
        // reports a line feed after the last line.
        File.WriteAllText(Path.Combine(folder, "lst_0"), level + "\n");

        var (code, output, _) = Tool.Run("check", folder);

        Assert.Equal(1, code);
        Assert.EndsWith("checked 1 level: 1 problem in 1 level", output.TrimEnd(), StringComparison.Ordinal);
        // The second level is sound, so the levels checked rise to 2 and take the plural while the
        // problem count stays at 1 in 1 level.
        File.WriteAllText(Path.Combine(folder, "lst_1"), level);
        Assert.EndsWith("checked 2 levels: 1 problem in 1 level", Tool.Run("check", folder).Output.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelFileThatIsAPipeIsAProblemOfItsOwnAndNoHang()
    {
        SpecialFiles.Fifo(folder, "lst_0");

        // Opening a pipe that nobody writes to blocks the reader, so the run goes through
        // WithinSeconds instead of being called directly.
        var (code, output, _) = SpecialFiles.WithinSeconds(() => Tool.Run("check", folder));

        Assert.Equal(1, code);
        Assert.Contains("lst_0:0: file: is not a regular file", output, StringComparison.Ordinal);
    }

    private static void AssertRefusedInOneLine(int code, string output, string error, string start)
    {
        Assert.True(code == 2, $"exit code {code}: {error}");
        Assert.Equal("", output);
        Assert.StartsWith(start, error, StringComparison.Ordinal);
        // The final line feed is trimmed first, or the split would yield an empty second item and
        // a proper single line would fail.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        // .NET begins each frame of a printed stack trace with these characters.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
