/*
 * Checks the arithmetic that places the chips and the board's squares on a 1080 x 1920 screen,
 * with y growing upwards. ChipPass lays out the chip rows from the top and returns YEnd, which
 * SquarePositions takes as the board's upper limit; the board's LastY and CellSize then decide
 * whether a banner fits below. One test compares these figures with the rectangles of a running
 * game.
 */
using Equagrid.Board;

namespace Equagrid.Tests;

public class LayoutTests
{
    private const float W = 1080, H = 1920;

    [Fact]
    public void TenChipsOnATenByTenBoard()
    {
        var chips = BoardLayout.ChipPass(10, 10, W, H, 400, 100);

        Assert.False(chips.Recalculated);
        Assert.Equal(259.2f, chips.ColumnWidth, 3);
        Assert.Equal(64.8f, chips.ChipHeight, 3);
        // Four columns of 259.2 are centred on the screen: the margin is (1080 - 4 x 259.2) / 2 =
        // 21.6, and half a column more gives 151.2.
        float[] xs = [151.2f, 410.4f, 669.6f, 928.8f];
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(xs[i % 4], chips.Positions[i].X, 2);
            Assert.Equal(i < 4 ? 1728f : 1658.664f, chips.Positions[i].Y, 2);
        }

        // The two chips left for the third row are spread over the width at 1080 / 3 and 2 x 1080
        // / 3. Rows are 64.8 x 1.07 = 69.336 apart.
        Assert.Equal(360f, chips.Positions[8].X, 2);
        Assert.Equal(720f, chips.Positions[9].X, 2);
        Assert.Equal(1589.328f, chips.Positions[9].Y, 2);
        Assert.Equal(1519.992f, chips.YEnd, 2);

        var board = BoardLayout.SquarePositions(10, 10, W, chips.YEnd, 0.1f * H);
        Assert.Equal(101.52f, board.CellSize, 2);
        Assert.Equal(83.16f, board.Centres[0, 0].X, 2);
        Assert.Equal(1469.232f, board.Centres[0, 0].Y, 2);
        // LastY lies one cell below the centre of the last row: 1469.232 - 10 x 101.52. Half a
        // cell less is the room under the board, 403.272.
        Assert.Equal(454.032f, board.LastY, 2);
        Assert.Equal(403.272f, BoardLayout.BannerRoom(board.LastY, board.CellSize), 2);
        Assert.True(BoardLayout.BannerFits(board.LastY, board.CellSize, 480));
    }

    /// <summary>
    /// The same 30 chips change to five columns beside 14 board columns but not beside 15.
    /// </summary>
    [Theory]
    [InlineData(30, 14, true, 5)]
    [InlineData(30, 15, false, 4)]
    [InlineData(8, 10, false, 4)]
    public void FiveColumnsOnlyWhenFourTakeTooMuchHeight(int chips, int boardColumns, bool recalculated, int columns)
    {
        var layout = BoardLayout.ChipPass(chips, boardColumns, W, H, 400, 100);
        Assert.Equal(recalculated, layout.Recalculated);
        Assert.Equal(columns, layout.Columns);
        Assert.Equal(chips, layout.Positions.Length);
    }

    [Fact]
    public void TheBoardSceneLaysOutThirtyChipsOfANarrowBoardInFiveColumns()
    {
        using var game = GameHarness.Start(degree: 1, level: 7);
        var board = game.Board;
        var expected = BoardLayout.ChipPass(30, 14, W, H, Templates.ChipImageWidthPx, Templates.ChipImageHeightPx);

        Assert.Contains("Re-calculated.", game.Log);
        Assert.Equal(5, expected.Columns);
        for (var i = 0; i < 30; i++)
        {
            var rect = board.equaLst[i].equaObj!.Image!.ScreenRect();
            Assert.Equal(expected.Positions[i].X, rect.CenterX, 1);
            Assert.Equal(expected.Positions[i].Y, rect.CenterY, 1);
            Assert.Equal(expected.ColumnWidth * Common.REC_R, rect.w, 1);
        }

        // Looks at six chips but counts five at the first one's height, so the sixth has begun a
        // new row.
        Assert.Equal(5, board.equaLst.Take(6).Count(e => Math.Abs(e.equaObj!.Image!.ScreenRect().CenterY - expected.Positions[0].Y) < 0.5f));
    }

    /// <summary>
    /// Case one is bound by width, with cells no larger than seven columns would give: 0.94 x 1080
    /// / 7 = 145.03. The others are bound by height: 908 / 14 and 1308 / 20.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1500, 192, 145.03, 725.14)]
    [InlineData(14, 14, 1100, 192, 64.857, 908)]
    [InlineData(20, 8, 1500, 192, 65.4, 523.2)]
    public void BoardsFitBetweenTopAndBottom(int rows, int cols, float top, float bottom, double size, double width)
    {
        var board = BoardLayout.SquarePositions(rows, cols, W, top, bottom);

        Assert.Equal(size, board.CellSize, 2);
        Assert.Equal(width, cols * board.CellSize, 1);
        Assert.Equal(W / 2, (board.Centres[0, 0].X + board.Centres[0, cols - 1].X) / 2, 2);
        Assert.True(board.LastY + (board.CellSize / 2) >= bottom - 0.01f, "the board reaches below its lower limit");
    }

    [Fact]
    public void NoChipsAndWholeRows()
    {
        var none = BoardLayout.ChipPositions(0, 4, W, 400, 100, 0.9f * H, out _, out _, out var yEnd);
        Assert.Empty(none);
        Assert.Equal(0.9f * H, yEnd);

        // Eight chips fill two rows exactly, so yEnd drops by two row steps and no empty third row
        // is added.
        BoardLayout.ChipPositions(8, 4, W, 400, 100, 1728, out _, out var chipH, out yEnd);
        Assert.Equal(1728 - (2 * chipH * 1.07f), yEnd, 2);
    }

    [Fact]
    public void BannerNeedsNinetySixDensityIndependentPixels()
    {
        // The room is LastY less half a cell, here 288 pixels. At 480 dots per inch 96 units are
        // 96 x 480 / 160 = 288, so an exact fit counts; at 320 they are 192.
        Assert.True(BoardLayout.BannerFits(288 + 50, 100, 480));
        Assert.False(BoardLayout.BannerFits(287.9f + 50, 100, 480));
        Assert.True(BoardLayout.BannerFits(192 + 50, 100, 320));
    }
}
