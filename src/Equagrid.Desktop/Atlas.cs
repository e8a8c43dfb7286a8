using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The one texture every frame draws from: a white anti-aliased rounded rectangle in its corner, which
/// large images are nine-sliced from, and below it, packed in shelves as frames ask for them, glyphs
/// and rounded rectangles at the window-pixel sizes they are drawn at. White with alpha, so vertex
/// colours tint it. Every picture is written with a one-pixel transparent border, so filtering never
/// reads a neighbour and the texture needs no clearing at start.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    /// <summary>The side of the first atlas; a full one is followed by one twice as large, up to <see cref="LargestSide"/>.</summary>
    public const int FirstSide = 512;

    public const int LargestSide = 2048;

    /// <summary>The largest picture packed whole, in pixels: a quarter of the first atlas, so that a
    /// screen's few sizes fit beside its glyphs.</summary>
    private const int LargestPicture = FirstSide * FirstSide / 4;

    /// <summary>The rounded-rectangle picture: its side, and the radius of its corners.</summary>
    public const int RoundedSide = 64;
    public const int RoundedRadius = 24;

    /// <summary>Where the rounded rectangle lies, inside its transparent border.</summary>
    public const int RoundedOrigin = 1;

    private const int PackedAreaTop = RoundedSide + 2;

    private readonly SDL_Texture* texture;
    private uint[] upload = new uint[64 * 64];
    private int shelfX;
    private int shelfY = PackedAreaTop;
    private int shelfHeight;

    public Atlas(SDL_Renderer* renderer, int side)
    {
        Size = side;
        texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, Size, Size);
        if (texture is null)
        {
            throw new InvalidOperationException($"the atlas texture cannot be made: {SDL_GetError()}");
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var corner = new byte[RoundedSide * RoundedSide];
        RoundedCoverage(corner, RoundedSide, RoundedSide, RoundedRadius);
        Upload(RoundedOrigin, RoundedOrigin, RoundedSide, RoundedSide, corner);
    }

    public SDL_Texture* Texture => texture;

    /// <summary>The side of the texture, in pixels.</summary>
    public int Size { get; }

    /// <summary>Whether a picture of w by h is small enough to be packed whole in this atlas.</summary>
    public bool Packs(int w, int h) => EverPacks(w, h) && w + 2 <= Size && h + 2 <= Size;

    /// <summary>Whether a picture of w by h is small enough to be packed whole in the largest atlas.</summary>
    public static bool EverPacks(int w, int h) => w * h <= LargestPicture && w + 2 <= LargestSide && h + 2 <= LargestSide;

    /// <summary>Room for a picture of w by h (and its border) in the packed area, or false when the area is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y) => TryAllocate(w, h, out x, out y, Size);

    /// <summary>Room for a picture of w by h (and its border) above row <paramref name="limit"/> of
    /// the packed area, or false when there is none.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y, int limit)
    {
        if (shelfX + w + 2 > Size)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }

        if (w + 2 > Size || shelfY + h + 2 > Math.Min(limit, Size))
        {
            x = y = 0;
            return false;
        }

        x = shelfX + 1;
        y = shelfY + 1;
        shelfX += w + 2;
        shelfHeight = Math.Max(shelfHeight, h + 2);
        return true;
    }

    /// <summary>Forgets every packed picture; the caller must have drawn whatever still used them.</summary>
    public void ClearPacked()
    {
        shelfX = 0;
        shelfY = PackedAreaTop;
        shelfHeight = 0;
    }

    /// <summary>Writes alpha values, as white, into a rectangle of the texture, with its border.</summary>
    public void Upload(int x, int y, int w, int h, ReadOnlySpan<byte> alpha)
    {
        if (w == 0 || h == 0)
        {
            return;
        }

        int outerW = w + 2, outerH = h + 2;
        if (upload.Length < outerW * outerH)
        {
            upload = new uint[outerW * outerH];
        }

        var pixels = upload.AsSpan(0, outerW * outerH);
        pixels.Fill(0x00FFFFFFu);
        for (var row = 0; row < h; row++)
        {
            var line = pixels.Slice(((row + 1) * outerW) + 1, w);
            var source = alpha.Slice(row * w, w);
            for (var i = 0; i < w; i++)
            {
                line[i] = ((uint)source[i] << 24) | 0xFFFFFF;
            }
        }

        var rect = new SDL_Rect { x = x - 1, y = y - 1, w = outerW, h = outerH };
        fixed (uint* p = upload)
        {
            SDL_UpdateTexture(texture, &rect, (IntPtr)p, outerW * sizeof(uint));
        }
    }

    /// <summary>
    /// Coverage of a <paramref name="w"/> by <paramref name="h"/> rectangle with corners of
    /// <paramref name="radius"/> pixels, sampled 4 x 4 per pixel where the arcs pass, so they are smooth.
    /// Elsewhere the rectangle covers whole pixels.
    /// </summary>
    public static void RoundedCoverage(Span<byte> alpha, int w, int h, float radius)
    {
        alpha[..(w * h)].Fill(255);
        var band = CornerSide(radius);
        for (var py = 0; py < h; py++)
        {
            if (py >= band && py < h - band)
            {
                continue;
            }

            for (var px = 0; px < w; px++)
            {
                if (px >= band && px < w - band)
                {
                    continue;
                }

                alpha[(py * w) + px] = CoverageAt(px, py, w, h, radius);
            }
        }
    }

    /// <summary>The side of the square that holds a corner of this radius: the pixels its arc passes.</summary>
    public static int CornerSide(float radius) => (int)MathF.Ceiling(radius);

    /// <summary>Coverage of the top-left corner of a rounded rectangle, <paramref name="side"/> pixels
    /// square (<see cref="CornerSide"/>): the same as the corner of <see cref="RoundedCoverage"/> on any
    /// rectangle large enough to hold four of them.</summary>
    public static void CornerCoverage(Span<byte> alpha, int side, float radius)
    {
        for (var py = 0; py < side; py++)
        {
            for (var px = 0; px < side; px++)
            {
                alpha[(py * side) + px] = CoverageAt(px, py, 2 * side, 2 * side, radius);
            }
        }
    }

    private static byte CoverageAt(int px, int py, int w, int h, float radius)
    {
        const int samples = 4;
        var inside = 0;
        for (var sy = 0; sy < samples; sy++)
        {
            for (var sx = 0; sx < samples; sx++)
            {
                var x = px + ((sx + 0.5f) / samples);
                var y = py + ((sy + 0.5f) / samples);
                var dx = Math.Max(0, Math.Max(radius - x, x - (w - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (h - radius)));
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    inside++;
                }
            }
        }

        return (byte)((inside * 255) / (samples * samples));
    }

    public void Dispose() => SDL_DestroyTexture(texture);
}
