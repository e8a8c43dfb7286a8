namespace Equagrid.Engine;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner in y-up coordinates, or of its
/// upper-left corner in y-down coordinates, whichever space the owner works in.</summary>
public readonly record struct RectF(float x, float y, float w, float h)
{
    public float CenterX => x + w / 2;

    public float CenterY => y + h / 2;

    public bool Contains(float px, float py) => px >= x && px <= x + w && py >= y && py <= y + h;

    /// <summary>Whether <paramref name="other"/> lies wholly inside this rectangle.</summary>
    public bool Holds(RectF other) => other.x >= x && other.y >= y && other.x + other.w <= x + w && other.y + other.h <= y + h;

    /// <summary>Whether the two overlap or touch.</summary>
    public bool Meets(RectF other) => other.x <= x + w && x <= other.x + other.w && other.y <= y + h && y <= other.y + other.h;

    /// <summary>The smallest rectangle that holds both.</summary>
    public RectF Union(RectF other)
    {
        float left = Math.Min(x, other.x), top = Math.Min(y, other.y);
        return new RectF(left, top, Math.Max(x + w, other.x + other.w) - left, Math.Max(y + h, other.y + other.h) - top);
    }

    /// <summary>The rectangle grown by <paramref name="margin"/> on every side.</summary>
    public RectF Inflate(float margin) => new(x - margin, y - margin, w + (2 * margin), h + (2 * margin));

    /// <summary>The part of this rectangle inside <paramref name="other"/>; empty (no width or no height)
    /// where they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        float left = Math.Max(x, other.x), bottom = Math.Max(y, other.y);
        float right = Math.Min(x + w, other.x + other.w), top = Math.Min(y + h, other.y + other.h);
        return new RectF(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    /// <summary><paramref name="rect"/> cut by <paramref name="clip"/>; either may be missing.</summary>
    public static RectF? Within(RectF? rect, RectF? clip) => (rect, clip) switch
    {
        ({ } r, { } c) => r.Intersect(c),
        (null, _) => clip,
        _ => rect,
    };

    /// <summary><paramref name="rect"/> cut by <paramref name="clip"/>, when there is one.</summary>
    public static RectF Within(RectF rect, RectF? clip) => clip is { } c ? rect.Intersect(c) : rect;
}
