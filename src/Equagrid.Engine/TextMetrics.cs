namespace Equagrid.Engine;

/// <summary>
/// Text measurement shared by every host, so that the layout, the automation snapshot and the level
/// checks agree with what the window draws. Advances are those of DejaVu Sans Bold, in thousandths
/// of the glyph height (ascent plus descent); characters outside printable ASCII measure as "?".
/// </summary>
public static class TextMetrics
{
    /// <summary>Line pitch as a multiple of the glyph height.</summary>
    public const float LineSpacing = 1.15f;

    private const int First = 32;

    private static readonly short[] Advances =
    [
        299, 392, 448, 720, 598, 861, 749, 263, 393, 393, 449, 720, 326, 357, 326, 314,
        598, 598, 598, 598, 598, 598, 598, 598, 598, 598, 344, 344, 720, 720, 720, 498,
        859, 665, 655, 630, 713, 587, 587, 705, 719, 320, 320, 666, 547, 855, 719, 730,
        630, 730, 661, 619, 586, 698, 665, 948, 662, 622, 623, 393, 314, 393, 720, 430,
        430, 580, 615, 509, 615, 583, 374, 615, 612, 294, 294, 571, 294, 895, 612, 590,
        615, 615, 424, 511, 411, 612, 560, 794, 554, 560, 500, 612, 314, 612, 720,
    ];

    /// <summary>The character every host draws and measures for <paramref name="ch"/>: itself in
    /// printable ASCII, else "?".</summary>
    public static char Drawn(char ch) => ch is < ' ' or > '~' ? '?' : ch;

    /// <summary>Width of <paramref name="text"/> in pixels at glyph height <paramref name="pixelHeight"/>.</summary>
    public static float Width(ReadOnlySpan<char> text, float pixelHeight)
    {
        var sum = 0;
        foreach (var ch in text)
        {
            sum += Advances[Drawn(ch) - First];
        }

        return sum * pixelHeight / 1000f;
    }

    /// <summary>The height of a block of <paramref name="lineCount"/> lines of glyph height
    /// <paramref name="pixelHeight"/>; a text is drawn as such a block, centred in its box.</summary>
    public static float BlockHeight(float pixelHeight, int lineCount) => pixelHeight + ((lineCount - 1) * pixelHeight * LineSpacing);

    /// <summary>
    /// The glyph height at which <paramref name="text"/> is drawn in a box, at most
    /// <paramref name="maxPixelHeight"/>, and its lines: one line unless <paramref name="wrap"/>, else
    /// broken at blanks. Lines are written to <paramref name="lines"/> (as many as fit there).
    /// </summary>
    public static float Fit(string text, float boxWidth, float boxHeight, float maxPixelHeight, bool wrap, Span<Range> lines, out int lineCount) =>
        FitLines(text, boxWidth, boxHeight, maxPixelHeight, wrap, lines, out lineCount, out _);

    /// <summary>The rectangle that <paramref name="text"/> covers when drawn in <paramref name="box"/>: its widest
    /// line by its block of lines, centred in the box; an empty text covers nothing at the box's centre.</summary>
    public static RectF Extent(string text, RectF box, float maxPixelHeight, bool wrap)
    {
        if (text.Length == 0)
        {
            return new RectF(box.CenterX, box.CenterY, 0, 0);
        }

        var px = FitLines(text, box.w, box.h, maxPixelHeight, wrap, [], out var lineCount, out var widest);
        var height = BlockHeight(px, lineCount);
        return new RectF(box.CenterX - (widest / 2), box.CenterY - (height / 2), widest, height);
    }

    private static float FitLines(string text, float boxWidth, float boxHeight, float maxPixelHeight, bool wrap, Span<Range> lines, out int lineCount, out float widest)
    {
        var px = Math.Min(maxPixelHeight, boxHeight);
        if (!wrap || text.Length == 0)
        {
            lineCount = 1;
            if (lines.Length > 0)
            {
                lines[0] = new Range(0, text.Length);
            }

            var width = Width(text, 1f);
            px = width > 0 ? Math.Min(px, boxWidth / width) : px;
            widest = width * px;
            return px;
        }

        // Shrink in small steps until the wrapped lines fit both ways; past a floor the text overflows.
        for (var step = 0; step < 60; step++, px *= 0.95f)
        {
            lineCount = BreakLines(text, boxWidth, px, lines, out widest);
            if (widest <= boxWidth && BlockHeight(px, lineCount) <= boxHeight)
            {
                return px;
            }
        }

        lineCount = BreakLines(text, boxWidth, px, lines, out widest);
        return px;
    }

    /// <summary>Greedy line breaking at blanks; a single word wider than the box gets a line of its own.</summary>
    public static int BreakLines(string text, float boxWidth, float pixelHeight, Span<Range> lines, out float widest)
    {
        widest = 0;
        int count = 0, lineStart = 0, lastBreak = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ')
            {
                continue;
            }

            var candidate = Width(text.AsSpan(lineStart, i - lineStart), pixelHeight);
            if (candidate > boxWidth && lastBreak > lineStart)
            {
                count = AddLine(text, lineStart, lastBreak, pixelHeight, lines, count, ref widest);
                lineStart = lastBreak + 1;
            }

            if (i == text.Length)
            {
                count = AddLine(text, lineStart, i, pixelHeight, lines, count, ref widest);
            }

            lastBreak = i;
        }

        return count;
    }

    private static int AddLine(string text, int start, int end, float pixelHeight, Span<Range> lines, int count, ref float widest)
    {
        widest = Math.Max(widest, Width(text.AsSpan(start, end - start), pixelHeight));
        if (count < lines.Length)
        {
            lines[count] = new Range(start, end);
        }

        return count + 1;
    }
}
