namespace Equagrid.Engine;

public enum DrawKind
{
    Image,
    Text,
}

/// <summary>
/// One thing to draw, in virtual-screen pixels with the origin at the top-left corner (y down), as
/// renderers want it. For an image: <see cref="Rect"/>, <see cref="Color"/>, <see cref="Shape"/>,
/// <see cref="CornerRadius"/> and, for a ring or stripes, <see cref="Thickness"/>. For a text: its box, colour, the string, the glyph height of its fitted
/// size and whether it wraps. An item that is <see cref="Clipped"/> is drawn only inside <see cref="Clip"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public bool Ui;
    public int SortOrder;
    public int Sequence;
    public RectF Rect;
    public Color32 Color;
    public ImageShape Shape;
    public float CornerRadius;
    public float Thickness;
    public string? Text;
    public float TextPixelHeight;
    public bool Wrap;
    public bool Clipped;
    public RectF Clip;
}

/// <summary>What a frame draws, back to front: the world, then the user interface; within each by
/// sort order, then by the order of the scene graph. The buffer is reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public Color32 ClearColor { get; set; } = new(18, 22, 34, 255);

    internal void Clear() => Count = 0;

    internal void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    private DrawItem[] sorted = new DrawItem[256];
    private long[] keys = new long[16];

    /// <summary>Orders the items by layer and sort order, keeping the order of the scene graph within
    /// each: a frame holds few distinct orders, so the items are moved bucket by bucket.</summary>
    internal void Sort()
    {
        var keyCount = 0;
        for (var i = 0; i < Count; i++)
        {
            var key = KeyOf(items[i]);
            var k = 0;
            while (k < keyCount && keys[k] != key)
            {
                k++;
            }

            if (k == keyCount)
            {
                if (keyCount == keys.Length)
                {
                    Array.Resize(ref keys, keys.Length * 2);
                }

                keys[keyCount++] = key;
            }
        }

        Array.Sort(keys, 0, keyCount);
        if (sorted.Length < items.Length)
        {
            sorted = new DrawItem[items.Length];
        }

        var next = 0;
        for (var k = 0; k < keyCount; k++)
        {
            for (var i = 0; i < Count; i++)
            {
                if (KeyOf(items[i]) == keys[k])
                {
                    sorted[next++] = items[i];
                }
            }
        }

        (items, sorted) = (sorted, items);
    }

    private static long KeyOf(in DrawItem item) => ((item.Ui ? 1L : 0L) << 32) + item.SortOrder;
}

/// <summary>Draws a frame's list and presents it.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
