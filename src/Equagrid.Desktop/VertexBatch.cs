using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The triangles of one draw over the atlas, in output pixels, cut into runs of items that share a
/// clip (or have none): each run is drawn with SDL's clip rectangle set to its clip, so a view that
/// pans its content shows only what lies inside it, and every run within the rectangle being painted
/// again. The buffers are kept from batch to batch and grow when a batch needs more.
/// </summary>
internal sealed unsafe class VertexBatch(SDL_Renderer* renderer, int vertexCapacity, int indexCapacity)
{
    private readonly List<ClipRun> runs = [];
    private SDL_Vertex[] vertices = new SDL_Vertex[vertexCapacity];
    private int[] indices = new int[indexCapacity];
    private int vertexCount;
    private int indexCount;
    private OutputView paintView;
    private PixelRect? paintRegion;

    /// <summary>Items from index <see cref="FirstIndex"/> on are drawn inside <see cref="Clip"/>, or
    /// anywhere when it is null.</summary>
    private readonly record struct ClipRun(int FirstIndex, RectF? Clip);

    /// <summary>The clip of the items being added now.</summary>
    public RectF? CurrentClip => runs.Count > 0 ? runs[^1].Clip : null;

    /// <summary>The vertices added so far; the next one added gets this number.</summary>
    public int VertexCount => vertexCount;

    /// <summary>What follows is painted on <paramref name="view"/>, within <paramref name="region"/>
    /// when one is given.</summary>
    public void PaintOn(OutputView view, PixelRect? region) => (paintView, paintRegion) = (view, region);

    /// <summary>Empties the batch; its next items start a run with the clip of the last ones.</summary>
    public void Start()
    {
        var clip = CurrentClip;
        vertexCount = indexCount = 0;
        runs.Clear();
        runs.Add(new ClipRun(0, clip));
    }

    /// <summary>Starts a new run when the items from now on have another clip than those before them.</summary>
    public void ClipTo(RectF? clip)
    {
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

    /// <summary>Makes room for this many more vertices and indices, which the unchecked adds then fill.</summary>
    public void Reserve(int moreVertices, int moreIndices)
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

    /// <summary>A rectangle over the atlas's rectangle (u0, v0)-(u1, v1), tinted.</summary>
    public void AddQuad(float left, float top, float right, float bottom, float u0, float v0, float u1, float v1, SDL_FColor color)
    {
        Reserve(4, 6);
        var first = vertexCount;
        AddVertex(left, top, u0, v0, color);
        AddVertex(right, top, u1, v0, color);
        AddVertex(right, bottom, u1, v1, color);
        AddVertex(left, bottom, u0, v1, color);
        AddTriangles(first, first + 1, first + 2, first + 3);
    }

    /// <summary>A vertex, in room made by <see cref="Reserve"/>.</summary>
    public void AddVertex(float x, float y, float u, float v, SDL_FColor color) => vertices[vertexCount++] = new SDL_Vertex
    {
        position = new SDL_FPoint { x = x, y = y },
        color = color,
        tex_coord = new SDL_FPoint { x = u, y = v },
    };

    /// <summary>Two triangles over the corners a, b, c, d, clockwise, in room made by <see cref="Reserve"/>.</summary>
    public void AddTriangles(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>One triangle, in room made by <see cref="Reserve"/>.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Draws what the batch holds over <paramref name="texture"/>, run by run, and leaves it as it is.</summary>
    public void Submit(SDL_Texture* texture)
    {
        if (indexCount == 0)
        {
            return;
        }

        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = indices)
        {
            for (var k = 0; k < runs.Count; k++)
            {
                var first = runs[k].FirstIndex;
                var end = k + 1 < runs.Count ? runs[k + 1].FirstIndex : indexCount;
                if (end > first && ApplyClip(runs[k].Clip))
                {
                    SDL_RenderGeometry(renderer, texture, v, vertexCount, i + first, end - first);
                }
            }
        }

        ApplyClip(null);
    }

    /// <summary>Sets SDL's clip rectangle to the whole output pixels that hold <paramref name="clip"/>
    /// (virtual pixels), within the rectangle being painted, or to that rectangle alone; false when
    /// the two do not meet, so nothing is to be drawn.</summary>
    public bool ApplyClip(RectF? clip)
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
