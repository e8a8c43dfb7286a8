/*
 * Checks how level text becomes a grid, its slots and their equations, and how broken text is
 * refused. LevelReader.Parse returns a level either way: Ok tells which, and ErrorLine and Error
 * locate and explain a failure. EquationText then builds a slot's text from the parsed grid, with
 * the caller choosing what stands for an unknown operator.
 */
namespace Equagrid.Tests;

public class LevelReaderTests
{
    /// <summary>
    /// The first line gives rows and columns, each further line one slot. A square reads row,
    /// column, kind, value, state: 0,1,1,0,0 is row 0, column 1, an operator (kind 1), value 0 for
    /// plus, hidden.
    /// </summary>
    private const string WorkedExample = "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1";

    [Fact]
    public void WorkedExampleGivesTheGridSlotsAndTexts()
    {
        var level = LevelReader.Parse(WorkedExample);

        Assert.True(level.Ok, level.Error);
        Assert.Equal((5, 5), (level.rows, level.cols));
        Assert.Equal(2, level.slots.Count);
        Assert.Equal([new(0, 0), new(0, 1), new(0, 2), new(0, 3), new(0, 4)], level.slots[0]);
        Assert.Equal([new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(4, 0)], level.slots[1]);
        var squares = 0;
        foreach (var cell in level.mapInfo)
        {
            squares += cell.kind >= 0 ? 1 : 0;
        }

        // Two slots of five squares share the corner 0,0, so the grid holds 5 + 5 - 1 = 9.
        Assert.Equal(9, squares);
        var corner = level.mapInfo[0, 0];
        Assert.Equal((0, 3, (int)CellState.EXPOSED_INITIALLY), (corner.kind, corner.value, corner.state));
        var op = level.mapInfo[1, 0];
        Assert.Equal((1, (int)OperatorType.MULTIPLE, (int)CellState.HIDDEN), (op.kind, op.value, op.state));
        var empty = level.mapInfo[2, 2];
        Assert.Equal((-1, -1, 0), (empty.kind, empty.value, empty.state));
        Assert.Equal("3 + 4 = 7", EquationText.Build(level.slots[0], level.mapInfo, s => EquationText.Symbol(s) ?? "?"));
        Assert.Equal("3 x 2 = 6", EquationText.Build(level.slots[1], level.mapInfo, s => EquationText.Symbol(s) ?? "?"));
    }

    [Fact]
    public void CarriageReturnLineFeedReadsTheSame()
    {
        var crlf = LevelReader.Parse(WorkedExample.Replace("\n", "\r\n", StringComparison.Ordinal));
        Assert.True(crlf.Ok, crlf.Error);
        Assert.Equal(LevelReader.Parse(WorkedExample).slots, crlf.slots);
    }

    [Theory]
    [InlineData(WorkedExample + "\n", 4, "line is empty")]
    [InlineData("5,5\n0,0,0,3", 2, "five are needed")]
    [InlineData("5", 1, "two fields")]
    [InlineData("5,x", 1, "not two integers")]
    [InlineData("2,2\n0,0,0,1,1|2,0,1,0,0", 2, "outside the 2 x 2 grid")]
    [InlineData("2,2\n0,0,0,1,1\n\n0,0,0,1,1", 3, "line is empty")]
    [InlineData("0,3", 1, "outside 1 to")]
    [InlineData("99999,99999", 1, "outside 1 to")]
    [InlineData("2,2\n0,0,0,99999999999,1", 2, "field 4")]
    public void BrokenLevelsFailWithTheirLine(string text, int line, string reason)
    {
        var level = LevelReader.Parse(text);
        Assert.False(level.Ok);
        Assert.Equal(line, level.ErrorLine);
        Assert.Contains(reason, level.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A third header field and a sixth square field do no harm, nor do blanks or a plus sign, and
    /// a header without slots is a valid level.
    /// </summary>
    [Theory]
    [InlineData("5,5,9\n 0 , 0 ,0,+3,1,7|0,1,1,0,0", true)]
    [InlineData("3,3", true)]
    public void ExtraFieldsBlanksAndSignsAreAccepted(string text, bool ok)
    {
        var level = LevelReader.Parse(text);
        Assert.Equal(ok, level.Ok);
    }

    [Fact]
    public void NegativeAndAdjacentNumbersAndUnknownOperators()
    {
        var level = LevelReader.Parse("1,5\n0,0,0,-12,1|0,1,1,7,0|0,2,0,1,0|0,3,0,2,0");
        Assert.True(level.Ok, level.Error);
        // Operator 7 has no symbol, so the callback's ? appears; the neighbouring numbers 1 and 2
        // join into 12 without a space.
        Assert.Equal("-12 ? 12", EquationText.Build(level.slots[0], level.mapInfo, s => EquationText.Symbol(s) ?? "?"));
        Assert.Null(EquationText.Symbol(7));
        Assert.Equal(("+", "="), (EquationText.Symbol(0), EquationText.Symbol(4)));
        Assert.Null(EquationText.Symbol(5));
        Assert.Null(EquationText.Symbol(-1));
    }

    [Fact]
    public void BinaryResourceIsNoText() => Assert.Null(Engine.DirectoryResources.ReadStrictUtf8([0xff, 0xfe, 0x00]));
}
