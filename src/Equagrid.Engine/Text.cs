namespace Equagrid.Engine;

/// <summary>
/// A text label centred on its object, inside a box of <see cref="BoxWidth"/> by <see cref="BoxHeight"/>
/// picture pixels (scaled with the object). Lines break at blanks; the glyphs are <see cref="PixelHeight"/>
/// high, or smaller when the text would not fit its box otherwise (<see cref="TextMetrics.Fit"/>).
/// </summary>
public sealed class Text : Component
{
    private string value = "";
    private Color32 color = Color32.Black;
    private int sortOrder;

    public string Value
    {
        get => value;
        set => Host.Restyle(this, ref this.value, value);
    }

    public Color32 Color
    {
        get => color;
        set => Host.Restyle(this, ref color, value);
    }

    public int SortOrder
    {
        get => sortOrder;
        set => Host.ChangeLook(ref sortOrder, value);
    }

    /// <summary>Glyph height in picture pixels when the text fits: ascent plus descent of the font.</summary>
    public float PixelHeight
    {
        get => field;
        set => Host.ChangeLook(ref field, value);
    } = 40;

    public float BoxWidth
    {
        get => field;
        set => Host.ChangeLook(ref field, value);
    } = 100;

    public float BoxHeight
    {
        get => field;
        set => Host.ChangeLook(ref field, value);
    } = 100;

    /// <summary>Break lines at blanks to fit the box width; otherwise the text stays on one line.</summary>
    public bool Wrap
    {
        get => field;
        set => Host.ChangeLook(ref field, value);
    }

    /// <summary>The box in screen pixels, origin bottom-left.</summary>
    public RectF ScreenRect() => Host.Camera.BoxOnScreen(GameObject.WorldPosition, GameObject.WorldScale, BoxWidth, BoxHeight);

    /// <summary>What the drawn text covers, in screen pixels, origin bottom-left: its widest line by its
    /// lines, at the size it is drawn (<see cref="TextMetrics.Extent"/>).</summary>
    public RectF DrawnRect() => TextMetrics.Extent(value, ScreenRect(), PixelHeight * ScreenScale, Wrap);

    /// <summary>The scale from picture pixels to screen pixels.</summary>
    public float ScreenScale => GameObject.WorldScale * Host.Camera.PixelsPerUnit / GameHost.PixelsPerUnit;
}
