/*
 * Writes level files into a temporary folder, starts the game on that folder and checks the board,
 * the log and the message shown to the player. Play writes the text as the first level and calls
 * Start, which runs the game under a time limit and keeps it for Dispose; tests with unusual files
 * create them first and call Start themselves. The first tests place chips on levels whose slots
 * cross, the next ones match warnings and errors to the faulty line and field, and the last ones
 * cover files refused outright.
 */
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>Levels from a player's own folder: what the board makes of odd ones, the warnings it gives,
/// and the files it refuses.</summary>
public sealed class CustomLevelTests : IDisposable
{
    // Two slots with one equation, crossing at their first 1: across the top and down the left side.
    private const string Twins = "5,5\n0,0,0,1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1\n0,0,0,1,1|1,0,1,0,0|2,0,0,1,0|3,0,1,4,0|4,0,0,2,1";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and can't see another's level.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("equagrid-levels-").FullName;
    private GameHarness? game;

    /// <summary>
    /// The level that opens when the game is started with nothing but a data folder, which is why
    /// each test writes its text here.
    /// </summary>
    private string LevelFile => Path.Combine(data, "EASY", "lst_0");

    /// <summary>
    /// The game goes before the folder it reads from. It is still null if the start itself failed,
    /// and the folder is deleted then too.
    /// </summary>
    public void Dispose()
    {
        game?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private GameHarness Play(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LevelFile)!);
        File.WriteAllText(LevelFile, text);
        return Start();
    }

    /// <summary>Starts the board on the folder, failing rather than hanging; the game started on another
    /// thread is bound here too.</summary>
    private GameHarness Start()
    {
        // A level file can be a pipe or an endless device, where a careless read would block; the
        // limit turns that into a failed test. The limited call may run on another thread, hence
        // the Bind that follows on the test's own.
        game = SpecialFiles.WithinSeconds(() => GameHarness.Start(data: data));
        game.Host.Bind();
        return game;
    }

    /// <summary>
    /// Selects a slot through one of its squares, then presses the chip with the given index. Use a
    /// square that belongs to one slot, such as cell_0_1 or cell_1_0 in Twins, so the choice of
    /// slot is plain. Play or Start must have run, or game is null.
    /// </summary>
    private void Place(string square, int chip)
    {
        game!.Press(square);
        game.Press("equa_" + chip);
    }

    [Fact]
    public void DeletingATwinFreesTheChipTheSlotHolds()
    {
        var game = Play(Twins);
        // Chip 1 belongs to the second slot but fits the first, as both read 1 + 1 = 2. From here
        // the chip's index and the slot's index differ, so code that frees a chip by its slot's
        // index would free chip 0.
        Place("cell_0_1", 1);
        game.Press("cell_0_1");
        game.Press("btnDelete");
        Assert.False(game.Board.State.IsUsed(1));

        Place("cell_0_1", 0);
        // Equal equations must not make one chip count for both slots: with slot 0 filled by its
        // own chip, slot 1 is still open and chip 1 still free.
        Assert.DoesNotContain("Game finished.", game.Log);
        Assert.False(game.Board.State.IsUsed(1));

        Place("cell_1_0", 1);
        game.Advance(3.1);
        Assert.Equal("CONGRATULATIONS!", game.TextOf("canvasSuccess/txtTitle"));
        Assert.All(Enumerable.Range(0, game.Board.equaLst.Count), slot => Assert.True(game.Board.State.IsFilled(slot)));
    }

    [Fact]
    public void AFilledSlotTakesNoSecondChip()
    {
        var game = Play(Twins);
        Place("cell_0_1", 0);
        Place("cell_0_1", 1);

        Assert.Equal(Common.ALERT_NOT_FIT, game.TextOf("canvasAlert/txtContent"));
        Assert.False(game.Board.State.IsUsed(1));
        Assert.DoesNotContain("Game finished.", game.Log);
        game.Press("canvasAlert/btnClose");

        // The refused chip can still be placed in the other slot, and the level then ends, so the
        // refusal left nothing behind.
        Place("cell_1_0", 1);
        Assert.Contains("Game finished.", game.Log);
    }

    /// <summary>A slot filled with its twin's chip: switching to it shows the delete button, and, its own
    /// chip being free, highlights the free chips.</summary>
    [Fact]
    public void SwitchingToAFilledSlotWhoseChipIsFreeHighlightsTheChips()
    {
        var game = Play(Twins);
        Place("cell_0_1", 1);

        // Selecting the second slot first makes the next press a switch between two slots rather
        // than a first selection.
        game.Press("cell_1_0");
        game.Press("cell_0_1");

        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.True(game.IsShown("btnDelete"));
        Assert.Equal(Common.strBgHighLightColor, game.ChipColor(0));
    }

    /// <summary>Two slots crossing at a multiplication sign: the player's placement shows X there, and
    /// the other slot's chip says x.</summary>
    [Theory]
    [InlineData(0, "placed by hand")]
    [InlineData(1, "filled by the board")]
    public void SlotsCrossingAtAMultiplicationSignCanBothBeFilled(int otherExposed, string secondSlot)
    {
        // Across reads 3 x 2 = 6 and down reads 4 x 2 = 8, sharing the sign at (1,1). With
        // otherExposed at 1, the 2 and the = of the second slot show from the start, so the shared
        // sign is its one hidden square and placing the first chip completes it.
        var game = Play($"5,5\n1,0,0,3,1|1,1,1,2,0|1,2,0,2,0|1,3,1,4,0|1,4,0,6,1\n0,1,0,4,1|1,1,1,2,0|2,1,0,2,{otherExposed}|3,1,1,4,{otherExposed}|4,1,0,8,1");
        Place("cell_1_3", 0);
        Assert.Equal("X", game.CellText(1, 1));
        if (secondSlot == "placed by hand")
        {
            Place("cell_3_1", 1);
        }

        Assert.False(game.IsShown("canvasAlert"));
        Assert.Contains("Game finished.", game.Log);
        // Holds in both cases: a slot completed by the crossing alone must mark its chip as used,
        // though nobody pressed that chip.
        Assert.True(game.Board.State.IsUsed(1));
    }

    [Theory]
    [InlineData("a crossing at an operator", "5,5\n1,0,0,3,1|1,1,1,2,0|1,2,0,2,0|1,3,1,4,0|1,4,0,6,1\n0,1,0,4,1|1,1,1,2,0|2,1,0,2,0|3,1,1,4,0|4,1,0,8,1",
        ":3: square 2: the operator at (1,1) is shared with line 2; slots cross only at numbers")]
    [InlineData("two numbers side by side", "1,4\n0,0,0,1,1|0,1,0,2,0|0,2,1,4,0|0,3,0,12,1",
        ":2: equation: the chip text \"12 = 12\" splits into 3 words for 4 squares, so its chip fits nowhere")]
    [InlineData("two numbers side by side in a slot of two", "1,2\n0,0,0,1,1|0,1,0,2,1",
        ":2: equation: the chip text \"12\" splits into 1 word for 2 squares, so its chip fits nowhere")]
    [InlineData("a square listed twice", "1,5\n0,0,0,1,1|0,1,1,0,0|0,1,1,0,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 3: (0,1) appears twice in this slot")]
    [InlineData("a kind other than 0 and 1", "1,5\n0,0,0,1,1|0,1,2,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 kind: kind 2; a square is a number (0) or an operator (1)")]
    [InlineData("a kind below 0", "1,5\n0,0,0,1,1|0,1,-1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 kind: kind -1; a square is a number (0) or an operator (1)")]
    [InlineData("the operator code after =", "1,5\n0,0,0,1,1|0,1,1,5,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 value: operator code 5; the codes are 0 (+), 1 (-), 2 (x), 3 (/) and 4 (=)")]
    [InlineData("the operator code before +", "1,5\n0,0,0,1,1|0,1,1,-1,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 value: operator code -1; the codes are 0 (+), 1 (-), 2 (x), 3 (/) and 4 (=)")]
    [InlineData("a number below 0", "1,5\n0,0,0,-1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,0,1",
        ":2: square 1 value: the negative number -1; equations use no negative numbers")]
    [InlineData("the state after exposed", "1,5\n0,0,0,1,1|0,1,1,0,2|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 state: state 2; a square starts hidden (0) or exposed (1)")]
    [InlineData("the state before hidden", "1,5\n0,0,0,1,1|0,1,1,0,-1|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":2: square 2 state: state -1; a square starts hidden (0) or exposed (1)")]
    [InlineData("lines ended by a carriage return alone", "1,5\r0,0,0,1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1",
        ":1: line end: a carriage return without a line feed")]
    [InlineData("a false equation", "1,5\n0,0,0,2,1|0,1,1,0,0|0,2,0,2,0|0,3,1,4,0|0,4,0,5,1",
        ":2: equation: \"2 + 2 = 5\" is false: the left side makes 4, not 5")]
    [InlineData("a division by zero", "1,5\n0,0,0,4,1|0,1,1,3,0|0,2,0,0,0|0,3,1,4,0|0,4,0,0,1",
        ":2: equation: \"4 / 0 = 0\" divides by zero")]
    [InlineData("a slot of one square", "3,5\n0,0,0,1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1\n2,2,0,7,0",
        ":3: slot: the slot has one square; a slot holds an equation, such as 3 + 4 = 7")]
    [InlineData("a byte order mark", "\ufeff" + Twins,
        ":1: encoding: a byte order mark (U+FEFF) opens the file; it is read past, but level files are plain UTF-8 without one")]
    public void ALevelThatCannotBeFinishedIsNamedWithItsFileLineAndField(string fault, string text, string warning)
    {
        var game = Play(text);

        var warnings = game.Headless.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // The expected text is a prefix and one match is enough, as a fault may cause further
        // warnings. The fault's name serves the failure message.
        Assert.True(warnings.Any(w => w.StartsWith($"Level {LevelFile}{warning}", StringComparison.Ordinal)), $"{fault}: {string.Join("\n", warnings)}");
        // No warning may be given twice, word for word.
        Assert.Equal(warnings.Count, warnings.Distinct().Count());
        Assert.True(game.Board.equaLst.Count > 0 || game.IsShown("txtLevelProblem"), $"{fault}: an empty board says nothing");
    }

    [Theory]
    [InlineData("a line feed after the last line", Twins + "\n", 4)]
    [InlineData("a head and no slot", "5,5", 1)]
    [InlineData("a carriage return and a field that is no integer", "5,5\r\n0,0,0,x,1|0,1,1,0,0", 2)]
    public void AProblemIsSaidOnceAsTheErrorNotAlsoAsAWarning(string fault, string text, int line)
    {
        var game = Play(text);

        var error = Assert.Single(game.Headless.LogLines.Lines, l => l.Level == LogLevel.Error).Message;
        var warnings = game.Headless.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.True(game.IsShown("txtLevelProblem"), fault);
        Assert.Contains($"line {line}", error, StringComparison.Ordinal);
        var sameLine = warnings.Where(w => w.StartsWith($"Level {LevelFile}:{line}:", StringComparison.Ordinal)).ToList();
        if (sameLine.Count > 0)
        {
            // The warning says the problem, and the error only points at it.
            var warned = Assert.Single(sameLine)[$"Level {LevelFile}:{line}: ".Length..^1];
            Assert.DoesNotContain(warned, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Twenty problems are listed and one more warning counts the rest, making 21. Eight slots give
    /// 21 problems, so 1 is left over and the wording is singular; forty give 85, leaving 65.
    /// </summary>
    [Theory]
    [InlineData(40, "65 more problems are not listed")]
    [InlineData(8, "1 more problem is not listed")]
    public void ALevelOfHundredsOfFaultsIsNamedByItsFirstTwentyAndTheRestCounted(int slots, string rest)
    {
        var game = Play("1,5\n" + string.Join('\n', Enumerable.Repeat("0,0,0,1,1|0,1,7,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1", slots)));

        var warnings = game.Headless.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(21, warnings.Count);
        Assert.Contains(warnings, w => w.EndsWith(":4: slot: (0,0) is the third slot's square; a square belongs to one slot across and one down at most.", StringComparison.Ordinal));
        Assert.Equal($"Level {LevelFile}: {rest}.", warnings[^1]);
    }

    [Fact]
    public void AShippedLevelFromAFolderGivesNoWarning()
    {
        // The text of a shipped HARD level is played as the first EASY one, so it passes through
        // the same checks as a player's file.
        var game = Play(GameApp.Resources(null).LoadText("Data/HARD/lst_299")!);

        Assert.DoesNotContain(game.Headless.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The first value selects a case of the switch in the test below, whose default branch takes
    /// the last row; a new row needs a case of its own there.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "a named pipe", "the file is not a regular file (a device, a pipe or a socket)" },
        { "a link to a device", "the file is not a regular file (a device, a pipe or a socket)" },
        { "a file over 1 MB", "the file is larger than 1 MB" },
        { "a grid over 64 columns", "line 1: the grid 1 x 65 is outside 1 to 64 rows and columns" },
        { "over 500 slots", "line 502: the level has more than 500 slots" },
        { "a slot over 64 squares", "line 2: the slot has 65 squares, more than the 64 a row or column holds" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void AFileTooLargeOrNoPlainFileIsRefusedWithItsReasonOnTheBoard(string kind, string reason)
    {
        var folder = Directory.CreateDirectory(Path.GetDirectoryName(LevelFile)!).FullName;
        var slot = "0,0,0,1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1";
        switch (kind)
        {
            case "a named pipe":
                // Opening a pipe that has no writer normally blocks, so the file's type has to be
                // found out before it is opened for reading.
                SpecialFiles.Fifo(folder, "lst_0");
                break;
            case "a link to a device":
                // Reading this device gives zero bytes without end, so waiting for the end of the
                // file would not return.
                SpecialFiles.LinkTo(folder, "lst_0", "/dev/zero");
                break;
            case "a file over 1 MB":
                // Rounding the division down and adding one copy makes the slots alone exceed the
                // limit, before line feeds are counted. The file also has far more than 500 slots,
                // so the expected reason shows that size is judged first.
                File.WriteAllText(LevelFile, "1,5\n" + string.Join('\n', Enumerable.Repeat(slot, (DirectoryResources.SizeLimit / slot.Length) + 1)));
                break;
            case "a grid over 64 columns":
                File.WriteAllText(LevelFile, "1,65\n" + slot);
                break;
            case "over 500 slots":
                File.WriteAllText(LevelFile, "1,5\n" + string.Join('\n', Enumerable.Repeat(slot, 501)));
                break;
            default:
                // The head stays within 64 columns, so the length of the slot, columns 0 to 64, is
                // what gets refused.
                File.WriteAllText(LevelFile, "1,64\n" + string.Join('|', Enumerable.Range(0, 65).Select(c => $"0,{c},0,1,0")));
                break;
        }

        var game = Start();

        Assert.Equal("THIS LEVEL CANNOT BE READ: " + reason, game.TextOf("txtLevelProblem"));
        var error = Assert.Single(game.Headless.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Empty(game.Board.equaLst);
    }
}
