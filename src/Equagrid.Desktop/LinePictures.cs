namespace Equagrid.Desktop;

/// <summary>A line's picture in the atlas, its top-left corner from the line's pen and baseline.</summary>
internal readonly record struct LinePicture(AtlasArea Area, int Left, int Top, int Width, int Height);

/// <summary>
/// Lines of text drawn whole: a line of a few glyphs that is drawn again, as an equation on a chip
/// is, gets a picture of its glyphs packed in the atlas, and is then one quad rather than one a glyph.
/// The picture lays each glyph where the glyph quads would put it, so it paints the same pixels (where
/// two glyphs overlap, their coverage is combined once rather than blended twice). A line seen once is
/// only remembered: a counter that changes every frame would otherwise fill the atlas. Line pictures
/// stay in the upper half of the atlas, which leaves room for glyphs and the rounded pictures; a line
/// that found no room there is remembered too, and not tried again until the atlas starts afresh.
/// </summary>
internal sealed class LinePictures
{
    private const int LineGlyphsAtLeast = 3;
    private const int LineWidthLimit = 256;
    private const int LinesRemembered = 512;

    private readonly GlyphCache glyphs;
    private readonly Atlas atlas;

    /// <summary>Line pictures by glyph height and by whether the line starts on an even or odd pixel
    /// (rounding halves to even makes the glyphs' places depend on it), then by the line.</summary>
    private readonly Dictionary<int, Dictionary<string, LinePicture>> pictures = [];

    /// <summary>Lines drawn once so far, by the same keys.</summary>
    private readonly Dictionary<int, HashSet<string>> seen = [];

    /// <summary>Lines that found no room for a picture, by the same keys.</summary>
    private readonly Dictionary<int, HashSet<string>> refused = [];
    private readonly List<(int X, int Width)> lineGlyphs = [];
    private int seenCount;
    private byte[] coverage = [];

    public LinePictures(GlyphCache glyphs, Atlas atlas)
    {
        this.glyphs = glyphs;
        this.atlas = atlas;
        atlas.Emptied += Forget;
    }

    /// <summary>The picture of a line of glyphs whose pen starts at <paramref name="pen"/>; null when it
    /// has none (yet), so its glyphs are to be drawn one by one.</summary>
    public LinePicture? PictureOf(ReadOnlySpan<char> line, int pixelHeight, float pen)
    {
        if (line.Length < LineGlyphsAtLeast)
        {
            return null;
        }

        var key = (pixelHeight * 2) + ((int)pen & 1);
        if (pictures.TryGetValue(key, out var byLine) && byLine.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(line, out var known))
        {
            return known;
        }

        if (refused.TryGetValue(key, out var without) && without.GetAlternateLookup<ReadOnlySpan<char>>().Contains(line))
        {
            return null;
        }

        if (!SeenBefore(key, line))
        {
            return null;
        }

        if (Make(line, pixelHeight, pen) is not { } made)
        {
            Remember(refused, key, line);
            return null;
        }

        // Looked up again: finding the glyphs may have emptied a full atlas, and the tables with it.
        if (!pictures.TryGetValue(key, out byLine))
        {
            byLine = new Dictionary<string, LinePicture>(StringComparer.Ordinal);
            pictures[key] = byLine;
        }

        byLine[line.ToString()] = made;
        return made;
    }

    /// <summary>Whether the line was drawn before; remembers it when not.</summary>
    private bool SeenBefore(int key, ReadOnlySpan<char> line)
    {
        if (seen.TryGetValue(key, out var lines) && lines.GetAlternateLookup<ReadOnlySpan<char>>().Contains(line))
        {
            return true;
        }

        Remember(seen, key, line);
        return false;
    }

    /// <summary>Adds a line to the lines seen or refused; past so many, both start afresh.</summary>
    private void Remember(Dictionary<int, HashSet<string>> lines, int key, ReadOnlySpan<char> line)
    {
        if (seenCount >= LinesRemembered)
        {
            ForgetSeen();
        }

        if (!lines.TryGetValue(key, out var set))
        {
            set = new HashSet<string>(StringComparer.Ordinal);
            lines[key] = set;
        }

        set.Add(line.ToString());
        seenCount++;
    }

    /// <summary>The picture of a line whose pen starts at <paramref name="pen"/>, packed into the
    /// atlas's upper half; null when it is too large or finds no room there.</summary>
    private LinePicture? Make(ReadOnlySpan<char> line, int pixelHeight, float pen)
    {
        // Where the glyph loop puts each glyph, from the pen; 0 width for one it does not draw.
        lineGlyphs.Clear();
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        var at = pen;
        foreach (var ch in line)
        {
            var g = glyphs.GlyphOf(ch, pixelHeight);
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

        var picture = Coverage.Scratch(ref coverage, width * height);
        picture.Clear();
        for (var k = 0; k < line.Length; k++)
        {
            if (lineGlyphs[k].Width == 0)
            {
                continue;
            }

            var bitmap = glyphs.BitmapOf(line[k], pixelHeight);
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

    private void ForgetSeen()
    {
        foreach (var lines in seen.Values)
        {
            lines.Clear();
        }

        foreach (var lines in refused.Values)
        {
            lines.Clear();
        }

        seenCount = 0;
    }

    private void Forget()
    {
        pictures.Clear();
        ForgetSeen();
    }
}
