using System.Numerics;

namespace Equagrid.Engine;

/// <summary>The point of the screen a canvas position is measured from.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// The interface's layout space: a design drawn for a 1080 x 1920 reference screen, scaled uniformly by
/// the smaller of the two ratios, so that it fits any screen whole. A screen wider than tall takes the
/// reference height of <see cref="LandscapeReferenceHeight"/> instead, the least that still holds the
/// tallest dialog, so that its texts take the size its height allows rather than a phone's. The canvas
/// is therefore at least 1080 units wide and 1920 tall (1690 on a landscape screen), and grows in one
/// direction on a screen of another shape; positions are measured from an anchor at an edge, a corner
/// or the centre, so each part keeps to its edge. Canvas units are reference pixels, x to the right and
/// y downwards.
/// </summary>
public sealed class UiCanvas
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>The reference height of a screen wider than tall: the tallest dialog, the board's settings
    /// panel of 1641 units, with its margins.</summary>
    public const float LandscapeReferenceHeight = 1690;

    public UiCanvas(ScreenInfo screen)
    {
        Screen = screen;
        Scale = ScaleFor(screen);
        Width = screen.Width / Scale;
        Height = screen.Height / Scale;
    }

    /// <summary>The screen this canvas covers.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Screen pixels per canvas unit on <paramref name="screen"/>.</summary>
    public static float ScaleFor(ScreenInfo screen) => ScaleFor(screen.Width, screen.Height);

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static float ScaleFor(int width, int height) =>
        Math.Min(width / ReferenceWidth, height / (width > height ? LandscapeReferenceHeight : ReferenceHeight));

    /// <summary>The canvas's width in canvas units, at least <see cref="ReferenceWidth"/>.</summary>
    public float Width { get; }

    /// <summary>The canvas's height in canvas units, at least <see cref="ReferenceHeight"/>, or
    /// <see cref="LandscapeReferenceHeight"/> on a screen wider than tall.</summary>
    public float Height { get; }

    /// <summary>A point given from an anchor, in canvas units from the top-left corner.</summary>
    public Vector2 Point(Anchor anchor, float x, float y) => new(AnchorX(anchor) + x, AnchorY(anchor) + y);

    /// <summary>The world position of a canvas point, under the game's camera of
    /// <see cref="GameHost.PixelsPerUnit"/> screen pixels per world unit, centred on the screen.</summary>
    public Vector2 World(Vector2 canvasPoint) =>
        new(((canvasPoint.X * Scale) - (Screen.Width / 2f)) / GameHost.PixelsPerUnit,
            ((Screen.Height / 2f) - (canvasPoint.Y * Scale)) / GameHost.PixelsPerUnit);

    /// <summary>A screen rectangle (pixels, origin bottom-left) in canvas units from the top-left corner.</summary>
    public RectF FromScreen(RectF screen) =>
        new(screen.x / Scale, Height - ((screen.y + screen.h) / Scale), screen.w / Scale, screen.h / Scale);

    private float AnchorX(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft or Anchor.Left or Anchor.BottomLeft => 0,
        Anchor.TopRight or Anchor.Right or Anchor.BottomRight => Width,
        _ => Width / 2,
    };

    private float AnchorY(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft or Anchor.Top or Anchor.TopRight => 0,
        Anchor.BottomLeft or Anchor.Bottom or Anchor.BottomRight => Height,
        _ => Height / 2,
    };
}
