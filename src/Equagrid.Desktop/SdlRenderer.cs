using System.Runtime.InteropServices;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Draws a frame's list through SDL's renderer into a picture it keeps from frame to frame (the
/// <see cref="HeldPicture"/>), and paints only what changed: the renderer's <see cref="FrameCache"/>
/// says which output pixels the list's damage makes stale, and each such rectangle is cleared and
/// painted with the items that reach into it, under SDL's clip rectangle. The items go in one
/// <see cref="VertexBatch"/> of triangles over the <see cref="Atlas"/> per rectangle, in output
/// pixels: a rounded image as one quad over a picture of its pixel size packed in the atlas, or, while
/// it changes its size (a growing bar) or when it is too large to pack, as its four corners from a
/// picture of one corner and plain quads between them, which paint the same pixels; a tall one from a
/// picture of its two ends; small squares side by side as one quad over a picture of their row; a
/// plain image as one quad; rings and stripes as <see cref="Bands"/>; texts as glyph quads from the
/// <see cref="GlyphCache"/>, rasterised at the output's pixel height, or lines seen before as one
/// quad from <see cref="LinePictures"/>; all snapped to whole pixels so they stay crisp. Items wholly
/// off the screen, or covered by an opaque picture drawn after them, are left out. A new output scale
/// starts the atlas's packed pictures afresh. Without a font, texts fall back to SDL's debug font.
/// </summary>
internal sealed unsafe class SdlRenderer : IDisposable
{
    private const int MaxLines = 32;
    private const float DebugGlyphSide = 8f;

    /// <summary>Rounded images higher than this (output pixels) are drawn from a picture of their ends.</summary>
    private const int TallPicture = 64;

    /// <summary>Images higher than this (output pixels) cost the rasteriser by their pixels more
    /// than by their quads, and are drawn one by one, not in rows: a row's picture is sampled over its
    /// gaps too, and a whole 15 x 15 board of 32-pixel squares took a quarter of a millisecond longer
    /// in rows.</summary>
    private const int RowHeightLimit = 16;
    private const int RowWidthLimit = 256;

    private readonly SDL_Renderer* renderer;
    private readonly Atlas atlas;
    private readonly VertexBatch batch;
    private readonly HeldPicture held;
    private readonly FontFace? font;
    private readonly GlyphCache? glyphs;
    private readonly LinePictures? lines;
    private readonly FrameCache cache = new();
    private readonly bool oneOff;

    /// <summary>The row being gathered: its height and corner radius (sixteenths of a pixel), then
    /// each member's offset from the row's left end and its width, in output pixels.</summary>
    private readonly List<int> rowLayout = [];
    private int screenWidth;
    private int screenHeight;
    private float packedScale;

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
        // A board's batch, or a picture's few shapes; either grows when it needs more.
        batch = oneOff ? new VertexBatch(renderer, 256, 384) : new VertexBatch(renderer, 4096, 8192);
        // A picture's few shapes fit in a small atlas, which grows when they do not.
        atlas = new Atlas(renderer, oneOff ? Atlas.FirstSide / 4 : Atlas.FirstSide, DrawBatch);
        // Every texture coordinate lies inside the atlas; said once, SDL need not look through each
        // vertex of each batch to choose between clamping and wrapping.
        SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP);
        held = new HeldPicture(renderer, paintedWhole: oneOff);
        if (font is not null)
        {
            glyphs = new GlyphCache(font, atlas);
            lines = oneOff ? null : new LinePictures(glyphs, atlas);
        }
    }

    /// <summary>The last frame could not be shown: the next one is to be painted and shown whole.</summary>
    public bool WantsFrame => held.WantsFrame;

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
            atlas.Forget();
            packedScale = view.Scale;
        }

        if (!held.Hold(view) || repaintAll)
        {
            cache.Forget();
        }

        cache.Plan(list, view);
        held.BeginPainting();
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

        held.EndPainting();
        held.ShowNext(cache.Whole || showAll, view, cache.Stale);
        cache.Painted(list, view);
    }

    /// <summary>Shows the frame drawn last; when the window did not take it, the next one is painted whole.</summary>
    public void Present()
    {
        if (!held.Present())
        {
            cache.Forget();
        }
    }

    /// <summary>The held picture is lost with the renderer's targets; the next frame paints it whole.</summary>
    public void ForgetPicture() => cache.Forget();

    /// <summary>Batches the items that show (within <paramref name="region"/>, when one is given) and draws them.</summary>
    private void Paint(DrawList list, OutputView view, PixelRect? region)
    {
        batch.PaintOn(view, region);
        batch.Start();
        if (region is { } ground && list.ClearColor.a == 255)
        {
            // An opaque background goes in the batch as its first quad: one draw with the items
            // instead of a fill of its own, which costs the software rasteriser a draw and a state.
            batch.ClipTo(null);
            AddSolid(ground.X, ground.Y, ground.X + ground.W, ground.Y + ground.H, ToFColor(list.ClearColor));
        }

        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!Shows(item, view, region))
            {
                continue;
            }

            batch.ClipTo(item.Clipped ? item.Clip : null);
            if (item.Kind == DrawKind.Image)
            {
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
                AddText(item, view);
            }
        }

        DrawBatch();
    }

    /// <summary>
    /// Draws the items from <paramref name="first"/> on as one row, when at least two of them make one;
    /// returns how many it drew, or 0. Rounded images that follow each other in the drawing order side
    /// by side, of one colour, height and corner, are one quad over a picture of the whole row, clear
    /// between its members: it paints the very pixels the members' own quads would, but the software
    /// rasteriser's cost goes by the quad as much as by the pixel, and a big board's squares are many
    /// and small.
    /// </summary>
    private int AddRow(ReadOnlySpan<DrawItem> items, int first, OutputView view, PixelRect? region)
    {
        if (oneOff || RowMember(items[first], view) is not { } start)
        {
            return 0;
        }

        rowLayout.Clear();
        rowLayout.Add(start.Bottom - start.Top);
        rowLayout.Add(start.Radius16);
        rowLayout.Add(0);
        rowLayout.Add(start.Right - start.Left);
        var right = start.Right;
        var count = 1;
        ref readonly var lead = ref items[first];
        while (first + count < items.Length)
        {
            ref readonly var next = ref items[first + count];
            if (next.Color != lead.Color || next.CornerRadius != lead.CornerRadius || next.Clipped != lead.Clipped
                || (lead.Clipped && next.Clip != lead.Clip) || !Shows(next, view, region) || RowMember(next, view) is not { } m
                || m.Top != start.Top || m.Bottom != start.Bottom || m.Radius16 != start.Radius16 || m.Left < right
                || m.Right - start.Left > RowWidthLimit)
            {
                break;
            }

            rowLayout.Add(m.Left - start.Left);
            rowLayout.Add(m.Right - m.Left);
            right = m.Right;
            count++;
        }

        if (count < 2 || atlas.RowPictureOf(CollectionsMarshal.AsSpan(rowLayout), right - start.Left) is not { } area)
        {
            return 0;
        }

        AddPicture(start.Left, start.Top, right, start.Bottom, area, right - start.Left, start.Bottom - start.Top, ToFColor(lead.Color));
        return count;
    }

    /// <summary>An image's whole output pixels and corner, when it may be a member of a row.</summary>
    private static RowPlace? RowMember(in DrawItem item, OutputView view)
    {
        if (item.Kind != DrawKind.Image || item.Shape != ImageShape.Rounded || item.Resized)
        {
            return null;
        }

        var r = item.Rect;
        int left = (int)Snap(r.x, view.Scale, view.X), top = (int)Snap(r.y, view.Scale, view.Y);
        int right = (int)Snap(r.x + r.w, view.Scale, view.X), bottom = (int)Snap(r.y + r.h, view.Scale, view.Y);
        var radius = Math.Min(item.CornerRadius * view.Scale, Math.Min(right - left, bottom - top) / 2f);
        return right > left && bottom > top && bottom - top <= RowHeightLimit && radius >= 0.5f
            ? new RowPlace(left, top, right, bottom, (int)MathF.Round(radius * 16))
            : null;
    }

    private readonly record struct RowPlace(int Left, int Top, int Right, int Bottom, int Radius16);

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
    public void SaveScreenshot(string path, Log log) => Screenshot.Save(renderer, path, log);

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

    /// <summary>Draws what the batch holds and empties it.</summary>
    private void DrawBatch()
    {
        batch.Submit(atlas.Texture);
        batch.Start();
    }

    /// <summary>A virtual x or y as the nearest whole output pixel.</summary>
    private static float Snap(float value, float scale, float origin) => MathF.Round((value * scale) + origin);

    private void AddImage(in DrawItem item, OutputView view)
    {
        if (item.Shape is ImageShape.Ring or ImageShape.Stripes)
        {
            Bands.Add(batch, item, view, ToFColor(item.Color), atlas.SolidTexel);
            return;
        }

        var r = item.Rect;
        float left = Snap(r.x, view.Scale, view.X), top = Snap(r.y, view.Scale, view.Y);
        float right = Snap(r.x + r.w, view.Scale, view.X), bottom = Snap(r.y + r.h, view.Scale, view.Y);
        var color = ToFColor(item.Color);
        var radius = Math.Min(item.CornerRadius * view.Scale, Math.Min(right - left, bottom - top) / 2);
        if (item.Shape == ImageShape.Rectangle || radius < 0.5f)
        {
            AddSolid(left, top, right, bottom, color);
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

        if (atlas.Packs(width, height) && atlas.PictureOf(new PictureKey(width, height, radius16)) is { } area)
        {
            AddPicture(left, top, right, bottom, area, width, height, color);
            return;
        }

        if (!AddCorners(left, top, right, bottom, radius16, color))
        {
            AddNineSlice(left, top, right, bottom, radius, color);
        }
    }

    /// <summary>
    /// A rounded image as its four corners, each a quad over one picture of a corner (turned about for
    /// the other three), and plain quads between them: every pixel beyond the corners is opaque in a
    /// rounded rectangle's picture, so this paints what the image's own picture would, without one for
    /// its size. False when the image is too small to cut so, or no corner picture fits in the atlas.
    /// </summary>
    private bool AddCorners(float left, float top, float right, float bottom, int radius16, SDL_FColor color)
    {
        var side = Coverage.CornerSide(radius16 / 16f);
        if (right - left < 2 * side || bottom - top < 2 * side || atlas.CornerOf(radius16) is not { } area)
        {
            return false;
        }

        float n = atlas.Size;
        float u0 = area.X / n, v0 = area.Y / n, u1 = (area.X + side) / n, v1 = (area.Y + side) / n;
        float innerLeft = left + side, innerTop = top + side, innerRight = right - side, innerBottom = bottom - side;
        batch.AddQuad(left, top, innerLeft, innerTop, u0, v0, u1, v1, color);
        batch.AddQuad(innerRight, top, right, innerTop, u1, v0, u0, v1, color);
        batch.AddQuad(left, innerBottom, innerLeft, bottom, u0, v1, u1, v0, color);
        batch.AddQuad(innerRight, innerBottom, right, bottom, u1, v1, u0, v0, color);
        if (innerRight > innerLeft)
        {
            AddSolid(innerLeft, top, innerRight, innerTop, color);
            AddSolid(innerLeft, innerBottom, innerRight, bottom, color);
        }

        if (innerBottom > innerTop)
        {
            AddSolid(left, innerTop, right, innerBottom, color);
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
        var band = Coverage.CornerSide(radius16 / 16f);
        int width = (int)(right - left), ends = 2 * band;
        if (ends >= bottom - top || !atlas.Packs(width, ends) || atlas.PictureOf(new PictureKey(width, ends, radius16)) is not { } area)
        {
            return false;
        }

        float n = atlas.Size, u0 = area.X / n, u1 = (area.X + width) / n;
        batch.AddQuad(left, top, right, top + band, u0, area.Y / n, u1, (area.Y + band) / n, color);
        AddSolid(left, top + band, right, bottom - band, color);
        batch.AddQuad(left, bottom - band, right, bottom, u0, (area.Y + band) / n, u1, (area.Y + ends) / n, color);
        return true;
    }

    /// <summary>An image as nine pieces of the atlas's rounded rectangle: the corners at the radius,
    /// the edges and the middle stretched.</summary>
    private void AddNineSlice(float left, float top, float right, float bottom, float radius, SDL_FColor color)
    {
        batch.Reserve(16, 54);
        Span<float> xs = [left, left + radius, right - radius, right];
        Span<float> ys = [top, top + radius, bottom - radius, bottom];
        const float o = Atlas.RoundedOrigin, s = Atlas.RoundedSide, k = Atlas.RoundedRadius;
        float n = atlas.Size;
        Span<float> uvs = [o / n, (o + k) / n, (o + s - k) / n, (o + s) / n];
        var first = batch.VertexCount;
        for (var j = 0; j < 4; j++)
        {
            for (var i = 0; i < 4; i++)
            {
                batch.AddVertex(xs[i], ys[j], uvs[i], uvs[j], color);
            }
        }

        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var corner = first + (j * 4) + i;
                batch.AddTriangles(corner, corner + 1, corner + 5, corner + 4);
            }
        }
    }

    private void AddText(in DrawItem item, OutputView p)
    {
        var text = item.Text!;
        var box = item.Rect;
        Span<Range> ranges = stackalloc Range[MaxLines];
        var px = TextMetrics.Fit(text, box.w, box.h, item.TextPixelHeight, item.Wrap, ranges, out var lineCount);
        lineCount = Math.Min(lineCount, MaxLines);
        var lineStep = px * TextMetrics.LineSpacing;
        var top = box.y + ((box.h - TextMetrics.BlockHeight(px, lineCount)) / 2);
        if (font is null || glyphs is null)
        {
            DrawDebugText(text, ranges[..lineCount], box, px, top, lineStep, item.Color, p);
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
            var span = text.AsSpan()[ranges[line]];
            var width = 0f;
            foreach (var ch in span)
            {
                width += glyphs.GlyphOf(ch, windowPx).Advance;
            }

            var pen = MathF.Round(centre - (width / 2));
            var baseline = MathF.Round(((top + (line * lineStep)) * p.Scale) + p.Y + ascent);
            if (lines?.PictureOf(span, windowPx, pen) is { } picture)
            {
                float left = pen + picture.Left, pictureTop = baseline + picture.Top;
                AddPicture(left, pictureTop, left + picture.Width, pictureTop + picture.Height, picture.Area, picture.Width, picture.Height, color);
                continue;
            }

            foreach (var ch in span)
            {
                var g = glyphs.GlyphOf(ch, windowPx);
                if (g.Width > 0)
                {
                    var x = MathF.Round(pen) + g.OffsetX;
                    var y = baseline + g.OffsetY;
                    AddPicture(x, y, x + g.Width, y + g.Height, new AtlasArea(g.AtlasX, g.AtlasY), g.Width, g.Height, color);
                }

                pen += g.Advance;
            }
        }
    }

    /// <summary>Lines of SDL's debug font, zoomed to the text's height (virtual pixels) and drawn at once.</summary>
    private void DrawDebugText(string text, ReadOnlySpan<Range> lines, RectF box, float px, float top, float lineStep, Color32 color, OutputView view)
    {
        DrawBatch();
        batch.ApplyClip(batch.CurrentClip);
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
        batch.ApplyClip(null);
    }

    /// <summary>A rectangle of plain colour, over the atlas's solid texel.</summary>
    private void AddSolid(float left, float top, float right, float bottom, SDL_FColor color)
    {
        var solid = atlas.SolidTexel;
        batch.AddQuad(left, top, right, bottom, solid, solid, solid, solid, color);
    }

    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels at
    /// <paramref name="area"/> of the atlas, drawn over the rectangle.</summary>
    private void AddPicture(float left, float top, float right, float bottom, AtlasArea area, int width, int height, SDL_FColor color)
    {
        float n = atlas.Size;
        batch.AddQuad(left, top, right, bottom, area.X / n, area.Y / n, (area.X + width) / n, (area.Y + height) / n, color);
    }

    private static SDL_FColor ToFColor(Color32 c) => new() { r = UnitOf[c.r], g = UnitOf[c.g], b = UnitOf[c.b], a = UnitOf[c.a] };

    /// <summary>Each channel's byte as SDL's fraction of one, b / 255, looked up once per item.</summary>
    private static readonly float[] UnitOf = [.. Enumerable.Range(0, 256).Select(b => b / 255f)];

    public void Dispose()
    {
        held.Dispose();
        atlas.Dispose();
        font?.Dispose();
    }
}
