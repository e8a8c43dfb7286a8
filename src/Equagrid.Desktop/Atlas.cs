using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>A picture's top-left corner in the atlas.</summary>
internal readonly record struct AtlasArea(int X, int Y);

/// <summary>A rounded rectangle's picture: its size in output pixels and its corner radius in
/// sixteenths of a pixel.</summary>
internal readonly record struct PictureKey(int Width, int Height, int Radius16);

/// <summary>
/// The one texture every frame draws from, and the pictures packed in it. In its corner lies a white
/// anti-aliased rounded rectangle, which large images are nine-sliced from; below it, packed in
/// shelves as frames ask for them, glyphs (<see cref="GlyphCache"/>), lines of text
/// (<see cref="LinePictures"/>), and the rounded rectangles, their corners and rows of them at the
/// window-pixel sizes they are drawn at, which the atlas keeps itself. White with alpha, so vertex
/// colours tint it. Every picture is written with a one-pixel transparent border, so filtering never
/// reads a neighbour and the texture needs no clearing at start. A full atlas grows, or starts afresh
/// when it may not: the batch drawn so far is drawn first, and whatever remembers places in it hears
/// <see cref="Emptied"/>.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    /// <summary>The side of the first atlas; a full one grows to twice its side, up to <see cref="LargestSide"/>.</summary>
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

    private readonly SDL_Renderer* renderer;
    private readonly Action drawBatch;
    private readonly Dictionary<PictureKey, AtlasArea> pictures = [];
    private readonly Dictionary<int, AtlasArea> corners = [];

    /// <summary>The pictures of rows, by a hash of their layouts.</summary>
    private readonly Dictionary<ulong, RowPicture> rowPictures = [];
    private SDL_Texture* texture;
    private uint[] upload = new uint[64 * 64];
    private byte[] coverage = new byte[64 * 64];
    private byte[] rowCoverage = [];
    private int shelfX;
    private int shelfY = PackedAreaTop;
    private int shelfHeight;
    private int rowArea;
    private (PictureKey Key, AtlasArea Area)? lastPicture;

    /// <summary>An atlas of <paramref name="side"/> pixels square; <paramref name="drawBatch"/> draws
    /// what the batch holds, before the atlas changes under it.</summary>
    public Atlas(SDL_Renderer* renderer, int side, Action drawBatch)
    {
        this.renderer = renderer;
        this.drawBatch = drawBatch;
        Make(side);
    }

    private sealed record RowPicture(int[] Layout, AtlasArea Area);

    /// <summary>The packed pictures are forgotten: their places may be given to others.</summary>
    public event Action? Emptied;

    public SDL_Texture* Texture => texture;

    /// <summary>The side of the texture, in pixels.</summary>
    public int Size { get; private set; }

    /// <summary>A texel inside the rounded rectangle, where the atlas is opaque white.</summary>
    public float SolidTexel => (RoundedOrigin + (RoundedSide / 2f)) / Size;

    /// <summary>Rows take at most this share of the atlas, which keeps its room for glyphs and pictures.</summary>
    private int RowAreaLimit => Size * Size / 8;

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

    /// <summary>Room for a glyph of w by h. When the atlas is full, it grows while it may, and else
    /// starts afresh; false when even an empty atlas has no room.</summary>
    public bool AllocateGlyph(int w, int h, out int x, out int y)
    {
        if (TryAllocate(w, h, out x, out y))
        {
            return true;
        }

        if (!Grow())
        {
            drawBatch();
            Forget();
        }

        return TryAllocate(w, h, out x, out y);
    }

    /// <summary>Forgets every packed picture; nothing still to be drawn may use them.</summary>
    public void Forget()
    {
        shelfX = 0;
        shelfY = PackedAreaTop;
        shelfHeight = 0;
        pictures.Clear();
        lastPicture = null;
        corners.Clear();
        rowPictures.Clear();
        rowArea = 0;
        Emptied?.Invoke();
    }

    /// <summary>The rounded rectangle at a window-pixel size, rasterised into the atlas on first use;
    /// null when the atlas is full. Only glyphs empty a full atlas: an image that changes its size
    /// every frame, such as a growing bar, would otherwise empty it again and again.</summary>
    public AtlasArea? PictureOf(PictureKey key)
    {
        // Squares and chips come in runs of one size.
        if (lastPicture is { } last && last.Key == key)
        {
            return last.Area;
        }

        if (pictures.TryGetValue(key, out var area))
        {
            lastPicture = (key, area);
            return area;
        }

        if (!TryAllocate(key.Width, key.Height, out var x, out var y))
        {
            return null;
        }

        var picture = Coverage.Scratch(ref coverage, key.Width * key.Height);
        Coverage.Rounded(picture, key.Width, key.Height, key.Radius16 / 16f);
        Upload(x, y, key.Width, key.Height, picture);
        area = new AtlasArea(x, y);
        pictures[key] = area;
        lastPicture = (key, area);
        return area;
    }

    /// <summary>The top-left corner of a rounded rectangle with this radius (in sixteenths of a pixel),
    /// rasterised into the atlas on first use, which grows it when it is full; null when the atlas has
    /// no room for it.</summary>
    public AtlasArea? CornerOf(int radius16)
    {
        if (corners.TryGetValue(radius16, out var area))
        {
            return area;
        }

        var side = Coverage.CornerSide(radius16 / 16f);
        int x = 0, y = 0;
        while (!EverPacks(side, side) || !Packs(side, side) || !TryAllocate(side, side, out x, out y))
        {
            if (!EverPacks(side, side) || !Grow())
            {
                return null;
            }
        }

        var picture = Coverage.Scratch(ref coverage, side * side);
        Coverage.Corner(picture, side, radius16 / 16f);
        Upload(x, y, side, side, picture);
        area = new AtlasArea(x, y);
        corners[radius16] = area;
        return area;
    }

    /// <summary>
    /// The picture of a row of rounded rectangles, <paramref name="width"/> pixels wide, rasterised
    /// into the atlas on first use, clear between its members. <paramref name="layout"/> holds its
    /// height and corner radius (sixteenths of a pixel), then each member's offset from the row's left
    /// end and its width. Null when rows have used their share of the atlas or another layout has the
    /// same hash.
    /// </summary>
    public AtlasArea? RowPictureOf(ReadOnlySpan<int> layout, int width)
    {
        var hash = 14695981039346656037UL;
        foreach (var value in layout)
        {
            hash = (hash ^ (uint)value) * 1099511628211UL;
        }

        if (rowPictures.TryGetValue(hash, out var known))
        {
            return layout.SequenceEqual(known.Layout) ? known.Area : null;
        }

        var height = layout[0];
        if (rowArea + (width * height) > RowAreaLimit || !Packs(width, height) || !TryAllocate(width, height, out var x, out var y))
        {
            return null;
        }

        var row = Coverage.Scratch(ref rowCoverage, width * height);
        row.Clear();
        for (var k = 2; k < layout.Length; k += 2)
        {
            int offset = layout[k], memberWidth = layout[k + 1];
            var member = Coverage.Scratch(ref coverage, memberWidth * height);
            Coverage.Rounded(member, memberWidth, height, layout[1] / 16f);
            for (var line = 0; line < height; line++)
            {
                member.Slice(line * memberWidth, memberWidth).CopyTo(row[((line * width) + offset)..]);
            }
        }

        Upload(x, y, width, height, row);
        var area = new AtlasArea(x, y);
        rowPictures[hash] = new RowPicture(layout.ToArray(), area);
        rowArea += row.Length;
        return area;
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

    /// <summary>Draws what the batch holds so far and makes the atlas empty and twice as large;
    /// false, doing nothing, when it is as large as it may be.</summary>
    private bool Grow()
    {
        if (Size >= LargestSide)
        {
            return false;
        }

        drawBatch();
        Forget();
        var smaller = texture;
        Make(Size * 2);
        SDL_DestroyTexture(smaller);
        return true;
    }

    /// <summary>Makes an empty texture of <paramref name="side"/> pixels square with the rounded rectangle in its corner.</summary>
    private void Make(int side)
    {
        var made = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, side, side);
        if (made is null)
        {
            throw new InvalidOperationException($"the atlas texture cannot be made: {SDL_GetError()}");
        }

        texture = made;
        Size = side;
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var rounded = new byte[RoundedSide * RoundedSide];
        Coverage.Rounded(rounded, RoundedSide, RoundedSide, RoundedRadius);
        Upload(RoundedOrigin, RoundedOrigin, RoundedSide, RoundedSide, rounded);
    }

    public void Dispose() => SDL_DestroyTexture(texture);
}
