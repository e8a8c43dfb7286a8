using Equagrid.Engine;
using SDL;
using StbImageWriteSharp;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Draws a frame's list through SDL's renderer into a picture it keeps from frame to frame (see
/// SdlRenderer.Picture.cs for where), and paints only what changed: the renderer's
/// <see cref="FrameCache"/> says which output pixels the list's damage makes stale, and each such
/// rectangle is cleared and painted with the items that reach into it, under SDL's clip rectangle.
/// The items go in one batch of triangles over the atlas per rectangle, in output pixels: a rounded
/// image as one quad over a picture of its pixel size packed in the atlas, or, while it changes its
/// size (a growing bar) or when it is too large to pack, as its four corners from a picture of one
/// corner and plain quads between them, which paint the same pixels; a tall one from a picture of its
/// two ends (SdlRenderer.Rows.cs and SdlRenderer.Lines.cs draw small squares side by side and lines
/// of text seen before from pictures of their own); a plain image as one quad; texts as glyph quads
/// rasterised at the output's pixel height; all snapped to whole pixels so they stay crisp. Items
/// wholly off the screen, or covered by an opaque picture drawn after them, are left out. A new output scale starts the atlas's packed pictures afresh. Without a font, texts fall back
/// to SDL's debug font.
/// </summary>
internal sealed unsafe partial class SdlRenderer : IDisposable
{
    private const int MaxLines = 32;
    private const float DebugGlyphSide = 8f;

    /// <summary>Rounded images higher than this (output pixels) are drawn from a picture of their ends.</summary>
    private const int TallPicture = 64;

    private readonly SDL_Renderer* renderer;
    private Atlas atlas;
    private readonly FontFace? font;
    private int screenWidth;
    private int screenHeight;
    private readonly Dictionary<int, GlyphRow> glyphRows = [];
    private readonly Dictionary<PictureKey, AtlasArea> pictures = [];
    private readonly Dictionary<int, AtlasArea> corners = [];
    private readonly FrameCache cache = new();
    private readonly bool oneOff;
    private byte[] coverage = new byte[64 * 64];

    /// <summary>Where a row's or a line's picture is put together from its members' coverage.</summary>
    private byte[] joinedCoverage = [];
    private SDL_Vertex[] vertices;
    private int[] indices;
    private int vertexCount;
    private int indexCount;
    private float packedScale;
    private GlyphRow? lastRow;
    private (PictureKey Key, AtlasArea Area)? lastPicture;

    /// <summary>A renderer for a window, which keeps its picture from frame to frame; or, with
    /// <paramref name="oneOff"/>, for a single picture such as the icon, which paints straight into its
    /// target from a small atlas.</summary>
    public SdlRenderer(SDL_Renderer* renderer, int screenWidth, int screenHeight, FontFace? font, bool oneOff = false)
    {
        this.renderer = renderer;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        this.font = font;
        this.oneOff = oneOff;
        atlas = new Atlas(renderer, oneOff ? Atlas.FirstSide / 2 : Atlas.FirstSide);
        // A board's batch, or a picture's few shapes; either grows when it needs more.
        vertices = new SDL_Vertex[oneOff ? 256 : 4096];
        indices = new int[oneOff ? 384 : 8192];
        // Every texture coordinate lies inside the atlas; said once, SDL need not look through each
        // vertex of each batch to choose between clamping and wrapping.
        SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP);
        subBuffer = oneOff ? null : SubBufferCopy.Find(renderer);
        noTexture = oneOff;
    }

    private readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, int OffsetX, int OffsetY, float Advance);

    /// <summary>A rounded rectangle's picture: its size in output pixels and its corner radius in
    /// sixteenths of a pixel.</summary>
    private readonly record struct PictureKey(int Width, int Height, int Radius16);

    private readonly record struct AtlasArea(int X, int Y);

    /// <summary>The glyphs of printable ASCII at one pixel height, each once it is rasterised: a frame
    /// looks each of its glyphs up twice, so they are found by index rather than by hashing.</summary>
    private sealed class GlyphRow(int pixelHeight)
    {
        public const int Count = '~' - ' ' + 1;

        public readonly int PixelHeight = pixelHeight;

        public readonly Glyph[] Glyphs = new Glyph[Count];
        public readonly bool[] Known = new bool[Count];
    }

    /// <summary>
    /// Paints the host's current picture into the held picture and readies the window's next frame:
    /// what changed since the last frame is painted again (all of it when <paramref name="repaintAll"/>),
    /// and <see cref="Present"/> then shows what changed, or the whole picture when
    /// <paramref name="showAll"/> (the window lost what it showed).
    /// </summary>
    public void Draw(GameHost host, bool repaintAll = false, bool showAll = false)
    {
        // A screen that follows the window changes its size with it.
        (screenWidth, screenHeight) = (host.Screen.Width, host.Screen.Height);
        var view = CurrentView();
        var list = host.BuildDrawList();
        if (view.Scale != packedScale)
        {
            // The old sizes will not be drawn again.
            ForgetPacked();
            packedScale = view.Scale;
        }

        if (!HoldPicture(view) || repaintAll)
        {
            cache.Forget();
        }

        cache.Plan(list, view);
        BeginPainting();
        if (cache.Whole)
        {
            ClearTo(list.ClearColor, null);
            Paint(list, view, null);
        }
        else
        {
            foreach (var stale in cache.Stale)
            {
                if (list.ClearColor.a < 255)
                {
                    ClearTo(list.ClearColor, stale);
                }

                Paint(list, view, stale);
            }

            SDL_SetRenderClipRect(renderer, null);
        }

        EndPainting();
        ShowNext(cache.Whole || showAll, view, cache.Stale);
        cache.Painted(list, view);
    }

    /// <summary>The held picture is lost with the renderer's targets; the next frame paints it whole.</summary>
    public void ForgetPicture() => cache.Forget();

    /// <summary>Batches the items that show (within <paramref name="region"/>, when one is given) and draws them.</summary>
    private void Paint(DrawList list, OutputView view, PixelRect? region)
    {
        (paintView, paintRegion) = (view, region);
        StartBatch();
        if (region is { } ground && list.ClearColor.a == 255)
        {
            // An opaque background goes in the batch as its first quad: one draw with the items
            // instead of a fill of its own, which costs the software rasteriser a draw and a state.
            ClipTo(default);
            AddQuad(ground.X, ground.Y, ground.X + ground.W, ground.Y + ground.H, SolidTexel, SolidTexel, SolidTexel, SolidTexel, ToFColor(list.ClearColor));
        }

        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!Shows(item, view, region))
            {
                continue;
            }

            if (item.Kind == DrawKind.Image)
            {
                ClipTo(item);
                var inRow = AddRow(items, i, view, region);
                if (inRow > 0)
                {
                    i += inRow - 1;
                    continue;
                }

                AddImage(item, view);
            }
            else if (item.Text is not null)
            {
                ClipTo(item);
                AddText(item, view);
            }
        }

        Submit();
    }

    /// <summary>Whether an item paints anything on the screen (within <paramref name="region"/>, when one is given).</summary>
    private bool Shows(in DrawItem item, OutputView view, PixelRect? region)
    {
        if (item.Covered)
        {
            return false;
        }

        var bounds = item.Bounds;
        return OnScreen(bounds) && (region is not { } r || view.PixelsOf(bounds).Meets(r));
    }

    /// <summary>Fills the picture, or the rectangle <paramref name="region"/> of it (which then clips
    /// what follows), with the background colour.</summary>
    private void ClearTo(Color32 color, PixelRect? region)
    {
        SDL_SetRenderDrawColor(renderer, color.r, color.g, color.b, color.a);
        if (region is not { } r)
        {
            SDL_RenderClear(renderer);
            return;
        }

        var clip = new SDL_Rect { x = r.X, y = r.Y, w = r.W, h = r.H };
        SDL_SetRenderClipRect(renderer, &clip);
        var fill = new SDL_FRect { x = r.X, y = r.Y, w = r.W, h = r.H };
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderFillRect(renderer, &fill);
    }

    /// <summary>Whether what an item may paint reaches into the virtual screen, the part of the window that shows.</summary>
    private bool OnScreen(RectF r) => r.x < screenWidth && r.x + r.w > 0 && r.y < screenHeight && r.y + r.h > 0;

    /// <summary>Reads the drawn frame back and writes it as a PNG; call before presenting.</summary>
    public void SaveScreenshot(string path, Log log)
    {
        var raw = SDL_RenderReadPixels(renderer, null);
        if (raw is null)
        {
            log.Error($"The screenshot cannot be read back: {SDL_GetError()}");
            return;
        }

        var rgb = SDL_ConvertSurface(raw, SDL_PixelFormat.SDL_PIXELFORMAT_RGB24);
        SDL_DestroySurface(raw);
        if (rgb is null)
        {
            log.Error($"The screenshot cannot be converted: {SDL_GetError()}");
            return;
        }

        int w = rgb->w, h = rgb->h, row = w * 3;
        var pixels = new byte[row * h];
        for (var y = 0; y < h; y++)
        {
            new ReadOnlySpan<byte>((byte*)rgb->pixels + (y * rgb->pitch), row).CopyTo(pixels.AsSpan(y * row, row));
        }

        SDL_DestroySurface(rgb);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlue, png);
        try
        {
            PlainFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot {path} cannot be written ({e.Message}).");
            return;
        }

        log.Info($"Screenshot {path} ({w}x{h}).");
    }

    /// <summary>The window's output in pixels and where SDL's letterboxing puts the virtual screen in it.</summary>
    private OutputView CurrentView()
    {
        int width, height;
        SDL_GetRenderOutputSize(renderer, &width, &height);
        SDL_FRect rect;
        return SDL_GetRenderLogicalPresentationRect(renderer, &rect) && rect.w > 0
            ? new OutputView(width, height, rect.w / screenWidth, rect.x, rect.y)
            : new OutputView(width, height, 1, 0, 0);
    }

    private void Submit()
    {
        if (indexCount == 0)
        {
            return;
        }

        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = indices)
        {
            SubmitClipped(v, i);
        }
    }

    /// <summary>A virtual x or y as the nearest whole output pixel.</summary>
    private static float Snap(float value, float scale, float origin) => MathF.Round((value * scale) + origin);

    private void AddImage(in DrawItem item, OutputView view)
    {
        if (item.Shape is ImageShape.Ring or ImageShape.Stripes)
        {
            AddBands(item, view);
            return;
        }

        var r = item.Rect;
        float left = Snap(r.x, view.Scale, view.X), top = Snap(r.y, view.Scale, view.Y);
        float right = Snap(r.x + r.w, view.Scale, view.X), bottom = Snap(r.y + r.h, view.Scale, view.Y);
        var color = ToFColor(item.Color);
        var radius = Math.Min(item.CornerRadius * view.Scale, Math.Min(right - left, bottom - top) / 2);
        if (item.Shape == ImageShape.Rectangle || radius < 0.5f)
        {
            AddQuad(left, top, right, bottom, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
            return;
        }

        var width = (int)(right - left);
        var height = (int)(bottom - top);
        var radius16 = (int)MathF.Round(radius * 16);
        if ((item.Resized || oneOff) && AddCorners(left, top, right, bottom, radius16, color))
        {
            return;
        }

        if (height > TallPicture && AddCaps(left, top, right, bottom, radius16, color))
        {
            return;
        }

        if (atlas.Packs(width, height) && PictureOf(new PictureKey(width, height, radius16)) is { } area)
        {
            AddQuad(
                left,
                top,
                right,
                bottom,
                area.X / (float)atlas.Size,
                area.Y / (float)atlas.Size,
                (area.X + width) / (float)atlas.Size,
                (area.Y + height) / (float)atlas.Size,
                color);
            return;
        }

        if (!AddCorners(left, top, right, bottom, radius16, color))
        {
            AddNineSlice(left, top, right, bottom, radius, color);
        }
    }

    /// <summary>The rounded rectangle at a window-pixel size, rasterised into the atlas on first use;
    /// null when the atlas is full. Only glyphs empty a full atlas: an image that changes its size
    /// every frame, such as a growing bar, would otherwise empty it again and again.</summary>
    private AtlasArea? PictureOf(PictureKey key)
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

        if (!atlas.TryAllocate(key.Width, key.Height, out var x, out var y))
        {
            return null;
        }

        var picture = Scratch(ref coverage, key.Width * key.Height);
        Atlas.RoundedCoverage(picture, key.Width, key.Height, key.Radius16 / 16f);
        atlas.Upload(x, y, key.Width, key.Height, picture);
        area = new AtlasArea(x, y);
        pictures[key] = area;
        lastPicture = (key, area);
        return area;
    }

    /// <summary>
    /// A rounded image as its four corners, each a quad over one picture of a corner (turned about for
    /// the other three), and plain quads between them: every pixel beyond the corners is opaque in a
    /// rounded rectangle's picture, so this paints what the image's own picture would, without one for
    /// its size. False when the image is too small to cut so, or no corner picture fits in the atlas.
    /// </summary>
    private bool AddCorners(float left, float top, float right, float bottom, int radius16, SDL_FColor color)
    {
        var side = Atlas.CornerSide(radius16 / 16f);
        if (right - left < 2 * side || bottom - top < 2 * side || CornerOf(radius16) is not { } area)
        {
            return false;
        }

        float n = atlas.Size;
        float u0 = area.X / n, v0 = area.Y / n, u1 = (area.X + side) / n, v1 = (area.Y + side) / n;
        float innerLeft = left + side, innerTop = top + side, innerRight = right - side, innerBottom = bottom - side;
        AddQuad(left, top, innerLeft, innerTop, u0, v0, u1, v1, color);
        AddQuad(innerRight, top, right, innerTop, u1, v0, u0, v1, color);
        AddQuad(left, innerBottom, innerLeft, bottom, u0, v1, u1, v0, color);
        AddQuad(innerRight, innerBottom, right, bottom, u1, v1, u0, v0, color);
        if (innerRight > innerLeft)
        {
            AddQuad(innerLeft, top, innerRight, innerTop, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
            AddQuad(innerLeft, innerBottom, innerRight, bottom, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
        }

        if (innerBottom > innerTop)
        {
            AddQuad(left, innerTop, right, innerBottom, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
        }

        return true;
    }

    /// <summary>
    /// A tall rounded image as its two ends, each a quad over one half of a picture of the image's
    /// width just two corners high, and a plain quad between them: every row between the corners is
    /// opaque in a rounded rectangle's picture. A tall picture packed whole (a scroll bar) would make
    /// its shelf of the atlas as tall as itself. False when no picture of the ends fits in the atlas.
    /// </summary>
    private bool AddCaps(float left, float top, float right, float bottom, int radius16, SDL_FColor color)
    {
        var band = Atlas.CornerSide(radius16 / 16f);
        int width = (int)(right - left), ends = 2 * band;
        if (ends >= bottom - top || !atlas.Packs(width, ends) || PictureOf(new PictureKey(width, ends, radius16)) is not { } area)
        {
            return false;
        }

        float n = atlas.Size, u0 = area.X / n, u1 = (area.X + width) / n;
        AddQuad(left, top, right, top + band, u0, area.Y / n, u1, (area.Y + band) / n, color);
        AddQuad(left, top + band, right, bottom - band, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
        AddQuad(left, bottom - band, right, bottom, u0, (area.Y + band) / n, u1, (area.Y + ends) / n, color);
        return true;
    }

    /// <summary>The top-left corner of a rounded rectangle with this radius (in sixteenths of a pixel),
    /// rasterised into the atlas on first use; null when the atlas has no room for it.</summary>
    private AtlasArea? CornerOf(int radius16)
    {
        if (corners.TryGetValue(radius16, out var area))
        {
            return area;
        }

        var side = Atlas.CornerSide(radius16 / 16f);
        int x = 0, y = 0;
        while (!Atlas.EverPacks(side, side) || !atlas.Packs(side, side) || !atlas.TryAllocate(side, side, out x, out y))
        {
            if (!Atlas.EverPacks(side, side) || !GrowAtlas())
            {
                return null;
            }
        }

        var picture = Scratch(ref coverage, side * side);
        Atlas.CornerCoverage(picture, side, radius16 / 16f);
        atlas.Upload(x, y, side, side, picture);
        area = new AtlasArea(x, y);
        corners[radius16] = area;
        return area;
    }

    /// <summary>An image as nine pieces of the atlas's rounded rectangle: the corners at the radius,
    /// the edges and the middle stretched.</summary>
    private void AddNineSlice(float left, float top, float right, float bottom, float radius, SDL_FColor color)
    {
        Reserve(16, 54);
        Span<float> xs = [left, left + radius, right - radius, right];
        Span<float> ys = [top, top + radius, bottom - radius, bottom];
        const float o = Atlas.RoundedOrigin, s = Atlas.RoundedSide, k = Atlas.RoundedRadius;
        float n = atlas.Size;
        Span<float> uvs = [o / n, (o + k) / n, (o + s - k) / n, (o + s) / n];
        var first = vertexCount;
        for (var j = 0; j < 4; j++)
        {
            for (var i = 0; i < 4; i++)
            {
                vertices[vertexCount++] = new SDL_Vertex
                {
                    position = new SDL_FPoint { x = xs[i], y = ys[j] },
                    color = color,
                    tex_coord = new SDL_FPoint { x = uvs[i], y = uvs[j] },
                };
            }
        }

        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var corner = first + (j * 4) + i;
                AddTriangles(corner, corner + 1, corner + 5, corner + 4);
            }
        }
    }

    private void AddText(in DrawItem item, OutputView p)
    {
        var text = item.Text!;
        var box = item.Rect;
        Span<Range> lines = stackalloc Range[MaxLines];
        var px = TextMetrics.Fit(text, box.w, box.h, item.TextPixelHeight, item.Wrap, lines, out var lineCount);
        lineCount = Math.Min(lineCount, MaxLines);
        var lineStep = px * TextMetrics.LineSpacing;
        var top = box.y + ((box.h - TextMetrics.BlockHeight(px, lineCount)) / 2);
        if (font is null)
        {
            DrawDebugText(text, lines[..lineCount], box, px, top, lineStep, item.Color, p);
            return;
        }

        var windowPx = (int)MathF.Round(px * p.Scale);
        if (windowPx < 1)
        {
            return;
        }

        var color = ToFColor(item.Color);
        var ascent = font.Ascent(windowPx);
        var centre = (box.CenterX * p.Scale) + p.X;
        for (var line = 0; line < lineCount; line++)
        {
            var span = text.AsSpan()[lines[line]];
            var width = 0f;
            foreach (var ch in span)
            {
                width += GlyphOf(ch, windowPx).Advance;
            }

            var pen = MathF.Round(centre - (width / 2));
            var baseline = MathF.Round(((top + (line * lineStep)) * p.Scale) + p.Y + ascent);
            if (AddLine(span, windowPx, pen, baseline, color))
            {
                continue;
            }

            foreach (var ch in span)
            {
                var g = GlyphOf(ch, windowPx);
                if (g.Width > 0)
                {
                    var x = MathF.Round(pen) + g.OffsetX;
                    var y = baseline + g.OffsetY;
                    AddQuad(
                        x,
                        y,
                        x + g.Width,
                        y + g.Height,
                        g.AtlasX / (float)atlas.Size,
                        g.AtlasY / (float)atlas.Size,
                        (g.AtlasX + g.Width) / (float)atlas.Size,
                        (g.AtlasY + g.Height) / (float)atlas.Size,
                        color);
                }

                pen += g.Advance;
            }
        }
    }

    /// <summary>The glyph at a window pixel height, rasterised into the atlas on first use. Characters
    /// outside printable ASCII draw as "?", as the shared text metrics measure them.</summary>
    private Glyph GlyphOf(char ch, int pixelHeight)
    {
        ch = Drawn(ch);
        var index = ch - ' ';
        var row = RowOf(pixelHeight);
        if (row.Known[index])
        {
            return row.Glyphs[index];
        }

        var bitmap = font!.Rasterise(ch, pixelHeight);
        int x = 0, y = 0;
        if (bitmap.Width > 0 && !AllocateGlyph(bitmap.Width, bitmap.Height, out x, out y))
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

    /// <summary>The character drawn for <paramref name="ch"/>: itself in printable ASCII, else "?".</summary>
    private static char Drawn(char ch) => ch is < ' ' or > '~' ? '?' : ch;

    private GlyphRow RowOf(int pixelHeight)
    {
        if (lastRow?.PixelHeight == pixelHeight)
        {
            return lastRow;
        }

        if (!glyphRows.TryGetValue(pixelHeight, out var row))
        {
            row = new GlyphRow(pixelHeight);
            glyphRows[pixelHeight] = row;
        }

        lastRow = row;
        return row;
    }

    /// <summary>Room in the atlas for a glyph of w by h. When the atlas is full, what the batch holds so
    /// far is drawn and the atlas starts afresh, twice as large while it may grow; false when even an
    /// empty atlas has no room.</summary>
    private bool AllocateGlyph(int w, int h, out int x, out int y)
    {
        if (atlas.TryAllocate(w, h, out x, out y))
        {
            return true;
        }

        if (!GrowAtlas())
        {
            Submit();
            StartBatch();
            ForgetPacked();
        }

        return atlas.TryAllocate(w, h, out x, out y);
    }

    /// <summary>Draws what the batch holds so far and replaces the atlas with an empty one twice as
    /// large; false, doing nothing, when it is as large as it may be.</summary>
    private bool GrowAtlas()
    {
        if (atlas.Size >= Atlas.LargestSide)
        {
            return false;
        }

        Submit();
        StartBatch();
        ForgetPacked();
        var larger = new Atlas(renderer, atlas.Size * 2);
        atlas.Dispose();
        atlas = larger;
        return true;
    }

    private void ForgetPacked()
    {
        atlas.ClearPacked();
        glyphRows.Clear();
        lastRow = null;
        pictures.Clear();
        lastPicture = null;
        corners.Clear();
        ForgetRows();
        ForgetLines();
    }

    /// <summary>Lines of SDL's debug font, zoomed to the text's height (virtual pixels) and drawn at once.</summary>
    private void DrawDebugText(string text, ReadOnlySpan<Range> lines, RectF box, float px, float top, float lineStep, Color32 color, OutputView view)
    {
        Submit();
        StartBatch();
        ApplyClip(CurrentClip);
        var longest = 1;
        foreach (var line in lines)
        {
            longest = Math.Max(longest, line.GetOffsetAndLength(text.Length).Length);
        }

        var zoom = Math.Min(px, box.w / longest) / DebugGlyphSide;
        if (zoom <= 0)
        {
            return;
        }

        var pixelZoom = zoom * view.Scale;
        SDL_SetRenderDrawColor(renderer, color.r, color.g, color.b, color.a);
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetRenderScale(renderer, pixelZoom, pixelZoom);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = text[lines[i]];
            var x = box.CenterX - (line.Length * DebugGlyphSide * zoom / 2);
            var y = top + (i * lineStep) + ((px - (DebugGlyphSide * zoom)) / 2);
            SDL_RenderDebugText(renderer, ((x * view.Scale) + view.X) / pixelZoom, ((y * view.Scale) + view.Y) / pixelZoom, line);
        }

        SDL_SetRenderScale(renderer, 1, 1);
        ApplyClip(null);
    }

    private void AddQuad(float left, float top, float right, float bottom, float u0, float v0, float u1, float v1, SDL_FColor color)
    {
        Reserve(4, 6);
        var first = vertexCount;
        vertices[vertexCount++] = Vertex(left, top, u0, v0, color);
        vertices[vertexCount++] = Vertex(right, top, u1, v0, color);
        vertices[vertexCount++] = Vertex(right, bottom, u1, v1, color);
        vertices[vertexCount++] = Vertex(left, bottom, u0, v1, color);
        AddTriangles(first, first + 1, first + 2, first + 3);
    }

    private static SDL_Vertex Vertex(float x, float y, float u, float v, SDL_FColor color) => new()
    {
        position = new SDL_FPoint { x = x, y = y },
        color = color,
        tex_coord = new SDL_FPoint { x = u, y = v },
    };

    /// <summary>Two triangles over the corners a, b, c, d, clockwise.</summary>
    private void AddTriangles(int a, int b, int c, int d)
    {
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
        indices[indexCount++] = a;
        indices[indexCount++] = c;
        indices[indexCount++] = d;
    }

    /// <summary>The first <paramref name="size"/> bytes of a scratch buffer, made larger first when it is too small.</summary>
    private static Span<byte> Scratch(ref byte[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            buffer = new byte[size];
        }

        return buffer.AsSpan(0, size);
    }

    private void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        if (indexCount + moreIndices > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }
    }

    private static SDL_FColor ToFColor(Color32 c) => new() { r = UnitOf[c.r], g = UnitOf[c.g], b = UnitOf[c.b], a = UnitOf[c.a] };

    /// <summary>Each channel's byte as SDL's fraction of one, b / 255, looked up once per item.</summary>
    private static readonly float[] UnitOf = [.. Enumerable.Range(0, 256).Select(b => b / 255f)];

    public void Dispose()
    {
        if (picture is not null)
        {
            SDL_DestroyTexture(picture);
        }

        atlas.Dispose();
        font?.Dispose();
    }
}
