/*
 * Runs the level tool's check command on small level files in a folder of the test's own and
 * matches the exit code and the printed text. A level here is three lines: the grid size, then one
 * line for each of two slots. Bars part a slot's squares, and a square is row, column, kind (0 a
 * number, 1 a sign), value and a flag, 1 for exposed and 0 for hidden. Check joins the tool's two
 * output streams, so no assertion depends on which one carries a report.
 */
namespace LevelForge.Tests;

/// <summary>The check command on broken level files: each problem reported with its file, line and field, exit code 1, no crash.</summary>
public sealed class BadLevelTests : IDisposable
{
    // Slot one across the top, slot two down the left side, sharing the 3 in the corner.
    private const string Clean = "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1";

    /// <summary>
    /// The random name keeps runs apart, and xUnit builds a new instance for each test case, so no
    /// case finds another's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"levelforge-{Guid.NewGuid():N}");

    public BadLevelTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ACleanLevelPassesWithExitCodeZero()
    {
        File.WriteAllText(Path.Combine(folder, "lst_0"), Clean);

        var (code, output) = Check(folder);

        Assert.Equal(0, code);
        Assert.Contains("checked 1 level: no problems", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing field", "5,5\n0,0,0,3,1|0,1,1,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1",
        2, "square 2", "4 fields; five are needed")]
    [InlineData("carriage returns", "5,5\r\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\r\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1",
        1, "line end", "a carriage return")]
    [InlineData("trailing line feed", Clean + "\n", 4, "line end", "a line feed after the last line")]
    [InlineData("crossing that disagrees", "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,0|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1",
        3, "square 1", "(0,0) is the number 3, hidden here but the number 3, exposed on line 2")]
    [InlineData("false equation", "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,5,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1",
        2, "equation", "\"3 + 5 = 7\" is false: the left side makes 8, not 7")]
    [InlineData("square outside the grid", "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|5,0,0,6,1",
        3, "square 5", "lies outside the 5 x 5 grid")]
    [InlineData("two solutions", "5,5\n0,0,0,2,1|0,1,1,0,0|0,2,0,2,1|0,3,1,4,1|0,4,0,4,1\n0,0,0,2,1|1,0,1,2,0|2,0,0,2,1|3,0,1,4,1|4,0,0,4,1",
        2, "solution", "a second solution exists: \"2 x 2 = 4\" on line 2")]
    public void EachBrokenLevelIsReportedWithItsLineAndField(string broken, string text, int line, string field, string message)
    {
        File.WriteAllText(Path.Combine(folder, "lst_0"), text);

        var (code, output) = Check(folder);

        Assert.True(code == 1, $"{broken}: exit code {code}\n{output}");
        // Place and field are matched as one string, so the right message at the wrong line still
        // fails.
        Assert.Contains($"{folder}/lst_0:{line}: {field}: ", output, StringComparison.Ordinal);
        Assert.Contains(message, output, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoSolutionsAlsoLeaveThePlayerGuessing()
    {
        File.WriteAllText(Path.Combine(folder, "lst_0"), "5,5\n0,0,0,2,1|0,1,1,0,0|0,2,0,2,1|0,3,1,4,1|0,4,0,4,1\n0,0,0,2,1|1,0,1,2,0|2,0,0,2,1|3,0,1,4,1|4,0,0,4,1");

        var (_, output) = Check(folder);

        // Either hidden sign fits either slot, so nothing can be settled by reasoning and the
        // count stops at 0.
        Assert.Contains(":2: deduction: after 0 forced placements", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderOfBrokenFilesReportsEveryFileAndTheMissingLevels()
    {
        // A level straight in the checked folder passes with no word of missing ones, but under
        // EASY the tool expects lst_0 to lst_99.
        var easy = Directory.CreateDirectory(Path.Combine(folder, "EASY")).FullName;
        File.WriteAllText(Path.Combine(easy, "lst_0"), Clean);
        File.WriteAllText(Path.Combine(easy, "lst_1"), Clean + "\n");
        File.WriteAllText(Path.Combine(easy, "lst_2"), Clean.Replace("\n", "\r\n", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(easy, "lst_3"), "");
        File.WriteAllBytes(Path.Combine(easy, "lst_4"), [0xFF, 0xFE, 0x00]);

        var (code, output) = Check(folder);

        Assert.Equal(1, code);
        Assert.DoesNotContain("EASY/lst_0:", output, StringComparison.Ordinal);
        Assert.Contains("EASY/lst_1:4: line end: ", output, StringComparison.Ordinal);
        Assert.Contains("EASY/lst_2:1: line end: ", output, StringComparison.Ordinal);
        Assert.Contains("EASY/lst_3:1: head: ", output, StringComparison.Ordinal);
        Assert.Contains("EASY/lst_4:0: encoding: the file is not UTF-8 text", output, StringComparison.Ordinal);
        // Five files exist, so 100 - 5 = 95 are missing: a broken file still counts as present.
        Assert.Contains("EASY:0: levels: 95 of the 100 levels lst_0 to lst_99 are missing", output, StringComparison.Ordinal);
        Assert.Contains("checked 5 levels: ", output, StringComparison.Ordinal);
    }

    private static (int Code, string Output) Check(string dir)
    {
        var (code, output, error) = Tool.Run("check", dir);
        return (code, output + error);
    }
}
