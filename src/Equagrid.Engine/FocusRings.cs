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
public static class FocusRings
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

    /// <summary>How far the rings reach beyond the image they surround, in screen pixels.</summary>
    public static float Reach(ScreenInfo screen) => (FocusGap + FocusBand + (2 * FocusEdge)) * Math.Max(MinimumScale, UiCanvas.ScaleFor(screen));

    /// <summary>Adds to <paramref name="list"/> the rings of an image drawn at <paramref name="rect"/> on a
    /// screen of <paramref name="screen"/>, kept within <paramref name="bounds"/> (pixels, origin
    /// top-left), the screen or the clip that the object is drawn in.</summary>
    internal static void Add(List<DrawItem> list, ref int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, bool focused, bool hovered, ScreenInfo screen, RectF bounds, bool clipped)
    {
        var scale = Math.Max(MinimumScale, UiCanvas.ScaleFor(screen));
        if (hovered)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, HoverGap * scale, HoverBand * scale, HoverColor, bounds, clipped));
        }

        if (focused)
        {
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, FocusGap * scale, (FocusBand + (2 * FocusEdge)) * scale, EdgeColor, bounds, clipped));
            list.Add(Ring(sequence++, rect, cornerRadius, sortOrder, ui, (FocusGap + FocusEdge) * scale, FocusBand * scale, FocusColor, bounds, clipped));
        }
    }

    private static DrawItem Ring(int sequence, RectF rect, float cornerRadius, int sortOrder, bool ui, float gap, float band, Color32 color, RectF bounds, bool clipped)
    {
        var grow = gap + band;
        float left = Math.Max(bounds.x, rect.x - grow), top = Math.Max(bounds.y, rect.y - grow);
        float right = Math.Min(bounds.x + bounds.w, rect.x + rect.w + grow), bottom = Math.Min(bounds.y + bounds.h, rect.y + rect.h + grow);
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
            Clipped = clipped,
            Clip = bounds,
        };
    }
}
