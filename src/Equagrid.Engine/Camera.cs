using System.Numerics;

namespace Equagrid.Engine;

/// <summary>The orthographic main camera, centred on the world origin. Screen coordinates are pixels
/// with the origin at the bottom-left corner and y upwards.</summary>
public sealed class Camera
{
    private readonly GameHost host;
    private float orthographicSize = 5f;

    internal Camera(GameHost host) => this.host = host;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the camera's half-height must be positive");
            }

            orthographicSize = value;
            host.MarkChanged();
        }
    }

    public float PixelsPerUnit => host.Screen.Height / (2f * orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((screen.X - (host.Screen.Width / 2f)) / ppu, (screen.Y - (host.Screen.Height / 2f)) / ppu);
    }

    /// <summary>The screen rectangle of a picture of <paramref name="w"/> by <paramref name="h"/> picture
    /// pixels centred on a world point, at a world scale.</summary>
    public RectF BoxOnScreen(Vector2 worldCentre, float worldScale, float w, float h)
    {
        var toScreen = worldScale * PixelsPerUnit / GameHost.PixelsPerUnit;
        var centre = WorldToScreen(worldCentre);
        float sw = w * toScreen, sh = h * toScreen;
        return new RectF(centre.X - (sw / 2), centre.Y - (sh / 2), sw, sh);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((world.X * ppu) + (host.Screen.Width / 2f), (world.Y * ppu) + (host.Screen.Height / 2f));
    }
}

/// <summary>
/// The screen the game lays itself out on, in pixels. A fixed virtual phone screen keeps its size
/// whatever the window's; a screen that <see cref="FollowsWindow"/> is the window itself, changes with
/// it, and gets the layout of the window's shape.
/// </summary>
public sealed record ScreenInfo(int Width, int Height, float Dpi, bool FollowsWindow = false)
{
    /// <summary>
    /// The window as a screen of its own size, at least one pixel each way. Its density is
    /// <paramref name="designDpi"/> scaled as the interface's canvas is, so a window shows what a phone
    /// screen of its shape at that density would: the same banner, the same room for it.
    /// </summary>
    public static ScreenInfo OfWindow(int width, int height, float designDpi)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new ScreenInfo(width, height, designDpi * UiCanvas.ScaleFor(width, height), FollowsWindow: true);
    }
}
