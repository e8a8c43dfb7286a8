using System.Buffers.Binary;

namespace Equagrid.Desktop;

/// <summary>
/// Proves, before the rasteriser sees a font, that every read it makes stays inside the file: the
/// rasteriser trusts the offsets and counts a file gives, so a cut or damaged file would make it read
/// past its end. At opening: the table directory, the tables it needs and the character map it
/// chooses (the last Unicode one); then each glyph before its first drawing, composites and their
/// parts included. Each read here is bounds-checked by the span it reads from, so a malformed file
/// fails the check instead of reaching memory outside it.
/// </summary>
internal sealed class TrueTypeCheck
{
    private const int MaxCompositeDepth = 8;

    private readonly ReadOnlyMemory<byte> data;
    private readonly int glyf;
    private readonly int loca;
    private readonly bool longOffsets;
    private readonly int glyphCount;
    private readonly Dictionary<int, bool> soundGlyphs = [];

    private TrueTypeCheck(ReadOnlyMemory<byte> data, int glyf, int loca, bool longOffsets, int glyphCount)
    {
        this.data = data;
        this.glyf = glyf;
        this.loca = loca;
        this.longOffsets = longOffsets;
        this.glyphCount = glyphCount;
    }

    /// <summary>The check of a whole font file, or null with what is wrong with it.</summary>
    public static TrueTypeCheck? Open(ReadOnlyMemory<byte> data, out string problem)
    {
        try
        {
            return OpenTables(data, out problem);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = "its tables are cut short or damaged";
            return null;
        }
    }

    /// <summary>Whether drawing glyph <paramref name="glyph"/> reads only inside the file.</summary>
    public bool IsSoundGlyph(int glyph)
    {
        if (!soundGlyphs.TryGetValue(glyph, out var sound))
        {
            try
            {
                sound = GlyphIsSound(glyph, 0);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                sound = false;
            }

            soundGlyphs[glyph] = sound;
        }

        return sound;
    }

    private static TrueTypeCheck? OpenTables(ReadOnlyMemory<byte> data, out string problem)
    {
        var version = U32(data, 0);
        if (version is not (0x00010000 or 0x74727565))
        {
            problem = version == 0x4F54544F ? "its outlines are PostScript (CFF), not TrueType" : "not a TrueType font";
            return null;
        }

        var tableCount = U16(data, 4);
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + (16 * i);
            var tag = U32(data, record);
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length)
            {
                problem = "its tables run past the end of the file";
                return null;
            }

            // The rasteriser takes the first table of a tag.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var name in (ReadOnlySpan<string>)["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"])
        {
            if (!tables.ContainsKey(Tag(name)))
            {
                problem = $"it has no {name} table";
                return null;
            }
        }

        var head = Table(data, tables, "head");
        var maxp = Table(data, tables, "maxp");
        var hhea = Table(data, tables, "hhea");
        var locaFormat = BinaryPrimitives.ReadInt16BigEndian(head.Slice(50, 2));
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp.Slice(4, 2));
        var longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34, 2));
        var lineHeight = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2)) - BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2));
        if (locaFormat is not (0 or 1) || glyphCount == 0 || longMetrics is 0 || longMetrics > glyphCount || lineHeight <= 0)
        {
            problem = "its header, glyph count or line height is out of range";
            return null;
        }

        var (hmtxOffset, hmtxLength) = tables[Tag("hmtx")];
        var (locaOffset, locaLength) = tables[Tag("loca")];
        var (glyfOffset, glyfLength) = tables[Tag("glyf")];
        var entry = locaFormat == 1 ? 4 : 2;
        if (hmtxLength < (4 * longMetrics) + (2 * (glyphCount - longMetrics)) || locaLength < entry * (glyphCount + 1))
        {
            problem = "its glyph metrics or glyph index are shorter than its glyph count";
            return null;
        }

        var check = new TrueTypeCheck(data, glyfOffset, locaOffset, locaFormat == 1, glyphCount);
        for (var g = 0; g < glyphCount; g++)
        {
            var (start, end) = check.GlyphRange(g);
            if (start > end || end > glyfLength)
            {
                problem = "its glyph index points outside its glyphs";
                return null;
            }
        }

        return check.CharacterMapIsSound(tables[Tag("cmap")], out problem) ? check : null;
    }

    /// <summary>The map the rasteriser uses (the last Unicode record) reads inside the cmap table for every character.</summary>
    private bool CharacterMapIsSound((int Offset, int Length) cmap, out string problem)
    {
        var table = data.Span.Slice(cmap.Offset, cmap.Length);
        var chosen = -1L;
        var records = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(2, 2));
        for (var i = 0; i < records; i++)
        {
            var record = table.Slice(4 + (8 * i), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            }
        }

        problem = "its character map is damaged or of a kind that cannot be read";
        if (chosen < 0 || chosen >= table.Length)
        {
            return false;
        }

        var map = table[(int)chosen..];
        var format = BinaryPrimitives.ReadUInt16BigEndian(map);
        return format switch
        {
            0 => BinaryPrimitives.ReadUInt16BigEndian(map[2..]) is var size && size >= 6 && size <= map.Length,
            4 => SegmentMapIsSound(map),
            6 => 10 + (2 * BinaryPrimitives.ReadUInt16BigEndian(map[8..])) <= map.Length,
            12 or 13 => 16 + (12L * BinaryPrimitives.ReadUInt32BigEndian(map[12..])) <= map.Length,
            _ => false,
        };
    }

    /// <summary>A format 4 map: its arrays fit, its search fields agree with its segment count (the
    /// rasteriser's search steps by them), and every glyph array it points into lies inside the table.</summary>
    private static bool SegmentMapIsSound(ReadOnlySpan<byte> map)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(map[6..]) / 2;
        var searchRange = BinaryPrimitives.ReadUInt16BigEndian(map[8..]) / 2;
        var entrySelector = BinaryPrimitives.ReadUInt16BigEndian(map[10..]);
        var rangeShift = BinaryPrimitives.ReadUInt16BigEndian(map[12..]) / 2;
        var power = segments == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(segments));
        if (segments == 0 || searchRange != power || entrySelector != int.Log2(power) || rangeShift != segments - power || 16 + (8 * segments) > map.Length)
        {
            return false;
        }

        var rangeOffsets = 16 + (6 * segments);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(map[(14 + (2 * s))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(map[(16 + (2 * segments) + (2 * s))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(map[(rangeOffsets + (2 * s))..]);
            if (rangeOffset != 0 && start <= end && rangeOffsets + (2 * s) + rangeOffset + (2 * (end - start)) + 2 > map.Length)
            {
                return false;
            }
        }

        return true;
    }

    private bool GlyphIsSound(int glyph, int depth)
    {
        if (glyph >= glyphCount || depth > MaxCompositeDepth)
        {
            return false;
        }

        var (start, end) = GlyphRange(glyph);
        if (start == end)
        {
            return true;
        }

        var outline = data.Span.Slice(glyf + start, end - start);
        int contours = BinaryPrimitives.ReadInt16BigEndian(outline);
        return contours >= 0 ? SimpleGlyphFits(outline, contours) : CompositeIsSound(outline, depth);
    }

    /// <summary>The outline's flags and coordinates, counted as the rasteriser reads them, end inside it.</summary>
    private static bool SimpleGlyphFits(ReadOnlySpan<byte> outline, int contours)
    {
        if (contours == 0)
        {
            return outline.Length >= 10;
        }

        var previous = -1;
        for (var c = 0; c < contours; c++)
        {
            int last = BinaryPrimitives.ReadUInt16BigEndian(outline[(10 + (2 * c))..]);
            if (last <= previous)
            {
                return false;
            }

            previous = last;
        }

        var points = previous + 1;
        var at = 10 + (2 * contours);
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(outline[at..]);
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            var flag = outline[at++];
            var repeat = (flag & 8) != 0 ? outline[at++] : 0;
            for (var r = 0; r <= repeat && i < points; r++)
            {
                flags[i++] = flag;
            }
        }

        foreach (var flag in flags)
        {
            at += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            at += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
        }

        return at <= outline.Length;
    }

    /// <summary>Every part of a composite lies inside it, places itself by offsets, and is a sound glyph
    /// itself, to a bounded depth, so a glyph made of itself is refused rather than followed for ever.</summary>
    private bool CompositeIsSound(ReadOnlySpan<byte> outline, int depth)
    {
        var at = 10;
        while (true)
        {
            var flags = BinaryPrimitives.ReadUInt16BigEndian(outline[at..]);
            var part = BinaryPrimitives.ReadUInt16BigEndian(outline[(at + 2)..]);
            if ((flags & 2) == 0)
            {
                return false;
            }

            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 64) != 0 ? 4 : (flags & 128) != 0 ? 8 : 0;
            if (at > outline.Length || !GlyphIsSound(part, depth + 1))
            {
                return false;
            }

            if ((flags & 32) == 0)
            {
                return true;
            }
        }
    }

    private (int Start, int End) GlyphRange(int glyph) => longOffsets
        ? ((int)Math.Min(U32(data, loca + (4 * glyph)), int.MaxValue), (int)Math.Min(U32(data, loca + (4 * glyph) + 4), int.MaxValue))
        : (2 * U16(data, loca + (2 * glyph)), 2 * U16(data, loca + (2 * glyph) + 2));

    private static ReadOnlySpan<byte> Table(ReadOnlyMemory<byte> data, Dictionary<uint, (int Offset, int Length)> tables, string name)
    {
        var (offset, length) = tables[Tag(name)];
        return data.Span.Slice(offset, length);
    }

    private static uint Tag(string name) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));

    private static uint U32(ReadOnlyMemory<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Span.Slice(at, 4));

    private static int U16(ReadOnlyMemory<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Span.Slice(at, 2));
}
