namespace Equagrid.Engine;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner in y-up coordinates, or of its
/// upper-left corner in y-down coordinates, whichever space the owner works in.</summary>
public readonly record struct RectF(float x, float y, float w, float h)
{
    public float CenterX => x + w / 2;

    public float CenterY => y + h / 2;

    public bool Contains(float px, float py) => px >= x && px <= x + w && py >= y && py <= y + h;
}
