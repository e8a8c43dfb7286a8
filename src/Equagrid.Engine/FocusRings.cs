namespace Equagrid.Engine;

/// <summary>
/// The rings around an object's image that show where the keyboard's focus is and what a press at the
/// pointer would act on. They draw just above the object and its texts, in its own layer, so whatever
/// covers the object covers its ring too, and they keep their width on the screen whatever the
/// object's size. The focus ring is a bright band between two dark lines, clear on light and on dark
/// ground; the hover ring is a thin light line close to the edge, inside the focus ring's gap.
/// </summary>
internal static class FocusRings
{
    private const float HoverGap = 2;
    private const float HoverBand = 5;
    private const float FocusGap = 8;
    private const float FocusBand = 10;
    private const float FocusEdge = 3;

    private static readonly Color32 HoverColor = new(255, 255, 255, 210);
    private static readonly Color32 FocusColor = new(255, 204, 0, 255);
    private static readonly Color32 EdgeColor = new(16, 18, 28, 255);

    /// <summary>Adds the rings of an image drawn at <paramref name="rect"/> (screen pixels, origin top-left).</summary>
    public static void Add(DrawList list, ref int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, bool focused, bool hovered)
    {
        if (hovered)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, HoverGap, HoverBand, HoverColor));
        }

        if (focused)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, FocusGap, FocusBand + (2 * FocusEdge), EdgeColor));
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, FocusGap + FocusEdge, FocusBand, FocusColor));
        }
    }

    private static DrawItem Ring(int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, float gap, float band, Color32 color)
    {
        var grow = gap + band;
        return new DrawItem
        {
            Kind = DrawKind.Image,
            Ui = ui,
            SortOrder = sortOrder + 2,
            Sequence = sequence,
            Rect = new RectF(rect.x - grow, rect.y - grow, rect.w + (2 * grow), rect.h + (2 * grow)),
            Color = color,
            Shape = ImageShape.Ring,
            CornerRadius = cornerRadius + grow,
            Thickness = band,
        };
    }
}
