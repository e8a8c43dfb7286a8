namespace Equagrid.Engine;

public enum ImageShape
{
    /// <summary>A plain rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with rounded corners of <see cref="Image.CornerRadius"/> pixels.</summary>
    Rounded,

    /// <summary>The edge of a rounded rectangle: a band <see cref="Image.Thickness"/> pixels wide along
    /// the inside of its outline, open in the middle.</summary>
    Ring,

    /// <summary>Two bands <see cref="Image.Thickness"/> pixels wide that rise from bottom-left to
    /// top-right across the top-left and the bottom-right corners of the rectangle, leaving its middle clear.</summary>
    Stripes,
}

/// <summary>
/// A tinted picture centred on its object. Its picture measures <see cref="PixelWidth"/> by
/// <see cref="PixelHeight"/> pixels, drawn at 100 pixels per world unit, so at world scale 1 it covers
/// exactly that many screen pixels under the game's camera.
/// </summary>
public sealed class Image : Component
{
    private Color32 color = Color32.White;
    private int sortOrder;

    public Color32 Color
    {
        get => color;
        set => Host.Restyle(this, ref color, value);
    }

    public float PixelWidth
    {
        get => field;
        set => Host.Change(ref field, value);
    } = 100;

    public float PixelHeight
    {
        get => field;
        set => Host.Change(ref field, value);
    } = 100;

    public ImageShape Shape
    {
        get => field;
        set => Host.Change(ref field, value);
    } = ImageShape.Rounded;

    /// <summary>Corner radius in picture pixels (scaled with the object).</summary>
    public float CornerRadius
    {
        get => field;
        set => Host.Change(ref field, value);
    } = 16;

    /// <summary>The width of a ring's or a stripe's band, in picture pixels (scaled with the object).</summary>
    public float Thickness
    {
        get => field;
        set => Host.Change(ref field, value);
    } = 8;

    /// <summary>Draw order within its layer: higher draws on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => Host.Change(ref sortOrder, value);
    }

    /// <summary>On a user-interface object: catches the pointer, so presses here count as over the interface.</summary>
    public bool RaycastTarget
    {
        get => field;
        set => Host.Change(ref field, value);
    } = true;

    /// <summary>The picture's rectangle in screen pixels, origin bottom-left.</summary>
    public RectF ScreenRect() => Host.Camera.BoxOnScreen(GameObject.WorldPosition, GameObject.WorldScale, PixelWidth, PixelHeight);
}
