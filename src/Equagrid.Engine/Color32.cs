/*
 * Holds a colour that compares by value, which lets the draw list detect a changed item.
 */
namespace Equagrid.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Returns a copy; with alpha below 255 an image no longer counts as covering others.
    /// </summary>
    public Color32 WithAlpha(byte alpha) => new(r, g, b, alpha);

    public override string ToString() => $"[{r},{g},{b},{a}]";
}
