using System.Numerics;
using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>The measures of the square and chip templates, in picture pixels (100 per world unit).</summary>
public static class Templates
{
    public const float CellImagePx = 100;
    public const float CellTextBoxPx = 86;
    public const float CellTextPx = 58;

    public const float ChipImageWidthPx = 400;
    public const float ChipImageHeightPx = 100;
    public const float ChipTextBoxWidthPx = 372;
    public const float ChipTextBoxHeightPx = 80;
    public const float ChipTextPx = 62;

    /// <summary>The glyph height, in screen pixels, at which a chip <paramref name="chipWidthPx"/> wide draws <paramref name="text"/>.</summary>
    public static float ChipTextPixelHeight(string text, float chipWidthPx) => chipWidthPx / ChipImageWidthPx * ChipTextFit(text);

    /// <summary>The glyph height, in picture pixels, at which the chip template draws <paramref name="text"/>.</summary>
    public static float ChipTextFit(string text) => TextMetrics.Fit(text, ChipTextBoxWidthPx, ChipTextBoxHeightPx, ChipTextPx, wrap: false, [], out _);
}

/// <summary>The result of laying out the chips: screen points, origin bottom-left.</summary>
public sealed record ChipLayout(Vector2[] Positions, int Columns, float ColumnWidth, float ChipHeight, float YEnd, bool Recalculated);

/// <summary>The result of laying out the squares: screen points indexed [row, col], origin bottom-left.</summary>
public sealed record SquareLayout(Vector2[,] Centres, float CellSize, float LastY);

/// <summary>
/// Fits a board and its chips to a screen, in screen pixels with the origin at the bottom-left: the
/// chips in rows of four (five when four take too much height) from a tenth below the top, the
/// squares centred below them down to a tenth above the bottom, and whether a banner fits beneath.
/// </summary>
public static class BoardLayout
{
    public const float FirstChipRow = 0.9f;
    public const float ChipRowPitch = 1.07f;
    public const float BoardBottom = 0.1f;

    /// <summary>Chip positions in rows of <paramref name="columns"/>, the short row spread over the whole width.</summary>
    public static Vector2[] ChipPositions(int count, int columns, float screenWidth, float imageW, float imageH, float yStart,
        out float colW, out float chipH, out float yEnd) =>
        ChipPositions(count, columns, 0, screenWidth, imageW, imageH, yStart, out colW, out chipH, out yEnd);

    /// <summary>Chip positions as on a screen that is the band from <paramref name="bandLeft"/>,
    /// <paramref name="bandWidth"/> wide: rows of <paramref name="columns"/> in 96 % of it, the short row
    /// spread over all of it.</summary>
    public static Vector2[] ChipPositions(int count, int columns, float bandLeft, float bandWidth, float imageW, float imageH, float yStart,
        out float colW, out float chipH, out float yEnd)
    {
        var fullRows = count / columns;
        var rest = count - (fullRows * columns);
        colW = Common.SCR_W_R * bandWidth / columns;
        var margin = bandLeft + ((bandWidth - (Common.SCR_W_R * bandWidth)) / 2);
        chipH = colW / (imageW / imageH);
        var pitch = chipH * ChipRowPitch;
        var positions = new Vector2[count];
        var y = yStart;
        var k = 0;
        for (var row = 0; row < fullRows; row++)
        {
            for (var j = 0; j < columns; j++)
            {
                positions[k++] = new Vector2(margin + ((j + 0.5f) * colW), y);
            }

            y -= pitch;
        }

        if (rest > 0)
        {
            for (var i = 0; i < rest; i++)
            {
                positions[k++] = new Vector2(bandLeft + (bandWidth * (i + 1) / (rest + 1)), y);
            }

            y -= pitch;
        }

        yEnd = y;
        return positions;
    }

    /// <summary>The share of the screen height, in percent, that chip rows from <paramref name="yStart"/> down to <paramref name="yEnd"/> take.</summary>
    public static float ChipShare(float yStart, float yEnd, float screenHeight) => (yStart - yEnd) / screenHeight * 100;

    /// <summary>The limit, in percent of the screen height, that the chip rows may take with four columns.</summary>
    public static float ChipShareLimit(int boardColumns) => boardColumns < 15 ? 28 : 31;

    /// <summary>The chip pass: four columns, or five when four take more than the limit.</summary>
    public static ChipLayout ChipPass(int count, int boardColumns, float screenWidth, float screenHeight, float imageW, float imageH)
    {
        var yStart = FirstChipRow * screenHeight;
        var positions = ChipPositions(count, 4, screenWidth, imageW, imageH, yStart, out var colW, out var chipH, out var yEnd);
        if (ChipShare(yStart, yEnd, screenHeight) <= ChipShareLimit(boardColumns))
        {
            return new ChipLayout(positions, 4, colW, chipH, yEnd, false);
        }

        positions = ChipPositions(count, 5, screenWidth, imageW, imageH, yStart, out colW, out chipH, out yEnd);
        return new ChipLayout(positions, 5, colW, chipH, yEnd, true);
    }

    /// <summary>
    /// Square centres between <paramref name="top"/> and <paramref name="bottom"/>. The width is divided as
    /// if the board had at least seven columns; when that is too tall, the height is divided by the larger
    /// of that divisor and the row count, so a board with many rows still ends above the bottom.
    /// </summary>
    public static SquareLayout SquarePositions(int rows, int cols, float screenWidth, float top, float bottom)
    {
        float divisor = cols < 8 ? 7 : cols;
        var size = Common.W_R * screenWidth / divisor;
        if (size * rows > top - bottom)
        {
            size = (top - bottom) / Math.Max(divisor, rows);
        }

        var y0 = top - (size / 2);
        var left = (screenWidth - (cols * size)) / 2;
        var centres = new Vector2[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                centres[r, c] = SquareCentre(left, top, size, r, c);
            }
        }

        return new SquareLayout(centres, size, y0 - (rows * size));
    }

    /// <summary>The centre of square [<paramref name="row"/>, <paramref name="col"/>] of a board whose left
    /// and top edges are at <paramref name="left"/> and <paramref name="top"/>: rows hang from the top.</summary>
    public static Vector2 SquareCentre(float left, float top, float pitch, int row, int col) =>
        new(left + ((col + 0.5f) * pitch), top - ((row + 0.5f) * pitch));

    /// <summary>Room under the board, in pixels: from the bottom edge to one pitch below the board's lower edge.</summary>
    public static float BannerRoom(float lastY, float cellSize) => lastY - (0.5f * cellSize);

    /// <summary>A banner needs 96 density-independent pixels (160 per inch).</summary>
    public static bool BannerFits(float lastY, float cellSize, float dpi) => BannerRoom(lastY, cellSize) * (160 / dpi) >= 96;
}
