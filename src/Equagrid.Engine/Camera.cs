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

/// <summary>The virtual screen the game lays itself out on.</summary>
public sealed record ScreenInfo(int Width, int Height, float Dpi);
