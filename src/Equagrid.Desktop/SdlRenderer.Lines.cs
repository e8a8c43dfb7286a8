using SDL;

namespace Equagrid.Desktop;

/// <summary>
/// Lines of text drawn whole: a line of a few glyphs that is drawn again, as an equation on a chip
/// is, gets a picture of its glyphs packed in the atlas, and is then one quad rather than one a glyph.
/// The picture lays each glyph where the glyph quads would put it, so it paints the same pixels (where
/// two glyphs overlap, their coverage is combined once rather than blended twice). A line seen once is
/// only remembered: a counter that changes every frame would otherwise fill the atlas. Line pictures
/// stay in the upper half of the atlas, which leaves room for glyphs and the rounded pictures.
/// </summary>
internal sealed partial class SdlRenderer
{
    private const int LineGlyphsAtLeast = 3;
    private const int LineWidthLimit = 256;
    private const int LinesRemembered = 512;

    /// <summary>Line pictures by glyph height and by whether the line starts on an even or odd pixel
    /// (rounding halves to even makes the glyphs' places depend on it), then by the line.</summary>
    private readonly Dictionary<int, Dictionary<string, LinePicture>> linePictures = [];

    /// <summary>Lines drawn once so far, by the same keys.</summary>
    private readonly Dictionary<int, HashSet<string>> linesSeen = [];
    private int linesSeenCount;
    private readonly List<(int X, int Width)> lineGlyphs = [];

    /// <summary>A line's picture in the atlas, its top-left corner from the line's pen and baseline.</summary>
    private readonly record struct LinePicture(AtlasArea Area, int Left, int Top, int Width, int Height);

    /// <summary>Draws a line of glyphs as one quad, from its picture; false when it has none (yet), so
    /// its glyphs are to be drawn one by one.</summary>
    private bool AddLine(ReadOnlySpan<char> line, int pixelHeight, float pen, float baseline, SDL_FColor color)
    {
        if (oneOff || line.Length < LineGlyphsAtLeast)
        {
            return false;
        }

        var key = (pixelHeight * 2) + ((int)pen & 1);
        if (!linePictures.TryGetValue(key, out var byLine) || !byLine.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(line, out var picture))
        {
            if (!SeenBefore(key, line) || LinePictureOf(line, pixelHeight, pen) is not { } made)
            {
                return false;
            }

            // Looked up again: finding the glyphs may have emptied a full atlas, and the tables with it.
            if (!linePictures.TryGetValue(key, out byLine))
            {
                byLine = new Dictionary<string, LinePicture>(StringComparer.Ordinal);
                linePictures[key] = byLine;
            }

            picture = made;
            byLine[line.ToString()] = picture;
        }

        float n = atlas.Size;
        var a = picture.Area;
        float left = pen + picture.Left, top = baseline + picture.Top;
        AddQuad(left, top, left + picture.Width, top + picture.Height, a.X / n, a.Y / n, (a.X + picture.Width) / n, (a.Y + picture.Height) / n, color);
        return true;
    }

    /// <summary>Whether the line was drawn before; remembers it when not.</summary>
    private bool SeenBefore(int key, ReadOnlySpan<char> line)
    {
        if (!linesSeen.TryGetValue(key, out var seen))
        {
            seen = new HashSet<string>(StringComparer.Ordinal);
            linesSeen[key] = seen;
        }

        if (seen.GetAlternateLookup<ReadOnlySpan<char>>().Contains(line))
        {
            return true;
        }

        if (linesSeenCount >= LinesRemembered)
        {
            foreach (var set in linesSeen.Values)
            {
                set.Clear();
            }

            linesSeenCount = 0;
        }

        seen.Add(line.ToString());
        linesSeenCount++;
        return false;
    }

    /// <summary>The picture of a line whose pen starts at <paramref name="pen"/>, packed into the
    /// atlas's upper half; null when it is too large or finds no room there.</summary>
    private LinePicture? LinePictureOf(ReadOnlySpan<char> line, int pixelHeight, float pen)
    {
        // Where the glyph loop puts each glyph, from the pen; 0 width for one it does not draw.
        lineGlyphs.Clear();
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        var at = pen;
        foreach (var ch in line)
        {
            var g = GlyphOf(ch, pixelHeight);
            var x = (int)(MathF.Round(at) - pen) + g.OffsetX;
            lineGlyphs.Add((x, g.Width));
            if (g.Width > 0)
            {
                left = Math.Min(left, x);
                right = Math.Max(right, x + g.Width);
                top = Math.Min(top, g.OffsetY);
                bottom = Math.Max(bottom, g.OffsetY + g.Height);
            }

            at += g.Advance;
        }

        int width = right - left, height = bottom - top;
        if (right <= left || width > LineWidthLimit || !atlas.Packs(width, height)
            || !atlas.TryAllocate(width, height, out var areaX, out var areaY, atlas.Size / 2))
        {
            return null;
        }

        var picture = Scratch(ref joinedCoverage, width * height);
        picture.Clear();
        for (var k = 0; k < line.Length; k++)
        {
            if (lineGlyphs[k].Width == 0)
            {
                continue;
            }

            var bitmap = font!.Rasterise(Drawn(line[k]), pixelHeight);
            int x = lineGlyphs[k].X - left, y = bitmap.OffsetY - top;
            for (var row = 0; row < bitmap.Height; row++)
            {
                var target = picture.Slice(((y + row) * width) + x, bitmap.Width);
                var source = bitmap.Coverage.AsSpan(row * bitmap.Width, bitmap.Width);
                for (var i = 0; i < target.Length; i++)
                {
                    // What blending the second glyph over the first leaves: one minus the product of their clear parts.
                    target[i] = (byte)(target[i] + (((source[i] * (255 - target[i])) + 127) / 255));
                }
            }
        }

        atlas.Upload(areaX, areaY, width, height, picture);
        return new LinePicture(new AtlasArea(areaX, areaY), left, top, width, height);
    }

    private void ForgetLines()
    {
        linePictures.Clear();
        foreach (var set in linesSeen.Values)
        {
            set.Clear();
        }

        linesSeenCount = 0;
    }
}
