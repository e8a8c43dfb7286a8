using static StbTrueTypeSharp.StbTrueType;

namespace Equagrid.Desktop;

/// <summary>One glyph rasterised at one pixel height: its coverage bitmap and where it sits
/// relative to the pen on the baseline (pixels, y down).</summary>
internal readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>A TrueType font, rasterised with stb_truetype at whole pixel heights (ascent plus descent).</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo info;
    private readonly int ascent;
    private readonly int descent;

    private FontFace(stbtt_fontinfo info)
    {
        this.info = info;
        int a, d, gap;
        stbtt_GetFontVMetrics(info, &a, &d, &gap);
        ascent = a;
        descent = d;
    }

    /// <summary>The font in <paramref name="path"/>, or null with the reason when it cannot be used.</summary>
    public static FontFace? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        var info = bytes.Length > 12 ? CreateFont(bytes, 0) : null;
        if (info is null || stbtt_FindGlyphIndex(info, '0') == 0)
        {
            info?.Dispose();
            problem = "not a TrueType font with digits";
            return null;
        }

        // Drawing a digit proves the outlines read, and readies the rasteriser before the first frame.
        var face = new FontFace(info);
        if (face.Rasterise('0', 32).Width == 0)
        {
            face.Dispose();
            problem = "its digits have no outlines";
            return null;
        }

        return face;
    }

    /// <summary>Distance from the top of a line to its baseline at <paramref name="pixelHeight"/>.</summary>
    public float Ascent(int pixelHeight) => ascent * pixelHeight / (float)(ascent - descent);

    public GlyphBitmap Rasterise(char ch, int pixelHeight)
    {
        var scale = stbtt_ScaleForPixelHeight(info, pixelHeight);
        int advance, bearing, x0, y0, x1, y1;
        stbtt_GetCodepointHMetrics(info, ch, &advance, &bearing);
        stbtt_GetCodepointBitmapBox(info, ch, scale, scale, &x0, &y0, &x1, &y1);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        var coverage = new byte[w * h];
        if (w > 0 && h > 0)
        {
            fixed (byte* output = coverage)
            {
                stbtt_MakeCodepointBitmap(info, output, w, h, w, scale, scale, ch);
            }
        }

        return new GlyphBitmap(coverage, w, h, x0, y0, advance * scale);
    }

    public void Dispose() => info.Dispose();
}
