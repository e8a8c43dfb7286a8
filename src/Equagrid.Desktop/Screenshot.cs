/*
 * Takes the renderer's current pixels through two SDL surfaces into a tightly packed RGB array,
 * encodes that as a PNG in memory, and only then touches the disk. A failed read, conversion or
 * write is logged and ends the save without a file error reaching the caller.
 */
using Equagrid.Engine;
using SDL;
using StbImageWriteSharp;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>The frame a renderer drew, read back before it is presented and written as a PNG.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Reads the drawn frame back and writes it as a PNG; call before presenting.</summary>
    public static void Save(SDL_Renderer* renderer, string path, Log log)
    {
        var raw = SDL_RenderReadPixels(renderer, null);
        if (raw is null)
        {
            log.Error($"The screenshot cannot be read back: {SDL_GetError()}");
            return;
        }

        // Fixes the layout at three bytes a pixel, red first, whatever format was read back, as
        // the PNG writer is told below.
        var rgb = SDL_ConvertSurface(raw, SDL_PixelFormat.SDL_PIXELFORMAT_RGB24);
        SDL_DestroySurface(raw);
        if (rgb is null)
        {
            log.Error($"The screenshot cannot be converted: {SDL_GetError()}");
            return;
        }

        int w = rgb->w, h = rgb->h, row = w * 3;
        var pixels = new byte[row * h];
        for (var y = 0; y < h; y++)
        {
            // Rows are copied singly because a surface's pitch may include padding: 5 pixels take
            // 15 bytes, but a row may span 16.
            new ReadOnlySpan<byte>((byte*)rgb->pixels + (y * rgb->pitch), row).CopyTo(pixels.AsSpan(y * row, row));
        }

        SDL_DestroySurface(rgb);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlue, png);
        try
        {
            // GetBuffer returns the stream's whole backing array, so it is cut to the length
            // written.
            PlainFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot {path} cannot be written ({e.Message}).");
            return;
        }

        log.Info($"Screenshot {path} ({w}x{h}).");
    }
}
