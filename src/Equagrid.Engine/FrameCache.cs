namespace Equagrid.Engine;

/// <summary>A rectangle of whole output pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public long Area => (long)W * H;

    public bool Meets(PixelRect other) => other.X <= X + W && X <= other.X + other.W && other.Y <= Y + H && Y <= other.Y + other.H;

    public PixelRect Union(PixelRect other)
    {
        int left = Math.Min(X, other.X), top = Math.Min(Y, other.Y);
        return new PixelRect(left, top, Math.Max(X + W, other.X + other.W) - left, Math.Max(Y + H, other.Y + other.H) - top);
    }
}

/// <summary>Where a renderer shows the virtual screen: its output's size in pixels, and the scale
/// and the top-left corner of the screen letterboxed in it.</summary>
public readonly record struct OutputView(int Width, int Height, float Scale, float X, float Y)
{
    /// <summary>The output pixels that anything drawn in <paramref name="r"/> (virtual pixels) may
    /// touch: its edges rounded outwards, and one pixel more for what is snapped to the nearest pixel
    /// or fades over one; within the output.</summary>
    public PixelRect PixelsOf(RectF r)
    {
        var left = Math.Max(0, (int)MathF.Floor((r.x * Scale) + X) - 1);
        var top = Math.Max(0, (int)MathF.Floor((r.y * Scale) + Y) - 1);
        var right = Math.Min(Width, (int)MathF.Ceiling(((r.x + r.w) * Scale) + X) + 1);
        var bottom = Math.Min(Height, (int)MathF.Ceiling(((r.y + r.h) * Scale) + Y) + 1);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

/// <summary>
/// The picture a renderer keeps between frames, and what of it a new draw list makes stale: nothing
/// while nothing changed; the pixels of the list's damage; or the whole picture when none is held, the
/// output changed its size, scale or place of the screen, the background changed, or the damage covers
/// most of the output anyway. The renderer paints what is stale, then tells <see cref="Painted"/>.
/// </summary>
public sealed class FrameCache
{
    /// <summary>Damage over more than this share of the output is painted as a whole picture.</summary>
    private const float WholeShare = 0.5f;

    private readonly List<PixelRect> stale = [];
    private OutputView heldView;
    private Color32 heldClear;
    private bool held;

    /// <summary>The whole picture is to be painted.</summary>
    public bool Whole { get; private set; }

    /// <summary>The output pixels to paint again, when not <see cref="Whole"/>; none when the held
    /// picture is the list's.</summary>
    public ReadOnlySpan<PixelRect> Stale => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(stale);

    /// <summary>Works out what of the held picture <paramref name="list"/> makes stale on <paramref name="view"/>.</summary>
    public void Plan(DrawList list, OutputView view)
    {
        stale.Clear();
        Whole = !held || view != heldView || list.ClearColor != heldClear || list.WholeDamaged;
        if (Whole)
        {
            return;
        }

        long area = 0;
        foreach (var rect in list.Damage)
        {
            var pixels = view.PixelsOf(rect);
            if (pixels.Area > 0)
            {
                Add(pixels);
            }
        }

        foreach (var pixels in stale)
        {
            area += pixels.Area;
        }

        if (area > WholeShare * view.Width * view.Height)
        {
            stale.Clear();
            Whole = true;
        }
    }

    /// <summary>The renderer painted what <see cref="Plan"/> asked for: it holds the list's picture on
    /// <paramref name="view"/>, and the list's damage starts afresh.</summary>
    public void Painted(DrawList list, OutputView view)
    {
        held = true;
        heldView = view;
        heldClear = list.ClearColor;
        list.ClearDamage();
    }

    /// <summary>The held picture is lost (the renderer's targets were reset): the next one is painted whole.</summary>
    public void Forget() => held = false;

    /// <summary>Adds pixels to paint, joined with those they overlap, since overlapping rectangles
    /// would paint their common pixels twice, and with those so near that the rectangle around both
    /// is at most twice as large as the two: each rectangle costs a batch and a copy of its own.</summary>
    private void Add(PixelRect pixels)
    {
        for (var i = stale.Count - 1; i >= 0; i--)
        {
            if (stale[i].Meets(pixels) || stale[i].Union(pixels).Area <= 2 * (stale[i].Area + pixels.Area))
            {
                pixels = pixels.Union(stale[i]);
                stale.RemoveAt(i);
                i = stale.Count;
            }
        }

        stale.Add(pixels);
    }
}
