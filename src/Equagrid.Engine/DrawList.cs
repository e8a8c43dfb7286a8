namespace Equagrid.Engine;

public enum DrawKind
{
    Image,
    Text,
}

/// <summary>
/// One thing to draw, in virtual-screen pixels with the origin at the top-left corner (y down), as
/// renderers want it. For an image: <see cref="Rect"/>, <see cref="Color"/>, <see cref="Shape"/>,
/// <see cref="CornerRadius"/>. For a text: its box, colour, the string, the glyph height of its fitted
/// size and whether it wraps.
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
    public string? Text;
    public float TextPixelHeight;
    public bool Wrap;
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

    // A cached delegate, so sorting a frame allocates nothing.
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
    {
        if (a.Ui != b.Ui)
        {
            return a.Ui ? 1 : -1;
        }

        return a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);
    };

    internal void Sort() => items.AsSpan(0, Count).Sort(BackToFront);
}

/// <summary>Draws a frame's list and presents it.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
