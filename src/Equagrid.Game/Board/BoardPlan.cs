using System.Numerics;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>How the board scene is laid out: the phone's rules, or the desktop's for a landscape window.</summary>
public enum BoardShape
{
    /// <summary>The chips above the board, as the board's rules lay them out on a phone screen.</summary>
    Phone,

    /// <summary>The board on the left below the head-up display, the chips in a panel on its right.</summary>
    Desktop,
}

/// <summary>
/// Where the chips go: the view they show in, each chip's centre with the list unscrolled, their drawn
/// width and row pitch. A list taller than its view scrolls in it. Screen pixels, origin bottom-left.
/// </summary>
public sealed record ChipPlan(RectF View, Vector2[] Centres, float Width, float RowPitch, int Columns, bool Recalculated)
{
    /// <summary>The height of the list, from the view's top to the foot of its last row.</summary>
    public float ContentHeight => Centres.Length == 0 ? 0 : View.y + View.h - Centres[^1].Y + (RowPitch / 2);
}

/// <summary>
/// Where the squares go: the view they show in, the pitch of a square at the board's own size, and
/// whether a board lower than its view stands in the view's middle (else it hangs from its top). A
/// board larger than its view pans in it. Screen pixels, origin bottom-left.
/// </summary>
public sealed record SquarePlan(RectF View, float Pitch, bool CentredVertically);

/// <summary>
/// The one layout of the board scene, for a screen of any size and shape. On a phone screen, and in a
/// window at least as tall as it is wide, it is the board's own rules (<see cref="BoardLayout"/>): the
/// chips from a tenth below the top, the squares below them; a list of chips that would take more than
/// <see cref="MaxChipShare"/> % of the height scrolls in that much. A window wider than tall gets the
/// desktop layout: the head-up display across the top, the board on the left filling the height
/// below it, the chips on its right in as many columns as they need to show their texts at a readable
/// size, and what is left to the chips, up to twice that size. Whatever the shape, no square is
/// drawn smaller than <see cref="MinSquarePx"/> pixels: a board that would need smaller ones pans.
/// </summary>
public sealed record BoardPlan(BoardShape Shape, ChipPlan Chips, SquarePlan Squares, float LastY)
{
    /// <summary>The smallest drawn square, in pixels.</summary>
    public const float MinSquarePx = 16;

    /// <summary>The smallest pitch: a square is drawn <see cref="Common.CELL_R"/> of it.</summary>
    public const float MinPitch = MinSquarePx / Common.CELL_R;

    /// <summary>The most of the phone screen's height, in percent, that the chips take before they scroll.</summary>
    public const float MaxChipShare = 40;

    /// <summary>A chip's text, in canvas units, on the desktop; never under <see cref="MinReadableChipPx"/> pixels.</summary>
    public const float ReadableChipUnits = 40;

    public const float MinReadableChipPx = 16;

    /// <summary>How much larger than readable a chip grows on the desktop when there is room.</summary>
    public const float MaxChipGrowth = 2;

    /// <summary>The most of the desktop's width that the chips' panel takes from the board.</summary>
    public const float MaxPanelShare = 0.5f;

    /// <summary>Canvas units between the board and the chips on the desktop.</summary>
    public const float PanelGap = 40;

    /// <summary>The boards divide their room as if they had at least this many rows and columns.</summary>
    private const int LeastDivisor = 7;

    /// <summary>Whether the screen gets the desktop layout: a window wider than tall.</summary>
    public static BoardShape ShapeOf(ScreenInfo screen) => screen.FollowsWindow && screen.Width > screen.Height ? BoardShape.Desktop : BoardShape.Phone;

    /// <summary>The layout of a board of <paramref name="rows"/> by <paramref name="cols"/> squares and of
    /// chips with <paramref name="chipTexts"/> on <paramref name="screen"/>; the chip template's image
    /// measures <paramref name="imageW"/> by <paramref name="imageH"/> pixels.</summary>
    public static BoardPlan For(ScreenInfo screen, int rows, int cols, IReadOnlyList<string> chipTexts, float imageW, float imageH) =>
        ShapeOf(screen) == BoardShape.Desktop
            ? Desktop(screen, rows, cols, chipTexts, imageW, imageH)
            : Phone(screen, rows, cols, chipTexts.Count, imageW, imageH);

    /// <summary>Whether a banner fits under the layout.</summary>
    public bool BannerFits(float dpi) => BoardLayout.BannerFits(LastY, Squares.Pitch, dpi);

    private static BoardPlan Phone(ScreenInfo screen, int rows, int cols, int count, float imageW, float imageH)
    {
        float w = screen.Width, h = screen.Height;
        var pass = BoardLayout.ChipPass(count, cols, w, h, imageW, imageH);
        var yStart = BoardLayout.FirstChipRow * h;
        var pitch = pass.ChipHeight * BoardLayout.ChipRowPitch;
        var chipRows = (count + pass.Columns - 1) / pass.Columns;
        var top = pass.YEnd;
        var shown = chipRows;
        if (BoardLayout.ChipShare(yStart, pass.YEnd, h) > MaxChipShare)
        {
            shown = Math.Max(1, (int)(MaxChipShare / 100 * h / pitch));
            top = yStart - (shown * pitch);
        }

        var chipView = new RectF(0, yStart + (pitch / 2) - (shown * pitch), w, shown * pitch);
        var chips = new ChipPlan(chipView, pass.Positions, pass.ColumnWidth * Common.REC_R, pitch, pass.Columns, pass.Recalculated);

        var bottom = BoardLayout.BoardBottom * h;
        var squares = BoardLayout.SquarePositions(rows, cols, w, top, bottom);
        var boardView = new RectF((w - (Common.W_R * w)) / 2, bottom, Common.W_R * w, top - bottom);
        if (squares.CellSize >= MinPitch)
        {
            return new BoardPlan(BoardShape.Phone, chips, new SquarePlan(boardView, squares.CellSize, false), squares.LastY);
        }

        return new BoardPlan(BoardShape.Phone, chips, new SquarePlan(boardView, MinPitch, false), bottom - (MinPitch / 2));
    }

    private static BoardPlan Desktop(ScreenInfo screen, int rows, int cols, IReadOnlyList<string> texts, float imageW, float imageH)
    {
        var s = UiCanvas.ScaleFor(screen);
        var margin = HudLayout.Side * s;
        var top = screen.Height - (HudLayout.BandHeight * s);
        var bottom = margin;
        var height = Math.Max(1, top - bottom);
        var width = Math.Max(1, screen.Width - (2 * margin));
        var gap = PanelGap * s;
        var count = texts.Count;
        var aspect = imageW / imageH;
        float RowPitch(float colW) => colW / aspect * BoardLayout.ChipRowPitch;
        int RowsOf(int columns) => (count + columns - 1) / columns;

        // The narrowest panel that shows every chip at a readable size, at most half the width.
        var readable = ReadableColumnWidth(texts, s, imageW);
        var columns = 1;
        while (columns < count && RowsOf(columns) * RowPitch(readable) > height)
        {
            columns++;
        }

        var panel = Math.Min(columns * readable / Common.SCR_W_R, MaxPanelShare * width);

        // The board takes the rest; then the chips take what the board leaves.
        var pitch = Math.Min(height / Math.Max(LeastDivisor, rows), (width - panel - gap) / Math.Max(LeastDivisor, cols));
        pitch = Math.Max(pitch, MinPitch);
        var boardW = Math.Min(cols * pitch, width - panel - gap);
        var boardH = Math.Min(rows * pitch, height);
        panel = width - boardW - gap;
        var (chipColumns, colW) = count == 0 ? (1, readable) : ChipColumns(count, panel, height, readable, aspect);
        var panelUsed = chipColumns * colW / Common.SCR_W_R;

        var left = margin + ((width - (boardW + gap + panelUsed)) / 2);
        var boardView = new RectF(left, bottom + ((height - boardH) / 2), boardW, boardH);
        var bandLeft = left + boardW + gap;
        var positions = BoardLayout.ChipPositions(count, chipColumns, bandLeft, panelUsed, imageW, imageH, top - (RowPitch(colW) / 2), out colW, out _, out _);
        var listH = Math.Min(RowsOf(chipColumns) * RowPitch(colW), height);
        var chipView = new RectF(bandLeft, top - listH, panelUsed, listH);
        var chips = new ChipPlan(chipView, positions, colW * Common.REC_R, RowPitch(colW), chipColumns, false);
        var lowest = count == 0 ? boardView.y : Math.Min(boardView.y, chipView.y);
        return new BoardPlan(BoardShape.Desktop, chips, new SquarePlan(boardView, pitch, true), lowest - (pitch / 2));
    }

    /// <summary>The column width, in pixels, at which the chip with the smallest fitted text shows it at
    /// a readable size on a canvas of scale <paramref name="s"/>.</summary>
    private static float ReadableColumnWidth(IReadOnlyList<string> texts, float s, float imageW)
    {
        var smallest = Templates.ChipTextPx;
        foreach (var text in texts)
        {
            smallest = Math.Min(smallest, Templates.ChipTextFit(text));
        }

        var textPx = Math.Max(MinReadableChipPx, ReadableChipUnits * s);
        return textPx * imageW / smallest / Common.REC_R;
    }

    /// <summary>The columns and column width that show <paramref name="count"/> chips largest in a
    /// panel <paramref name="panel"/> wide and <paramref name="height"/> high, up to
    /// <see cref="MaxChipGrowth"/> times readable; when none shows them all at a readable size, the
    /// readable columns that fit its width, whose list scrolls.</summary>
    private static (int Columns, float ColumnWidth) ChipColumns(int count, float panel, float height, float readable, float aspect)
    {
        var best = (Columns: 1, ColumnWidth: 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var colW = Math.Min(Math.Min(panel * Common.SCR_W_R / columns, height * aspect / (BoardLayout.ChipRowPitch * rows)), readable * MaxChipGrowth);
            if (colW > best.ColumnWidth)
            {
                best = (columns, colW);
            }
        }

        if (best.ColumnWidth >= readable)
        {
            return best;
        }

        var fitting = Math.Clamp((int)(panel * Common.SCR_W_R / readable), 1, count);
        return (fitting, Math.Min(panel * Common.SCR_W_R / fitting, readable * MaxChipGrowth));
    }
}
