using Equagrid;

namespace LevelForge;

/// <summary>How a level lies on the reference phone screen, measured with the game's own layout routines.</summary>
public sealed record ScreenFit(int ChipColumns, float ChipShare, float ShareLimit, float CellSize, float ChipWidth, float[] TextHeights)
{
    public const float ScreenWidth = 1080;
    public const float ScreenHeight = 1920;
    public const float MinCellSize = 60;
    public const float MinTextHeight = 24;

    public float SmallestText => TextHeights.Length == 0 ? ChipWidth : TextHeights.Min();

    public static ScreenFit Measure(int rows, int cols, IReadOnlyList<string> texts)
    {
        var chips = ChipPass(texts.Count, cols);
        var share = BoardLayout.ChipShare(BoardLayout.FirstChipRow * ScreenHeight, chips.YEnd, ScreenHeight);
        var squares = BoardLayout.SquarePositions(rows, cols, ScreenWidth, chips.YEnd, BoardLayout.BoardBottom * ScreenHeight);
        var chipWidth = DrawnChipWidth(chips);
        var heights = new float[texts.Count];
        for (var i = 0; i < texts.Count; i++)
        {
            heights[i] = Templates.ChipTextPixelHeight(texts[i], chipWidth);
        }

        return new ScreenFit(chips.Columns, share, BoardLayout.ChipShareLimit(cols), squares.CellSize, chipWidth, heights);
    }

    /// <summary>The width at which every chip of a level with this many slots is drawn.</summary>
    public static float ChipWidthFor(int slotCount, int cols) => DrawnChipWidth(ChipPass(slotCount, cols));

    private static ChipLayout ChipPass(int count, int cols) =>
        BoardLayout.ChipPass(count, cols, ScreenWidth, ScreenHeight, Templates.ChipImageWidthPx, Templates.ChipImageHeightPx);

    private static float DrawnChipWidth(ChipLayout chips) => chips.ColumnWidth * Common.REC_R;
}
