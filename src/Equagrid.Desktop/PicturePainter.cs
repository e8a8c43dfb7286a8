using Equagrid.Engine;
using SDL;
using StbImageWriteSharp;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Paints what a host shows with the game's own renderer into pixels, through SDL's software
/// renderer on a surface: no window and no display are needed. Where nothing is drawn the picture
/// stays transparent. The release's icon files are painted this way. Small pictures are painted
/// several times larger and averaged down, since the renderer's rounded corners are meant for
/// screens drawn at no less than a quarter of their size.
/// </summary>
public static unsafe class PicturePainter
{
    /// <summary>The host's screen scaled to <paramref name="width"/> by <paramref name="height"/> pixels,
    /// as RGBA bytes, row by row from the top, with straight (not premultiplied) alpha.</summary>
    public static byte[] PaintRgba(GameHost host, int width, int height)
    {
        var factor = FactorFor(host, width);
        byte[] picture = [];
        Paint(host, width * factor, height * factor, painted => picture = StraightAlpha(Shrink(painted, factor)));
        return picture;
    }

    /// <summary>The same as <see cref="PaintRgba(GameHost, int, int)"/> for each square side, where sides painted at the same
    /// larger size (an icon's 16, 32, 64, 128 and 256) share one painting, which saves both the time and
    /// the memory of painting it again.</summary>
    public static IReadOnlyList<byte[]> PaintRgba(GameHost host, IReadOnlyList<int> sides)
    {
        var pictures = new byte[sides.Count][];
        for (var i = 0; i < sides.Count; i++)
        {
            if (pictures[i] is not null)
            {
                continue;
            }

            var size = sides[i] * FactorFor(host, sides[i]);
            Paint(host, size, size, painted =>
            {
                for (var k = i; k < sides.Count; k++)
                {
                    var factor = FactorFor(host, sides[k]);
                    if (sides[k] * factor == size)
                    {
                        pictures[k] = StraightAlpha(Shrink(painted, factor));
                    }
                }
            });
        }

        return pictures;
    }

    /// <summary>How many times larger than <paramref name="width"/> a picture is painted before it is averaged down.</summary>
    private static int FactorFor(GameHost host, int width) => Math.Max(1, (int)Math.Ceiling(host.Screen.Width / 4.0 / width));

    /// <summary>Premultiplied RGBA pixels, as a painted surface holds them, read where they lie.</summary>
    private readonly unsafe ref struct Painted(SDL_Surface* surface)
    {
        public int Width => surface->w;

        public int Height => surface->h;

        public ReadOnlySpan<byte> Row(int y) => new((byte*)surface->pixels + (y * surface->pitch), surface->w * 4);
    }

    private delegate void PaintedReader(Painted painted);

    /// <summary>Paints the host's screen at <paramref name="width"/> by <paramref name="height"/> and lets
    /// <paramref name="read"/> take what it needs from the surface before it is freed, so no copy of the
    /// whole painting is made.</summary>
    private static void Paint(GameHost host, int width, int height, PaintedReader read)
    {
        var surface = SDL_CreateSurface(width, height, SDL_PIXELFORMAT_RGBA32);
        var renderer = surface is null ? null : SDL_CreateSoftwareRenderer(surface);
        if (renderer is null)
        {
            var problem = SDL_GetError();
            SDL_DestroySurface(surface);
            throw new InvalidOperationException($"no picture can be painted: {problem}");
        }

        try
        {
            SDL_SetRenderLogicalPresentation(renderer, host.Screen.Width, host.Screen.Height, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
            host.BuildDrawList().ClearColor = default;
            using (var drawing = new SdlRenderer(renderer, host.Screen.Width, host.Screen.Height, font: null, oneOff: true))
            {
                drawing.Draw(host);
                SDL_FlushRenderer(renderer);
            }

            read(new Painted(surface));
        }
        finally
        {
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>Writes RGBA bytes from <see cref="PaintRgba(GameHost, int, int)"/> as a PNG.</summary>
    public static void WritePng(Stream output, byte[] rgba, int width, int height) =>
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);

    /// <summary>
    /// Averages each <paramref name="factor"/> by <paramref name="factor"/> block of premultiplied
    /// pixels into one, which weighs every colour by its coverage. Blending onto a transparent surface
    /// leaves each pixel's colour multiplied by its coverage: the surface starts as transparent black,
    /// and every blend is then exactly a premultiplied "over".
    /// </summary>
    private static byte[] Shrink(Painted painted, int factor)
    {
        int w = painted.Width / factor, h = painted.Height / factor, n = factor * factor;
        var shrunk = new byte[w * h * 4];
        Span<int> sums = stackalloc int[4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                sums.Clear();
                for (var dy = 0; dy < factor; dy++)
                {
                    var block = painted.Row((y * factor) + dy).Slice(x * factor * 4, factor * 4);
                    for (var i = 0; i < block.Length; i++)
                    {
                        sums[i & 3] += block[i];
                    }
                }

                for (var c = 0; c < 4; c++)
                {
                    shrunk[(((y * w) + x) * 4) + c] = (byte)((sums[c] + (n / 2)) / n);
                }
            }
        }

        return shrunk;
    }

    /// <summary>Divides each colour by its alpha, which gives it back without a dark fringe at the edges.</summary>
    private static byte[] StraightAlpha(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is > 0 and < 255)
            {
                for (var c = 0; c < 3; c++)
                {
                    pixels[i + c] = (byte)Math.Min(255, ((pixels[i + c] * 255) + (a / 2)) / a);
                }
            }
        }

        return pixels;
    }
}
