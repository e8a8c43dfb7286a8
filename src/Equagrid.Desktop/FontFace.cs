using Equagrid.Engine;
using static StbTrueTypeSharp.StbTrueType;

namespace Equagrid.Desktop;

/// <summary>One glyph rasterised at one pixel height: its coverage bitmap and where it sits
/// relative to the pen on the baseline (pixels, y down).</summary>
internal readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>A TrueType font, rasterised with stb_truetype at whole pixel heights (ascent plus descent).
/// Only fonts and glyphs that <see cref="TrueTypeCheck"/> has proved are handed to the rasteriser; a
/// glyph that fails draws as nothing.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Font files of whole scripts run to a few tens of megabytes; nothing larger is read.</summary>
    public const int SizeLimit = 64 * PlainFile.Megabyte;

    /// <summary>No glyph of a text is drawn larger than this many pixels.</summary>
    private const int LargestBitmap = 4096 * 4096;

    private readonly stbtt_fontinfo info;
    private readonly FontBytes bytes;
    private readonly TrueTypeCheck check;
    private readonly int ascent;
    private readonly int descent;

    private FontFace(stbtt_fontinfo info, FontBytes bytes, TrueTypeCheck check)
    {
        this.info = info;
        this.bytes = bytes;
        this.check = check;
        int a, d, gap;
        stbtt_GetFontVMetrics(info, &a, &d, &gap);
        ascent = a;
        descent = d;
    }

    /// <summary>The font in <paramref name="path"/>, or null with the reason when it cannot be used.</summary>
    public static FontFace? Load(string path, out string? problem)
    {
        var bytes = PlainFile.Read(path, SizeLimit, out var readProblem);
        if (bytes is null)
        {
            problem = readProblem;
            return null;
        }

        return Load(FontBytes.Pinned(bytes), out problem);
    }

    /// <summary>The font file <paramref name="bytes"/>, which the face then owns (and disposes of
    /// when it cannot be used), or null with the reason.</summary>
    public static FontFace? Load(FontBytes bytes, out string? problem)
    {
        var check = TrueTypeCheck.Open(bytes.Memory, out var tableProblem);
        if (check is null)
        {
            ((IDisposable)bytes).Dispose();
            problem = tableProblem;
            return null;
        }

        // The rasteriser reads the bytes where they are; they stay put until the face is disposed.
        var info = new stbtt_fontinfo();
        var zero = stbtt_InitFont(info, bytes.Pointer, 0) == 0 ? 0 : stbtt_FindGlyphIndex(info, '0');
        if (zero == 0 || !check.IsSoundGlyph(zero))
        {
            info.Dispose();
            ((IDisposable)bytes).Dispose();
            problem = "not a TrueType font with digits";
            return null;
        }

        // Drawing a digit proves the outlines read, and readies the rasteriser before the first frame.
        var face = new FontFace(info, bytes, check);
        if (face.Rasterise('0', 32).Width == 0)
        {
            face.Dispose();
            problem = "its digits have no outlines";
            return null;
        }

        problem = null;
        return face;
    }

    /// <summary>Distance from the top of a line to its baseline at <paramref name="pixelHeight"/>.</summary>
    public float Ascent(int pixelHeight) => ascent * pixelHeight / (float)(ascent - descent);

    public GlyphBitmap Rasterise(char ch, int pixelHeight)
    {
        var glyph = stbtt_FindGlyphIndex(info, ch);
        if (!check.IsSoundGlyph(glyph))
        {
            return new GlyphBitmap([], 0, 0, 0, 0, 0);
        }

        var scale = stbtt_ScaleForPixelHeight(info, pixelHeight);
        int advance, bearing, x0, y0, x1, y1;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        if ((long)w * h > LargestBitmap)
        {
            return new GlyphBitmap([], 0, 0, 0, 0, advance * scale);
        }

        var coverage = new byte[w * h];
        if (w > 0 && h > 0)
        {
            fixed (byte* output = coverage)
            {
                stbtt_MakeGlyphBitmap(info, output, w, h, w, scale, scale, glyph);
            }
        }

        return new GlyphBitmap(coverage, w, h, x0, y0, advance * scale);
    }

    public void Dispose()
    {
        info.Dispose();
        ((IDisposable)bytes).Dispose();
    }
}

/// <summary>Font files as the command line checks them, before any window opens.</summary>
public static class FontFile
{
    /// <summary>Why the font at <paramref name="path"/> cannot draw the game's texts, or null when it
    /// can: it loads, and every printable ASCII character is drawn once.</summary>
    public static string? Problem(string path)
    {
        using var face = FontFace.Load(path, out var problem);
        for (var c = ' '; face is not null && c <= '~'; c++)
        {
            face.Rasterise(c, 24);
        }

        return face is null ? problem : null;
    }
}
