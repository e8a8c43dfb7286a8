namespace Equagrid.Desktop;

/// <summary>
/// How much of each pixel a rounded rectangle covers, sampled 4 x 4 per pixel where the arcs pass, so
/// they are smooth; elsewhere the rectangle covers whole pixels. The atlas's pictures are made of it.
/// </summary>
internal static class Coverage
{
    /// <summary>
    /// Coverage of a <paramref name="w"/> by <paramref name="h"/> rectangle with corners of
    /// <paramref name="radius"/> pixels.
    /// </summary>
    public static void Rounded(Span<byte> alpha, int w, int h, float radius)
    {
        alpha[..(w * h)].Fill(255);
        var band = CornerSide(radius);
        for (var py = 0; py < h; py++)
        {
            if (py >= band && py < h - band)
            {
                continue;
            }

            for (var px = 0; px < w; px++)
            {
                if (px >= band && px < w - band)
                {
                    continue;
                }

                alpha[(py * w) + px] = At(px, py, w, h, radius);
            }
        }
    }

    /// <summary>The side of the square that holds a corner of this radius: the pixels its arc passes.</summary>
    public static int CornerSide(float radius) => (int)MathF.Ceiling(radius);

    /// <summary>Coverage of the top-left corner of a rounded rectangle, <paramref name="side"/> pixels
    /// square (<see cref="CornerSide"/>): the same as the corner of <see cref="Rounded"/> on any
    /// rectangle large enough to hold four of them.</summary>
    public static void Corner(Span<byte> alpha, int side, float radius)
    {
        for (var py = 0; py < side; py++)
        {
            for (var px = 0; px < side; px++)
            {
                alpha[(py * side) + px] = At(px, py, 2 * side, 2 * side, radius);
            }
        }
    }

    private static byte At(int px, int py, int w, int h, float radius)
    {
        const int samples = 4;
        var inside = 0;
        for (var sy = 0; sy < samples; sy++)
        {
            for (var sx = 0; sx < samples; sx++)
            {
                var x = px + ((sx + 0.5f) / samples);
                var y = py + ((sy + 0.5f) / samples);
                var dx = Math.Max(0, Math.Max(radius - x, x - (w - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (h - radius)));
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    inside++;
                }
            }
        }

        return (byte)((inside * 255) / (samples * samples));
    }

    /// <summary>The first <paramref name="size"/> bytes of a scratch buffer, made larger first when it is too small.</summary>
    public static Span<byte> Scratch(ref byte[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            buffer = new byte[size];
        }

        return buffer.AsSpan(0, size);
    }
}
