using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The one texture every frame draws from: a white anti-aliased rounded rectangle in its corner and,
/// below it, glyphs packed in shelves as texts ask for them. White with alpha, so vertex colours tint it.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    public const int Size = 1024;

    /// <summary>The rounded-rectangle picture: its side, and the radius of its corners.</summary>
    public const int RoundedSide = 64;
    public const int RoundedRadius = 24;

    /// <summary>Where the rounded rectangle lies; a transparent gutter keeps filtering from bleeding.</summary>
    public const int RoundedOrigin = 1;

    private const int GlyphAreaTop = RoundedOrigin + RoundedSide + 2;
    private const int Gap = 1;

    private readonly SDL_Texture* texture;
    private uint[] upload = new uint[64 * 64];
    private int shelfX;
    private int shelfY = GlyphAreaTop;
    private int shelfHeight;

    public Atlas(SDL_Renderer* renderer)
    {
        texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, Size, Size);
        if (texture is null)
        {
            throw new InvalidOperationException($"the atlas texture cannot be made: {SDL_GetError()}");
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var transparentWhite = new uint[Size * Size];
        Array.Fill(transparentWhite, 0x00FFFFFFu);
        fixed (uint* pixels = transparentWhite)
        {
            SDL_UpdateTexture(texture, null, (IntPtr)pixels, Size * sizeof(uint));
        }

        Upload(RoundedOrigin, RoundedOrigin, RoundedSide, RoundedSide, RoundedRectangle());
    }

    public SDL_Texture* Texture => texture;

    /// <summary>Room for a picture of w by h in the glyph area, or false when the area is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        if (shelfX + w > Size)
        {
            shelfY += shelfHeight + Gap;
            shelfX = 0;
            shelfHeight = 0;
        }

        if (w > Size || shelfY + h > Size)
        {
            x = y = 0;
            return false;
        }

        x = shelfX;
        y = shelfY;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>Forgets every glyph; the caller must have drawn whatever still used them.</summary>
    public void ClearGlyphs()
    {
        shelfX = 0;
        shelfY = GlyphAreaTop;
        shelfHeight = 0;
    }

    /// <summary>Writes alpha values, as white, into a rectangle of the texture.</summary>
    public void Upload(int x, int y, int w, int h, ReadOnlySpan<byte> alpha)
    {
        if (w == 0 || h == 0)
        {
            return;
        }

        if (upload.Length < w * h)
        {
            upload = new uint[w * h];
        }

        for (var i = 0; i < w * h; i++)
        {
            upload[i] = ((uint)alpha[i] << 24) | 0xFFFFFF;
        }

        var rect = new SDL_Rect { x = x, y = y, w = w, h = h };
        fixed (uint* pixels = upload)
        {
            SDL_UpdateTexture(texture, &rect, (IntPtr)pixels, w * sizeof(uint));
        }
    }

    /// <summary>Coverage of a rounded rectangle, sampled 4 x 4 per pixel so the arcs are smooth.</summary>
    private static byte[] RoundedRectangle()
    {
        const int samples = 4;
        var alpha = new byte[RoundedSide * RoundedSide];
        for (var py = 0; py < RoundedSide; py++)
        {
            for (var px = 0; px < RoundedSide; px++)
            {
                var inside = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var x = px + ((sx + 0.5f) / samples);
                        var y = py + ((sy + 0.5f) / samples);
                        var dx = Math.Max(0, Math.Max(RoundedRadius - x, x - (RoundedSide - RoundedRadius)));
                        var dy = Math.Max(0, Math.Max(RoundedRadius - y, y - (RoundedSide - RoundedRadius)));
                        if ((dx * dx) + (dy * dy) <= RoundedRadius * RoundedRadius)
                        {
                            inside++;
                        }
                    }
                }

                alpha[(py * RoundedSide) + px] = (byte)((inside * 255) / (samples * samples));
            }
        }

        return alpha;
    }

    public void Dispose() => SDL_DestroyTexture(texture);
}
