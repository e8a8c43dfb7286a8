using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Clipped items: the batch is cut into runs of items that share a clip (or have none), each drawn
/// with SDL's clip rectangle set to its clip, so a view that pans its content shows only what lies
/// inside it; within the rectangle being painted again, which clips every run.
/// </summary>
internal sealed unsafe partial class SdlRenderer
{
    private readonly List<ClipRun> runs = [];
    private OutputView paintView;
    private PixelRect? paintRegion;

    /// <summary>Items from index <see cref="FirstIndex"/> on are drawn inside <see cref="Clip"/>, or
    /// anywhere when it is null.</summary>
    private readonly record struct ClipRun(int FirstIndex, RectF? Clip);

    /// <summary>The clip of the items being added now.</summary>
    private RectF? CurrentClip => runs.Count > 0 ? runs[^1].Clip : null;

    /// <summary>Empties the batch; its next items start a run with the clip of the last ones.</summary>
    private void StartBatch()
    {
        var clip = CurrentClip;
        vertexCount = indexCount = 0;
        runs.Clear();
        runs.Add(new ClipRun(0, clip));
    }

    /// <summary>Starts a new run when <paramref name="item"/> has another clip than the items before it.</summary>
    private void ClipTo(in DrawItem item)
    {
        RectF? clip = item.Clipped ? item.Clip : null;
        if (clip == CurrentClip)
        {
            return;
        }

        if (runs[^1].FirstIndex == indexCount)
        {
            runs[^1] = new ClipRun(indexCount, clip);
        }
        else
        {
            runs.Add(new ClipRun(indexCount, clip));
        }
    }

    private void SubmitClipped(SDL_Vertex* v, int* i)
    {
        for (var k = 0; k < runs.Count; k++)
        {
            var first = runs[k].FirstIndex;
            var end = k + 1 < runs.Count ? runs[k + 1].FirstIndex : indexCount;
            if (end > first && ApplyClip(runs[k].Clip))
            {
                SDL_RenderGeometry(renderer, atlas.Texture, v, vertexCount, i + first, end - first);
            }
        }

        ApplyClip(null);
    }

    /// <summary>Sets SDL's clip rectangle to the whole output pixels that hold <paramref name="clip"/>
    /// (virtual pixels), within the rectangle being painted, or to that rectangle alone; false when
    /// the two do not meet, so nothing is to be drawn.</summary>
    private bool ApplyClip(RectF? clip)
    {
        var pixels = clip is { } c ? Pixels(c) : paintRegion;
        if (pixels is { } p && clip is not null && paintRegion is { } region)
        {
            int left = Math.Max(p.X, region.X), top = Math.Max(p.Y, region.Y);
            pixels = new PixelRect(left, top, Math.Min(p.X + p.W, region.X + region.W) - left, Math.Min(p.Y + p.H, region.Y + region.H) - top);
        }

        if (pixels is not { } r)
        {
            SDL_SetRenderClipRect(renderer, null);
            return true;
        }

        var rect = new SDL_Rect { x = r.X, y = r.Y, w = Math.Max(0, r.W), h = Math.Max(0, r.H) };
        SDL_SetRenderClipRect(renderer, &rect);
        return rect.w > 0 && rect.h > 0;
    }

    /// <summary>The whole output pixels that hold a rectangle of virtual pixels.</summary>
    private PixelRect Pixels(RectF r)
    {
        var v = paintView;
        int left = (int)MathF.Floor((r.x * v.Scale) + v.X), top = (int)MathF.Floor((r.y * v.Scale) + v.Y);
        return new PixelRect(left, top, (int)MathF.Ceiling(((r.x + r.w) * v.Scale) + v.X) - left, (int)MathF.Ceiling(((r.y + r.h) * v.Scale) + v.Y) - top);
    }
}
