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
/// A <see cref="Covered"/> item lies wholly under an opaque picture drawn after it and is not drawn;
/// a <see cref="Resized"/> one changed its size since the list before.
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
    public bool Covered;
    public bool Resized;

    /// <summary>The image or text drawn, by which the next list knows the item again; none for the rings.</summary>
    internal Component? Source;

    /// <summary>Everything the item may paint: a text's glyphs may reach beyond its box by up to their
    /// height; nothing of a clipped item reaches beyond its clip.</summary>
    public readonly RectF Bounds
    {
        get
        {
            var reach = Kind == DrawKind.Text ? Rect.Inflate(TextPixelHeight) : Rect;
            return Clipped ? reach.Intersect(Clip) : reach;
        }
    }

    /// <summary>Whether the two paint the same pixels in the same place of the drawing order.</summary>
    internal readonly bool LooksLike(in DrawItem other) =>
        Kind == other.Kind && Ui == other.Ui && SortOrder == other.SortOrder && Rect == other.Rect && Color == other.Color
        && Shape == other.Shape && CornerRadius == other.CornerRadius && Thickness == other.Thickness
        && string.Equals(Text, other.Text, StringComparison.Ordinal) && TextPixelHeight == other.TextPixelHeight && Wrap == other.Wrap
        && Clipped == other.Clipped && Clip == other.Clip;
}

/// <summary>
/// What a frame draws, back to front: the world, then the user interface; within each by sort order,
/// then by the order of the scene graph. The buffers are reused from frame to frame.
/// Each build is compared with the one before, item by item, and what differs is gathered as
/// <see cref="Damage"/>: the rectangles where the picture may have changed since a renderer last took
/// it (<see cref="ClearDamage"/>), so that one that keeps its last picture paints only those again.
/// Between builds a few items may be patched in place (<see cref="Patch"/>), with their damage.
/// </summary>
public sealed class DrawList
{
    /// <summary>More separate rectangles than this are merged into one around them all.</summary>
    private const int MostDamageRects = 16;

    /// <summary>An opaque picture hides what lies under it when it covers at least this share of the screen.</summary>
    private const float OccluderShare = 1f / 16;

    private readonly List<RectF> damage = [];
    private readonly List<int> occluders = [];
    private readonly List<int> resized = [];
    private DrawItem[] items = new DrawItem[256];
    private DrawItem[] previous = new DrawItem[256];
    private DrawItem[] sorted = new DrawItem[256];
    private long[] keys = new long[16];
    private int previousCount = -1;
    private long build;

    public int Count { get; private set; }

    /// <summary>How many times the list was patched in place since it was last built whole.</summary>
    public int PatchCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public Color32 ClearColor { get; set; } = new(18, 22, 34, 255);

    /// <summary>Where the picture may differ from the one the damage was last cleared for (virtual
    /// pixels, origin top-left); empty when <see cref="WholeDamaged"/>.</summary>
    public ReadOnlySpan<RectF> Damage => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(damage);

    /// <summary>The whole picture is new: the first list, or one whose damage was too scattered to list.</summary>
    public bool WholeDamaged { get; private set; } = true;

    /// <summary>A renderer has painted what the list holds now; the damage starts afresh.</summary>
    public void ClearDamage()
    {
        damage.Clear();
        WholeDamaged = false;
    }

    /// <summary>Starts a new build; the list built before is kept to compare the new one with.</summary>
    internal void Clear()
    {
        (previous, items) = (items, previous);
        previousCount = build == 0 ? -1 : Count;
        build++;
        Count = 0;
        PatchCount = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    /// <summary>The item of an image or text in the list as it stands; null when it is not drawn.</summary>
    internal DrawItem? ItemOf(Component component) => IndexOf(component) is >= 0 and var index ? items[index] : null;

    /// <summary>Where an image or text lies in the list as it stands; -1 when it is not drawn.</summary>
    internal int IndexOf(Component component) =>
        component.DrawnIn == build && component.DrawnAt < Count && items[component.DrawnAt].Source == component ? component.DrawnAt : -1;

    /// <summary>
    /// Replaces items in place, each (by its index) with its new look or place, in its place in the
    /// drawing order, and adds what that changes to the damage; false, changing nothing, when a patch
    /// would change the order, or when an item that hides others under it (see <see cref="MarkCovered"/>)
    /// is patched or would become one, since what it covers would change. A patched item under such
    /// a picture is covered as a build would cover it.
    /// </summary>
    internal bool Patch(List<(int Index, DrawItem Item)> patches, float screenWidth, float screenHeight)
    {
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        var smallestOccluder = screen.w * screen.h * OccluderShare;
        foreach (var (index, item) in patches)
        {
            ref readonly var before = ref items[index];
            if (KeyOf(item) != KeyOf(before) || Occludes(before, smallestOccluder) || Occludes(item, smallestOccluder))
            {
                return false;
            }
        }

        // A patch is a list of its own: what changed its size in the build before it no longer has.
        foreach (var index in resized)
        {
            items[index].Resized = false;
        }

        resized.Clear();
        patches.Sort((a, b) => a.Index.CompareTo(b.Index));
        for (var k = 0; k < patches.Count; k++)
        {
            var (index, item) = patches[k];
            if (k > 0 && patches[k - 1].Index == index)
            {
                continue;
            }

            ref var before = ref items[index];
            item.Sequence = before.Sequence;
            item.Resized = before.Rect.w != item.Rect.w || before.Rect.h != item.Rect.h;
            item.Covered = CoveredAfter(index, item.Bounds.Intersect(screen));
            if (item.Resized)
            {
                resized.Add(index);
            }

            if (before.Covered != item.Covered || (!item.Covered && !item.LooksLike(before)))
            {
                AddDamage(before.Covered ? default : before.Bounds);
                AddDamage(item.Covered ? default : item.Bounds);
            }

            before = item;
        }

        PatchCount++;
        return true;
    }

    /// <summary>Whether an opaque picture drawn after the item at <paramref name="index"/> covers
    /// <paramref name="bounds"/> whole.</summary>
    private bool CoveredAfter(int index, RectF bounds)
    {
        foreach (var k in occluders)
        {
            if (k > index && OpaqueArea(items[k])!.Value.Inflate(0.01f).Holds(bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an item is large and opaque enough to hide what lies under it.</summary>
    private static bool Occludes(in DrawItem item, float smallestOccluder) => OpaqueArea(item) is { } area && area.w * area.h >= smallestOccluder;

    /// <summary>
    /// Builds the list again from the one before with its rings replaced by <paramref name="rings"/>,
    /// each put where a build puts it: in its layer and sort order, after the items numbered up to its
    /// own <see cref="DrawItem.Sequence"/>. The rings come in the order they are drawn in.
    /// </summary>
    internal void ReplaceRings(List<DrawItem> rings, float screenWidth, float screenHeight)
    {
        // A stable insertion sort: an object's rings keep their order, the focus ring's band over its edge.
        for (var i = 1; i < rings.Count; i++)
        {
            for (var k = i; k > 0 && Precedes(rings[k], rings[k - 1]); k--)
            {
                (rings[k], rings[k - 1]) = (rings[k - 1], rings[k]);
            }
        }

        Clear();
        var next = 0;
        for (var j = 0; j < previousCount; j++)
        {
            ref readonly var before = ref previous[j];
            if (before.Source is null)
            {
                continue;
            }

            while (next < rings.Count && Precedes(rings[next], before))
            {
                Add(rings[next++]);
            }

            Add(before);
        }

        while (next < rings.Count)
        {
            Add(rings[next++]);
        }

        MarkCovered(new RectF(0, 0, screenWidth, screenHeight));
        Compare();
    }

    private static bool Precedes(in DrawItem ring, in DrawItem item) =>
        KeyOf(ring) < KeyOf(item) || (KeyOf(ring) == KeyOf(item) && ring.Sequence < item.Sequence);

    /// <summary>Ends a build on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>:
    /// orders the items, marks those hidden under opaque pictures and adds what changed to the damage.</summary>
    internal void Finish(float screenWidth, float screenHeight)
    {
        Sort();
        MarkCovered(new RectF(0, 0, screenWidth, screenHeight));
        Compare();
    }

    /// <summary>Orders the items by layer and sort order, keeping the order of the scene graph within
    /// each: a frame holds few distinct orders, so the items are moved bucket by bucket.</summary>
    private void Sort()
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

    /// <summary>Marks the items that an opaque picture drawn after them covers whole, as far as they
    /// reach into the screen. Only large pictures (a full-screen advertisement, a dialog's panel) are
    /// tried, so the test stays cheap.</summary>
    private void MarkCovered(RectF screen)
    {
        var smallestOccluder = screen.w * screen.h * OccluderShare;
        occluders.Clear();
        for (var i = 0; i < Count; i++)
        {
            items[i].Covered = false;
            if (Occludes(items[i], smallestOccluder))
            {
                occluders.Add(i);
            }
        }

        for (var k = 0; k < occluders.Count; k++)
        {
            var index = occluders[k];
            // A hair wider, for the rounding of edges that meet the screen's.
            var area = OpaqueArea(items[index])!.Value.Inflate(0.01f);
            for (var i = 0; i < index; i++)
            {
                if (!items[i].Covered && area.Holds(items[i].Bounds.Intersect(screen)))
                {
                    items[i].Covered = true;
                }
            }
        }
    }

    /// <summary>The part of an item that paints every pixel opaque: a plain or rounded image of full
    /// alpha, less its corners; null for anything else.</summary>
    private static RectF? OpaqueArea(in DrawItem item)
    {
        if (item.Kind != DrawKind.Image || item.Color.a != 255 || item.Shape is not (ImageShape.Rectangle or ImageShape.Rounded))
        {
            return null;
        }

        var r = item.Rect;
        var radius = item.Shape == ImageShape.Rectangle ? 0 : Math.Min(item.CornerRadius, Math.Min(r.w, r.h) / 2);
        var opaque = r.w >= r.h ? new RectF(r.x + radius, r.y, r.w - (2 * radius), r.h) : new RectF(r.x, r.y + radius, r.w, r.h - (2 * radius));
        return item.Clipped ? opaque.Intersect(item.Clip) : opaque;
    }

    /// <summary>
    /// Adds to the damage what differs from the build before: an item drawn now, or before, but not
    /// both, and an item that looks otherwise now (both its places). Images and texts are known again
    /// by their component, which remembers where it was in the list before; the rings, which have
    /// none, are few and matched by their looks.
    /// </summary>
    private void Compare()
    {
        if (previousCount < 0)
        {
            WholeDamaged = true;
            damage.Clear();
        }

        resized.Clear();
        for (var i = 0; i < Count; i++)
        {
            ref var item = ref items[i];
            if (item.Source is not { } source)
            {
                if (!item.Covered && !ShownIn(previous.AsSpan(0, Math.Max(0, previousCount)), item))
                {
                    AddDamage(item.Bounds);
                }

                continue;
            }

            if (source.DrawnIn == build - 1 && source.DrawnAt < previousCount && previous[source.DrawnAt].Source == source)
            {
                ref readonly var before = ref previous[source.DrawnAt];
                item.Resized = before.Rect.w != item.Rect.w || before.Rect.h != item.Rect.h;
                if (item.Resized)
                {
                    resized.Add(i);
                }

                if (before.Covered != item.Covered || (!item.Covered && !item.LooksLike(before)))
                {
                    AddDamage(before.Covered ? default : before.Bounds);
                    AddDamage(item.Covered ? default : item.Bounds);
                }
            }
            else if (!item.Covered)
            {
                AddDamage(item.Bounds);
            }

            source.DrawnIn = build;
            source.DrawnAt = i;
        }

        for (var j = 0; j < previousCount; j++)
        {
            ref readonly var before = ref previous[j];
            var gone = before.Source is { } source ? source.DrawnIn != build : !ShownIn(Items, before);
            if (gone && !before.Covered)
            {
                AddDamage(before.Bounds);
            }
        }
    }

    /// <summary>Whether a ring drawn now was drawn the same in <paramref name="list"/>.</summary>
    private static bool ShownIn(ReadOnlySpan<DrawItem> list, in DrawItem ring)
    {
        foreach (ref readonly var other in list)
        {
            if (other.Source is null && !other.Covered && other.LooksLike(ring))
            {
                return true;
            }
        }

        return false;
    }

    private void AddDamage(RectF rect)
    {
        if (WholeDamaged || rect.w <= 0 || rect.h <= 0)
        {
            return;
        }

        // Whatever overlaps the new rectangle joins it, until nothing more does.
        for (var i = damage.Count - 1; i >= 0; i--)
        {
            if (damage[i].Meets(rect))
            {
                rect = rect.Union(damage[i]);
                damage.RemoveAt(i);
                i = damage.Count;
            }
        }

        damage.Add(rect);
        if (damage.Count > MostDamageRects)
        {
            var all = damage[0];
            foreach (var r in damage)
            {
                all = all.Union(r);
            }

            damage.Clear();
            damage.Add(all);
        }
    }
}

/// <summary>Draws a frame's list and presents it.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
