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
/// width and row pitch, and the height of their texts in the chip template's pixels, the same for every
/// chip on the desktop. A list taller than its view scrolls in it. Screen pixels, origin bottom-left.
/// </summary>
public sealed record ChipPlan(RectF View, Vector2[] Centres, float Width, float RowPitch, int Columns, bool Recalculated, float TextPx = Templates.ChipTextPx)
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
/// desktop layout: the head-up display across the top, and below it the board and, on its right, the
/// chips, standing together in the middle. The chips' texts are all drawn at the head-up display's
/// text size, never larger, in the fewest columns that show them all in the height; the board fills
/// the height, as far as the width beside the chips allows. A board that cannot show whole beside them
/// gets at least <see cref="MinBoardShare"/> of the width, the chips a narrower panel that scrolls.
/// Whatever the shape, no square is drawn smaller than <see cref="MinSquarePx"/> pixels: a board that
/// would need smaller ones pans.
/// </summary>
public sealed record BoardPlan(BoardShape Shape, ChipPlan Chips, SquarePlan Squares, float LastY)
{
    /// <summary>The smallest drawn square, in pixels.</summary>
    public const float MinSquarePx = 16;

    /// <summary>The smallest pitch: a square is drawn <see cref="Common.CELL_R"/> of it.</summary>
    public const float MinPitch = MinSquarePx / Common.CELL_R;

    /// <summary>The most of the phone screen's height, in percent, that the chips take before they scroll.</summary>
    public const float MaxChipShare = 40;

    /// <summary>The least share of the desktop's width that a board too large to show whole beside the chips gets.</summary>
    public const float MinBoardShare = 0.6f;

    /// <summary>Canvas units between the board and the chips on the desktop.</summary>
    public const float PanelGap = 40;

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
        float RowPitch(float columnWidth) => columnWidth / aspect * BoardLayout.ChipRowPitch;
        int RowsOf(int columns) => (count + columns - 1) / columns;

        // Every chip's text at the head-up display's size: the column width at which the longest fits it.
        var textFit = SmallestTextFit(texts);
        var colW = HudLayout.TextUnits * s * imageW / textFit / Common.REC_R;
        var needed = 1;
        while (needed < count && RowsOf(needed) * RowPitch(colW) > height)
        {
            needed++;
        }

        var panelNeeded = count == 0 ? 0 : (needed * colW / Common.SCR_W_R) + gap;

        // The board fills the height where the width beside the chips allows; one that cannot show whole
        // there still gets its share of the width.
        var room = Math.Max(width - panelNeeded, count == 0 ? width : MinBoardShare * width);
        var pitch = Math.Max(MinPitch, Math.Min(height / rows, room / cols));
        var boardW = Math.Min(cols * pitch, room);
        var boardH = Math.Min(rows * pitch, height);
        var panel = Math.Max(0, Math.Min(panelNeeded, width - boardW) - gap);
        var columns = Math.Clamp((int)((panel * Common.SCR_W_R / colW) + 0.001f), 1, needed);
        colW = Math.Min(colW, panel * Common.SCR_W_R / columns);
        var panelUsed = count == 0 ? 0 : columns * colW / Common.SCR_W_R;

        var left = margin + ((width - (boardW + (count == 0 ? 0 : gap + panelUsed))) / 2);
        var boardView = new RectF(left, bottom + ((height - boardH) / 2), boardW, boardH);
        var bandLeft = left + boardW + gap;
        var listH = Math.Min(RowsOf(columns) * RowPitch(colW), height);
        var chipView = new RectF(bandLeft, bottom + ((height - listH) / 2), panelUsed, listH);
        var positions = BoardLayout.ChipPositions(count, columns, bandLeft, panelUsed, imageW, imageH, chipView.y + listH - (RowPitch(colW) / 2), out colW, out _, out _);
        var chips = new ChipPlan(chipView, positions, colW * Common.REC_R, RowPitch(colW), columns, false, textFit);
        var lowest = count == 0 ? boardView.y : Math.Min(boardView.y, chipView.y);
        return new BoardPlan(BoardShape.Desktop, chips, new SquarePlan(boardView, pitch, true), lowest - (pitch / 2));
    }

    /// <summary>The smallest height, in the chip template's pixels, at which a chip fits one of
    /// <paramref name="texts"/>: the height all of them are drawn at on the desktop.</summary>
    private static float SmallestTextFit(IReadOnlyList<string> texts)
    {
        var smallest = Templates.ChipTextPx;
        foreach (var text in texts)
        {
            smallest = Math.Min(smallest, Templates.ChipTextFit(text));
        }

        return smallest;
    }
}
