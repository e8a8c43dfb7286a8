using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Clipped items: the batch is cut into runs of items that share a clip (or have none), each drawn
/// with SDL's clip rectangle set to its clip, so a view that pans its content shows only what lies
/// inside it.
/// </summary>
internal sealed unsafe partial class SdlRenderer
{
    private readonly List<ClipRun> runs = [];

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
            if (end > first)
            {
                ApplyClip(runs[k].Clip);
                SDL_RenderGeometry(renderer, atlas.Texture, v, vertexCount, i + first, end - first);
            }
        }

        ApplyClip(null);
    }

    /// <summary>Sets SDL's clip rectangle to whole pixels that hold <paramref name="clip"/>, or clears it.</summary>
    private void ApplyClip(RectF? clip)
    {
        if (clip is not { } c)
        {
            SDL_SetRenderClipRect(renderer, null);
            return;
        }

        int left = (int)MathF.Floor(c.x), top = (int)MathF.Floor(c.y);
        var rect = new SDL_Rect { x = left, y = top, w = (int)MathF.Ceiling(c.x + c.w) - left, h = (int)MathF.Ceiling(c.y + c.h) - top };
        SDL_SetRenderClipRect(renderer, &rect);
    }
}
