using Equagrid.Engine;
using SDL;
using StbImageWriteSharp;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Draws a frame's list through SDL's renderer in one batch of triangles over the atlas: a rounded
/// image as one quad over a picture of its window-pixel size packed in the atlas (a large one as a
/// nine-slice of the atlas's rounded rectangle), a plain image as one quad, texts as glyph quads at the
/// pixel height of the window, all snapped to whole window pixels so they stay crisp. Items wholly off
/// the screen are left out. The batch is kept and drawn again while nothing visible changed; a new
/// window scale starts the atlas's packed pictures afresh. Without a font, texts fall back to SDL's
/// debug font.
/// </summary>
internal sealed unsafe partial class SdlRenderer : IDisposable
{
    private const int MaxLines = 32;
    private const float DebugGlyphSide = 8f;

    private readonly SDL_Renderer* renderer;
    private readonly Atlas atlas;
    private readonly FontFace? font;
    private int screenWidth;
    private int screenHeight;
    private readonly Dictionary<int, Glyph> glyphs = [];
    private readonly Dictionary<PictureKey, AtlasArea> pictures = [];
    private byte[] coverage = new byte[64 * 64];
    private SDL_Vertex[] vertices = new SDL_Vertex[4096];
    private int[] indices = new int[8192];
    private int vertexCount;
    private int indexCount;
    private long builtVersion = -1;
    private Presentation builtFor;
    private Color32 clearColor;
    private bool atlasWasCleared;

    public SdlRenderer(SDL_Renderer* renderer, int screenWidth, int screenHeight, FontFace? font)
    {
        this.renderer = renderer;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        this.font = font;
        atlas = new Atlas(renderer);
    }

    /// <summary>Where the virtual screen lands in the window's pixels: scale and top-left corner.</summary>
    private readonly record struct Presentation(float Scale, float X, float Y);

    private readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, int OffsetX, int OffsetY, float Advance);

    /// <summary>A rounded rectangle's picture: its size in window pixels and its corner radius in
    /// sixteenths of a pixel.</summary>
    private readonly record struct PictureKey(int Width, int Height, int Radius16);

    private readonly record struct AtlasArea(int X, int Y);

    /// <summary>Draws the host's current picture into the back buffer.</summary>
    public void Draw(GameHost host)
    {
        // A screen that follows the window changes its size with it.
        (screenWidth, screenHeight) = (host.Screen.Width, host.Screen.Height);
        var presentation = CurrentPresentation();
        if (font is not null && host.Version == builtVersion && presentation == builtFor)
        {
            ClearScreen();
            Submit();
            return;
        }

        var list = host.BuildDrawList();
        clearColor = list.ClearColor;
        ClearScreen();
        if (presentation.Scale != builtFor.Scale)
        {
            // The old sizes will not be drawn again.
            ForgetPacked();
        }

        StartBatch();
        atlasWasCleared = false;
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind == DrawKind.Image)
            {
                if (OnScreen(item.Rect, 0))
                {
                    ClipTo(item);
                    AddImage(item, presentation);
                }
            }
            else if (item.Text is not null && OnScreen(item.Rect, item.TextPixelHeight))
            {
                ClipTo(item);
                AddText(item, presentation);
            }
        }

        Submit();
        builtVersion = atlasWasCleared ? -1 : host.Version;
        builtFor = presentation;
    }

    /// <summary>Whether a rectangle, widened by <paramref name="margin"/> on every side for what a text
    /// may draw beyond its box, reaches into the virtual screen, the part of the window that shows.</summary>
    private bool OnScreen(RectF r, float margin) =>
        r.x - margin < screenWidth && r.x + r.w + margin > 0 && r.y - margin < screenHeight && r.y + r.h + margin > 0;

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

    public void Present() => SDL_RenderPresent(renderer);

    private Presentation CurrentPresentation()
    {
        SDL_FRect rect;
        return SDL_GetRenderLogicalPresentationRect(renderer, &rect) && rect.w > 0
            ? new Presentation(rect.w / screenWidth, rect.x, rect.y)
            : new Presentation(1, 0, 0);
    }

    private void ClearScreen()
    {
        SDL_SetRenderDrawColor(renderer, clearColor.r, clearColor.g, clearColor.b, clearColor.a);
        SDL_RenderClear(renderer);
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

    /// <summary>A virtual x or y moved to the nearest whole window pixel.</summary>
    private static float Snap(float value, float scale, float origin) => (MathF.Round((value * scale) + origin) - origin) / scale;

    private void AddImage(in DrawItem item, Presentation p)
    {
        if (item.Shape is ImageShape.Ring or ImageShape.Stripes)
        {
            AddBands(item, p);
            return;
        }

        var r = item.Rect;
        float left = Snap(r.x, p.Scale, p.X), top = Snap(r.y, p.Scale, p.Y);
        float right = Snap(r.x + r.w, p.Scale, p.X), bottom = Snap(r.y + r.h, p.Scale, p.Y);
        var color = ToFColor(item.Color);
        var radius = Math.Min(item.CornerRadius, Math.Min(right - left, bottom - top) / 2);
        if (item.Shape == ImageShape.Rectangle || radius * p.Scale < 0.5f)
        {
            AddQuad(left, top, right, bottom, SolidTexel, SolidTexel, SolidTexel, SolidTexel, color);
            return;
        }

        var width = (int)MathF.Round((right - left) * p.Scale);
        var height = (int)MathF.Round((bottom - top) * p.Scale);
        if (Atlas.Packs(width, height) && PictureOf(new PictureKey(width, height, (int)MathF.Round(radius * p.Scale * 16))) is { } area)
        {
            AddQuad(
                left,
                top,
                right,
                bottom,
                area.X / (float)Atlas.Size,
                area.Y / (float)Atlas.Size,
                (area.X + width) / (float)Atlas.Size,
                (area.Y + height) / (float)Atlas.Size,
                color);
            return;
        }

        AddNineSlice(left, top, right, bottom, radius, color);
    }

    /// <summary>The rounded rectangle at a window-pixel size, rasterised into the atlas on first use;
    /// null when the atlas is full. Only glyphs empty a full atlas: an image that changes its size
    /// every frame, such as a growing bar, would otherwise empty it again and again.</summary>
    private AtlasArea? PictureOf(PictureKey key)
    {
        if (pictures.TryGetValue(key, out var area))
        {
            return area;
        }

        if (!atlas.TryAllocate(key.Width, key.Height, out var x, out var y))
        {
            return null;
        }

        var size = key.Width * key.Height;
        if (coverage.Length < size)
        {
            coverage = new byte[size];
        }

        Atlas.RoundedCoverage(coverage, key.Width, key.Height, key.Radius16 / 16f);
        atlas.Upload(x, y, key.Width, key.Height, coverage.AsSpan(0, size));
        area = new AtlasArea(x, y);
        pictures[key] = area;
        return area;
    }

    /// <summary>An image as nine pieces of the atlas's rounded rectangle: the corners at the radius,
    /// the edges and the middle stretched.</summary>
    private void AddNineSlice(float left, float top, float right, float bottom, float radius, SDL_FColor color)
    {
        Reserve(16, 54);
        Span<float> xs = [left, left + radius, right - radius, right];
        Span<float> ys = [top, top + radius, bottom - radius, bottom];
        const float o = Atlas.RoundedOrigin, s = Atlas.RoundedSide, k = Atlas.RoundedRadius, n = Atlas.Size;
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

    private void AddText(in DrawItem item, Presentation p)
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
            DrawDebugText(text, lines[..lineCount], box, px, top, lineStep, item.Color);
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
            foreach (var ch in span)
            {
                var g = GlyphOf(ch, windowPx);
                if (g.Width > 0)
                {
                    var x = MathF.Round(pen) + g.OffsetX;
                    var y = baseline + g.OffsetY;
                    AddQuad(
                        (x - p.X) / p.Scale,
                        (y - p.Y) / p.Scale,
                        (x + g.Width - p.X) / p.Scale,
                        (y + g.Height - p.Y) / p.Scale,
                        g.AtlasX / (float)Atlas.Size,
                        g.AtlasY / (float)Atlas.Size,
                        (g.AtlasX + g.Width) / (float)Atlas.Size,
                        (g.AtlasY + g.Height) / (float)Atlas.Size,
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
        if (ch is < ' ' or > '~')
        {
            ch = '?';
        }

        var key = (pixelHeight << 8) | ch;
        if (glyphs.TryGetValue(key, out var glyph))
        {
            return glyph;
        }

        var bitmap = font!.Rasterise(ch, pixelHeight);
        int x = 0, y = 0;
        if (bitmap.Width > 0 && !AllocateGlyph(bitmap.Width, bitmap.Height, out x, out y))
        {
            return new Glyph(0, 0, 0, 0, 0, 0, bitmap.Advance);
        }

        atlas.Upload(x, y, bitmap.Width, bitmap.Height, bitmap.Coverage);
        glyph = new Glyph(x, y, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance);
        glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>Room in the atlas for a glyph of w by h. When the atlas is full, what the batch holds so
    /// far is drawn and the atlas starts afresh; false when even an empty atlas has no room.</summary>
    private bool AllocateGlyph(int w, int h, out int x, out int y)
    {
        if (atlas.TryAllocate(w, h, out x, out y))
        {
            return true;
        }

        Submit();
        StartBatch();
        ForgetPacked();
        atlasWasCleared = true;
        return atlas.TryAllocate(w, h, out x, out y);
    }

    private void ForgetPacked()
    {
        atlas.ClearPacked();
        glyphs.Clear();
        pictures.Clear();
    }

    private void DrawDebugText(string text, ReadOnlySpan<Range> lines, RectF box, float px, float top, float lineStep, Color32 color)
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

        SDL_SetRenderDrawColor(renderer, color.r, color.g, color.b, color.a);
        SDL_SetRenderScale(renderer, zoom, zoom);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = text[lines[i]];
            var x = box.CenterX - (line.Length * DebugGlyphSide * zoom / 2);
            var y = top + (i * lineStep) + ((px - (DebugGlyphSide * zoom)) / 2);
            SDL_RenderDebugText(renderer, x / zoom, y / zoom, line);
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

    private static SDL_FColor ToFColor(Color32 c) => new() { r = c.r / 255f, g = c.g / 255f, b = c.b / 255f, a = c.a / 255f };

    public void Dispose()
    {
        atlas.Dispose();
        font?.Dispose();
    }
}
