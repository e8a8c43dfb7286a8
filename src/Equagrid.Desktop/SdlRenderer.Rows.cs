using System.Runtime.InteropServices;
using Equagrid.Engine;

namespace Equagrid.Desktop;

/// <summary>
/// Rows of small squares: rounded images that follow each other in the drawing order side by side,
/// of one colour, height and corner, are drawn as one quad over a picture of the whole row packed in
/// the atlas, clear between its members. The quad paints the very pixels the members' own quads
/// would; but the software rasteriser's cost goes by the quad as much as by the pixel, and a big
/// board's squares are many and small.
/// </summary>
internal sealed partial class SdlRenderer
{
    /// <summary>Images higher than this (output pixels) cost the rasteriser by their pixels more
    /// than by their quads, and are drawn one by one: a row's picture is sampled over its gaps too,
    /// and a whole 15 x 15 board of 32-pixel squares took a quarter of a millisecond longer in rows.</summary>
    private const int RowHeightLimit = 16;
    private const int RowWidthLimit = 256;

    /// <summary>The pictures of rows, by a hash of their layouts.</summary>
    private readonly Dictionary<ulong, RowPicture> rowPictures = [];

    /// <summary>The row being gathered: its height and corner radius (sixteenths of a pixel), then
    /// each member's offset from the row's left end and its width, in output pixels.</summary>
    private readonly List<int> rowLayout = [];
    private int rowArea;

    private sealed record RowPicture(int[] Layout, AtlasArea Area);

    /// <summary>Rows take at most this share of the atlas, which keeps its room for glyphs and pictures.</summary>
    private int RowAreaLimit => atlas.Size * atlas.Size / 8;

    /// <summary>Draws the items from <paramref name="first"/> on as one row, when at least two of them
    /// make one; returns how many it drew, or 0.</summary>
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

        if (count < 2 || RowPictureOf(right - start.Left) is not { } area)
        {
            return 0;
        }

        float n = atlas.Size;
        var height = start.Bottom - start.Top;
        AddQuad(start.Left, start.Top, right, start.Bottom, area.X / n, area.Y / n, (area.X + right - start.Left) / n, (area.Y + height) / n, ToFColor(lead.Color));
        return count;
    }

    /// <summary>An image's whole output pixels and corner, when it may be a member of a row.</summary>
    private RowPlace? RowMember(in DrawItem item, OutputView view)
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

    /// <summary>The picture of the row in <see cref="rowLayout"/>, <paramref name="width"/> pixels wide,
    /// rasterised into the atlas on first use; null when rows have used their share of the atlas or
    /// another layout has the same hash.</summary>
    private AtlasArea? RowPictureOf(int width)
    {
        var layout = CollectionsMarshal.AsSpan(rowLayout);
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
        if (rowArea + (width * height) > RowAreaLimit || !atlas.Packs(width, height) || !atlas.TryAllocate(width, height, out var x, out var y))
        {
            return null;
        }

        var row = Scratch(ref joinedCoverage, width * height);
        row.Clear();
        for (var k = 2; k < layout.Length; k += 2)
        {
            int offset = layout[k], memberWidth = layout[k + 1];
            var member = Scratch(ref coverage, memberWidth * height);
            Atlas.RoundedCoverage(member, memberWidth, height, layout[1] / 16f);
            for (var line = 0; line < height; line++)
            {
                member.Slice(line * memberWidth, memberWidth).CopyTo(row[((line * width) + offset)..]);
            }
        }

        atlas.Upload(x, y, width, height, row);
        var area = new AtlasArea(x, y);
        rowPictures[hash] = new RowPicture(layout.ToArray(), area);
        rowArea += row.Length;
        return area;
    }

    private void ForgetRows()
    {
        rowPictures.Clear();
        rowArea = 0;
    }
}
