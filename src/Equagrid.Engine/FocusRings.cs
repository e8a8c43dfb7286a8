namespace Equagrid.Engine;

/// <summary>
/// The rings around an object's image that show where the keyboard's focus is and what a press at the
/// pointer would act on. They draw just above the object and its texts, in its own layer, so whatever
/// covers the object covers its ring too, and they keep their width whatever the object's size. Their
/// widths are given for the interface's reference screen and scale with its canvas, as the gaps between
/// the buttons they surround do, down to a third or so of them, so that a small screen still shows them. At an
/// edge of the screen a ring is pulled in to stay on it. The focus ring is a bright band between two
/// dark lines, clear on light and on dark ground; the hover ring is a thin light line close to the
/// edge, inside the focus ring's gap.
/// </summary>
internal static class FocusRings
{
    private const float HoverGap = 2;
    private const float HoverBand = 5;
    private const float FocusGap = 8;
    private const float FocusBand = 10;
    private const float FocusEdge = 3;
    private const float MinimumScale = 0.35f;

    private static readonly Color32 HoverColor = new(255, 255, 255, 210);
    private static readonly Color32 FocusColor = new(255, 204, 0, 255);
    private static readonly Color32 EdgeColor = new(16, 18, 28, 255);

    /// <summary>Adds the rings of an image drawn at <paramref name="rect"/> on a screen of
    /// <paramref name="screen"/> (pixels, origin top-left).</summary>
    public static void Add(DrawList list, ref int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, bool focused, bool hovered, ScreenInfo screen)
    {
        var scale = Math.Max(MinimumScale, UiCanvas.ScaleFor(screen));
        if (hovered)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, HoverGap * scale, HoverBand * scale, HoverColor, screen));
        }

        if (focused)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, FocusGap * scale, (FocusBand + (2 * FocusEdge)) * scale, EdgeColor, screen));
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, (FocusGap + FocusEdge) * scale, FocusBand * scale, FocusColor, screen));
        }
    }

    private static DrawItem Ring(int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, float gap, float band, Color32 color, ScreenInfo screen)
    {
        var grow = gap + band;
        float left = Math.Max(0, rect.x - grow), top = Math.Max(0, rect.y - grow);
        float right = Math.Min(screen.Width, rect.x + rect.w + grow), bottom = Math.Min(screen.Height, rect.y + rect.h + grow);
        return new DrawItem
        {
            Kind = DrawKind.Image,
            Ui = ui,
            SortOrder = sortOrder + 2,
            Sequence = sequence,
            Rect = new RectF(left, top, right - left, bottom - top),
            Color = color,
            Shape = ImageShape.Ring,
            CornerRadius = cornerRadius + grow,
            Thickness = band,
        };
    }
}
