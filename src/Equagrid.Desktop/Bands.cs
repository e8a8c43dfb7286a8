using System.Numerics;
using Equagrid.Engine;
using SDL;

namespace Equagrid.Desktop;

/// <summary>
/// Rings and stripes: bands of solid colour drawn as triangles over the atlas's solid texel, their
/// edges faded over one window pixel so they are smooth at any size without a picture of their own.
/// </summary>
internal static class Bands
{
    /// <summary>Where each stripe's middle line crosses the edges: this share of the way from its corner.</summary>
    private const float StripeCentre = 0.3f;

    private static readonly float Sqrt2 = MathF.Sqrt(2);

    /// <summary>A ring or stripes, in output pixels, faded over one pixel, tinted <paramref name="color"/>
    /// over the atlas's <paramref name="solidTexel"/>.</summary>
    public static void Add(VertexBatch batch, in DrawItem item, OutputView view, SDL_FColor color, float solidTexel)
    {
        var r = item.Rect;
        var rect = new RectF((r.x * view.Scale) + view.X, (r.y * view.Scale) + view.Y, r.w * view.Scale, r.h * view.Scale);
        if (item.Shape == ImageShape.Ring)
        {
            AddRing(batch, rect, item.CornerRadius * view.Scale, item.Thickness * view.Scale, 1, color, solidTexel);
        }
        else
        {
            AddStripes(batch, rect, item.Thickness * view.Scale, 1, color, solidTexel);
        }
    }

    /// <summary>
    /// A band along the inside of a rounded rectangle's outline: four outlines inset from its edge (the
    /// fading outer edge, the band's two sides, the fading inner edge), joined by strips of triangles.
    /// </summary>
    private static void AddRing(VertexBatch batch, RectF r, float cornerRadius, float thickness, float feather, SDL_FColor color, float solidTexel)
    {
        var half = Math.Min(r.w, r.h) / 2;
        if (half <= 0)
        {
            return;
        }

        var band = Math.Min(thickness, half);
        var radius = Math.Min(cornerRadius, half);
        var segments = Math.Clamp((int)MathF.Ceiling(radius / feather / 3), 2, 12);
        var perOutline = 4 * (segments + 1);
        batch.Reserve(4 * perOutline, 3 * perOutline * 6);

        // A band thinner than the fade is drawn as thin as the fade, and fainter.
        var opacity = Math.Min(1, band / feather);
        var side = Math.Max(band, feather);
        Span<float> insets = [-feather / 2, feather / 2, side - (feather / 2), side + (feather / 2)];
        Span<float> alphas = [0, opacity, opacity, 0];
        var first = batch.VertexCount;
        for (var k = 0; k < 4; k++)
        {
            AddOutline(batch, r, radius, Math.Min(insets[k], half), segments, color with { a = color.a * alphas[k] }, solidTexel);
        }

        for (var k = 0; k < 3; k++)
        {
            var outer = first + (k * perOutline);
            var inner = outer + perOutline;
            for (var i = 0; i < perOutline; i++)
            {
                var next = (i + 1) % perOutline;
                batch.AddTriangles(outer + i, outer + next, inner + next, inner + i);
            }
        }
    }

    /// <summary>The outline of the rectangle inset by <paramref name="inset"/>, its corners arcs about the
    /// same centres as the rectangle's own wherever the inset leaves them a radius.</summary>
    private static void AddOutline(VertexBatch batch, RectF r, float radius, float inset, int segments, SDL_FColor color, float solidTexel)
    {
        var corner = Math.Max(0, radius - inset);
        float left = r.x + inset, top = r.y + inset, right = r.x + r.w - inset, bottom = r.y + r.h - inset;
        Span<Vector2> centres = [new(left + corner, top + corner), new(right - corner, top + corner), new(right - corner, bottom - corner), new(left + corner, bottom - corner)];
        for (var c = 0; c < 4; c++)
        {
            // Clockwise on the screen from the left end of the top-left arc.
            var start = MathF.PI * (1 + (c * 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var angle = start + (MathF.PI / 2 * s / segments);
                var point = centres[c] + (corner * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                batch.AddVertex(point.X, point.Y, solidTexel, solidTexel, color);
            }
        }
    }

    /// <summary>
    /// Two bands rising from bottom-left to top-right across the top-left and the bottom-right corners.
    /// Across the rectangle, u + v runs from 0 at the top-left corner to 2 at the bottom-right one (u and
    /// v its width and height shares), so each band is where u + v lies between two values, with a fade
    /// on either side.
    /// </summary>
    private static void AddStripes(VertexBatch batch, RectF r, float thickness, float feather, SDL_FColor color, float solidTexel)
    {
        var size = Math.Min(r.w, r.h);
        if (size <= 0)
        {
            return;
        }

        var width = Math.Max(thickness, feather) * Sqrt2 / size;
        var fade = feather * Sqrt2 / size;
        var opacity = Math.Min(1, thickness / feather);
        Span<float> centres = [StripeCentre, 2 - StripeCentre];
        foreach (var centre in centres)
        {
            float low = centre - (width / 2), high = centre + (width / 2);
            AddBandPiece(batch, r, low - fade, low, 0, opacity, color, solidTexel);
            AddBandPiece(batch, r, low, high, opacity, opacity, color, solidTexel);
            AddBandPiece(batch, r, high, high + fade, opacity, 0, color, solidTexel);
        }
    }

    /// <summary>The part of the rectangle where u + v lies between <paramref name="from"/> and
    /// <paramref name="to"/>, as a fan of triangles, its alpha going evenly from <paramref name="alphaFrom"/>
    /// to <paramref name="alphaTo"/>.</summary>
    private static void AddBandPiece(VertexBatch batch, RectF r, float from, float to, float alphaFrom, float alphaTo, SDL_FColor color, float solidTexel)
    {
        Span<Vector2> square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Span<Vector2> above = stackalloc Vector2[8];
        Span<Vector2> piece = stackalloc Vector2[8];
        var count = ClipBySum(square, above, from, keepAbove: true);
        count = ClipBySum(above[..count], piece, to, keepAbove: false);
        if (count < 3)
        {
            return;
        }

        batch.Reserve(count, (count - 2) * 3);
        var first = batch.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var share = to > from ? (piece[i].X + piece[i].Y - from) / (to - from) : 0;
            var alpha = alphaFrom + ((alphaTo - alphaFrom) * Math.Clamp(share, 0, 1));
            batch.AddVertex(r.x + (piece[i].X * r.w), r.y + (piece[i].Y * r.h), solidTexel, solidTexel, color with { a = color.a * alpha });
        }

        for (var i = 1; i < count - 1; i++)
        {
            batch.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>Clips a convex polygon of unit-square shares to the side of the line u + v = <paramref name="limit"/>
    /// that <paramref name="keepAbove"/> names; returns the number of corners written.</summary>
    private static int ClipBySum(ReadOnlySpan<Vector2> polygon, Span<Vector2> clipped, float limit, bool keepAbove)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            float da = a.X + a.Y - limit, db = b.X + b.Y - limit;
            if (!keepAbove)
            {
                (da, db) = (-da, -db);
            }

            if (da >= 0)
            {
                clipped[count++] = a;
            }

            if ((da >= 0) != (db >= 0))
            {
                clipped[count++] = a + ((b - a) * (da / (da - db)));
            }
        }

        return count;
    }
}
