using Equagrid.Engine;

namespace Equagrid.Desktop;

/// <summary>A glyph rasterised into the atlas: where it lies there, its size, and where it sits from
/// the pen on the baseline (output pixels, y down).</summary>
internal readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>
/// The font's glyphs at the output pixel heights texts are drawn at, each rasterised into the atlas on
/// first use and forgotten when the atlas starts afresh. A character outside printable ASCII draws
/// as "?", by the rule the shared text metrics measure with (<see cref="TextMetrics.Drawn"/>).
/// </summary>
internal sealed class GlyphCache
{
    private readonly FontFace font;
    private readonly Atlas atlas;
    private readonly Dictionary<int, GlyphRow> rows = [];
    private GlyphRow? lastRow;

    public GlyphCache(FontFace font, Atlas atlas)
    {
        this.font = font;
        this.atlas = atlas;
        atlas.Emptied += Forget;
    }

    /// <summary>The glyphs of printable ASCII at one pixel height, each once it is rasterised: a frame
    /// looks each of its glyphs up twice, so they are found by index rather than by hashing.</summary>
    private sealed class GlyphRow(int pixelHeight)
    {
        public const int Count = '~' - ' ' + 1;

        public readonly int PixelHeight = pixelHeight;

        public readonly Glyph[] Glyphs = new Glyph[Count];
        public readonly bool[] Known = new bool[Count];
    }

    /// <summary>The glyph drawn for <paramref name="ch"/> at a window pixel height, rasterised into the
    /// atlas on first use; one of no size, which draws nothing, when the atlas has no room for it.</summary>
    public Glyph GlyphOf(char ch, int pixelHeight)
    {
        ch = TextMetrics.Drawn(ch);
        var index = ch - ' ';
        var row = RowOf(pixelHeight);
        if (row.Known[index])
        {
            return row.Glyphs[index];
        }

        var bitmap = font.Rasterise(ch, pixelHeight);
        int x = 0, y = 0;
        if (bitmap.Width > 0 && !atlas.AllocateGlyph(bitmap.Width, bitmap.Height, out x, out y))
        {
            return new Glyph(0, 0, 0, 0, 0, 0, bitmap.Advance);
        }

        atlas.Upload(x, y, bitmap.Width, bitmap.Height, bitmap.Coverage);
        var glyph = new Glyph(x, y, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        // A full atlas that started afresh dropped the row found above.
        row = RowOf(pixelHeight);
        row.Glyphs[index] = glyph;
        row.Known[index] = true;
        return glyph;
    }

    /// <summary>The coverage of the glyph drawn for <paramref name="ch"/> at a window pixel height.</summary>
    public GlyphBitmap BitmapOf(char ch, int pixelHeight) => font.Rasterise(TextMetrics.Drawn(ch), pixelHeight);

    private GlyphRow RowOf(int pixelHeight)
    {
        if (lastRow?.PixelHeight == pixelHeight)
        {
            return lastRow;
        }

        if (!rows.TryGetValue(pixelHeight, out var row))
        {
            row = new GlyphRow(pixelHeight);
            rows[pixelHeight] = row;
        }

        lastRow = row;
        return row;
    }

    private void Forget()
    {
        rows.Clear();
        lastRow = null;
    }
}
