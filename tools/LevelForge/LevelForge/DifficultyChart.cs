/*
 * Turns per-degree level scores into PNG bytes. Render creates a fresh chart, lets Draw paint it,
 * then encodes the shared pixel buffer, so no state carries over between calls. Draw fixes the
 * scales first, then paints grid, axes, titles and each degree's dots, median line and legend
 * entry; later paint overwrites earlier. Lines, dots and text all reach the buffer through Set,
 * which clips at the image edge.
 */
using System.Globalization;
using StbImageWriteSharp;

namespace LevelForge;

/// <summary>
/// Draws the difficulty score of every level against its number, one colour per degree, with the
/// rolling median as a line, into a PNG. Drawn pixel by pixel so that the same levels always give the
/// same file.
/// </summary>
public sealed class DifficultyChart
{
    public const int ImageWidth = 1200;
    public const int ImageHeight = 720;

    private const int Left = 90;
    private const int Right = 1170;
    private const int Top = 90;
    private const int Bottom = 640;

    /// <summary>
    /// Indexed by the numeric value of the degree, so the order here must follow the enum's.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] DegreeColours = [(46, 160, 67), (230, 140, 20), (200, 40, 50)];
    private static readonly (byte R, byte G, byte B) Ink = (40, 40, 40);
    private static readonly (byte R, byte G, byte B) Grid = (225, 225, 225);

    /// <summary>
    /// Rows from the top, three bytes per pixel in red, green, blue order, as the PNG writer is
    /// told.
    /// </summary>
    private readonly byte[] pixels = new byte[ImageWidth * ImageHeight * 3];

    private DifficultyChart()
    {
        Array.Fill(pixels, (byte)255);
    }

    public static byte[] Render(IReadOnlyList<DegreeLevels> degrees)
    {
        var chart = new DifficultyChart();
        chart.Draw(degrees);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(chart.pixels, ImageWidth, ImageHeight, ColorComponents.RedGreenBlue, png);
        return png.ToArray();
    }

    private void Draw(IReadOnlyList<DegreeLevels> degrees)
    {
        // At least 2, so that X never divides by zero when there is a single level. An empty
        // degree list throws here.
        var levelCount = Math.Max(2, degrees.Max(d => d.Levels.Count));
        var highest = degrees.SelectMany(d => d.Scores).DefaultIfEmpty(1).Max();
        // Aims at no more than about eight intervals: a highest score of 130 gives a step of 20
        // and a top of 140.
        var yStep = NiceStep(highest / 8);
        var yMax = Math.Ceiling(highest / yStep) * yStep;
        // Level 1 lands on Left and the last level on Right; Y is flipped because pixel rows grow
        // downwards.
        int X(double level) => Left + (int)Math.Round((level - 1) / (levelCount - 1) * (Right - Left));
        int Y(double score) => Bottom - (int)Math.Round(score / yMax * (Bottom - Top));

        // The small tolerance keeps the top grid line when repeated addition drifts slightly above
        // yMax.
        for (var v = 0.0; v <= yMax + 1e-9; v += yStep)
        {
            Line(Left, Y(v), Right, Y(v), Grid, 1);
            var label = v.ToString("0", CultureInfo.InvariantCulture);
            Text(label, Left - 10 - PixelFont.TextWidth(label, 2), Y(v) - 7, 2, Ink);
        }

        var xStep = levelCount > 150 ? 50 : 10;
        for (var level = xStep; level <= levelCount; level += xStep)
        {
            Line(X(level), Top, X(level), Bottom, Grid, 1);
            var label = level.ToString(CultureInfo.InvariantCulture);
            Text(label, X(level) - (PixelFont.TextWidth(label, 2) / 2), Bottom + 12, 2, Ink);
        }

        Line(Left, Bottom, Right, Bottom, Ink, 2);
        Line(Left, Top, Left, Bottom, Ink, 2);
        Text("DIFFICULTY SCORE BY LEVEL NUMBER", Left, 24, 3, Ink);
        Text("LEVEL", (Left + Right - PixelFont.TextWidth("LEVEL", 2)) / 2, Bottom + 42, 2, Ink);
        Text("SCORE", Left - 70, Top - 34, 2, Ink);

        var legendX = Left + 20;
        foreach (var degree in degrees)
        {
            var colour = DegreeColours[(int)degree.Profile.Degree];
            var scores = degree.Scores;
            for (var i = 0; i < scores.Length; i++)
            {
                Dot(X(i + 1), Y(scores[i]), 2, Lighter(colour));
            }

            var medians = DifficultyReport.RollingMedian(scores);
            // Centres each median in its window: with 9 levels the offset is 5, so the first
            // median, of levels 1 to 9, sits at level 5. Fewer than two medians draw no line.
            var offset = (DifficultyReport.MedianWindow + 1) / 2;
            for (var i = 1; i < medians.Length; i++)
            {
                Line(X(i + offset - 1), Y(medians[i - 1]), X(i + offset), Y(medians[i]), colour, 3);
            }

            FillRect(legendX, Top + 14, 26, 14, colour);
            var name = $"{degree.Profile.Folder} ({scores.Length})";
            Text(name, legendX + 34, Top + 14, 2, Ink);
            legendX += 34 + PixelFont.TextWidth(name, 2) + 40;
        }

        Text($"DOTS: LEVELS   LINES: MEDIAN OF {DifficultyReport.MedianWindow} NEIGHBOURS", Left + 20, Top + 40, 2, Ink);
    }

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten: 16.25 has magnitude 10, 1 is too
    /// small, so 2 gives 20.
    /// </summary>
    private static double NiceStep(double rough)
    {
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(rough, 1e-9))));
        foreach (var factor in (ReadOnlySpan<double>)[1, 2, 2.5, 5, 10])
        {
            if (factor * magnitude >= rough)
            {
                return factor * magnitude;
            }
        }

        return 10 * magnitude;
    }

    /// <summary>
    /// Halfway to white, so the dots stay paler than the median line: 46 becomes 150.
    /// </summary>
    private static (byte, byte, byte) Lighter((byte R, byte G, byte B) c) =>
        ((byte)((c.R + 255) / 2), (byte)((c.G + 255) / 2), (byte)((c.B + 255) / 2));

    private void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // Without this, an x past the right edge would land in the next row.
        if (x < 0 || y < 0 || x >= ImageWidth || y >= ImageHeight)
        {
            return;
        }

        var at = ((y * ImageWidth) + x) * 3;
        (pixels[at], pixels[at + 1], pixels[at + 2]) = c;
    }

    private void FillRect(int x, int y, int w, int h, (byte, byte, byte) c)
    {
        for (var dy = 0; dy < h; dy++)
        {
            for (var dx = 0; dx < w; dx++)
            {
                Set(x + dx, y + dy, c);
            }
        }
    }

    private void Dot(int cx, int cy, int radius, (byte, byte, byte) c)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                // Radius 2 keeps 13 of the 25 pixels, cutting the corners.
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    Set(cx + dx, cy + dy, c);
                }
            }
        }
    }

    private void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c, int thickness)
    {
        // One step per pixel of the longer axis leaves no gaps; equal end points give zero steps
        // and one square.
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var i = 0; i <= steps; i++)
        {
            var x = steps == 0 ? x0 : x0 + (int)Math.Round((double)(x1 - x0) * i / steps);
            var y = steps == 0 ? y0 : y0 + (int)Math.Round((double)(y1 - y0) * i / steps);
            FillRect(x - (thickness / 2), y - (thickness / 2), thickness, thickness, c);
        }
    }

    private void Text(string text, int x, int y, int scale, (byte, byte, byte) c)
    {
        for (var i = 0; i < text.Length; i++)
        {
            for (var gy = 0; gy < PixelFont.Height; gy++)
            {
                for (var gx = 0; gx < PixelFont.Width; gx++)
                {
                    if (PixelFont.IsSet(text[i], gx, gy))
                    {
                        // Each set font pixel becomes a scale by scale square, and characters
                        // start Advance font pixels apart.
                        FillRect(x + (((i * PixelFont.Advance) + gx) * scale), y + (gy * scale), scale, scale, c);
                    }
                }
            }
        }
    }
}
