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

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((world.X * ppu) + (host.Screen.Width / 2f), (world.Y * ppu) + (host.Screen.Height / 2f));
    }
}

/// <summary>The virtual screen the game lays itself out on.</summary>
public sealed record ScreenInfo(int Width, int Height, float Dpi);
