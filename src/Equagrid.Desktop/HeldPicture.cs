using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Where the picture is held between frames, and how a frame shows it. Where OpenGL on X11 can copy a
/// part of the back buffer to the window (Mesa's GLX_MESA_copy_sub_buffer), the back buffer itself
/// holds the picture: it is not swapped while the window keeps its size, so it keeps what was painted,
/// and a frame copies only the rectangles it painted again. A new size is the one time it is swapped,
/// before the whole picture is painted, since GLX fits the back buffer to the window only then.
/// Elsewhere a target texture of the output's size holds the picture, and a frame draws that texture
/// over the whole window and presents it. A renderer that can make neither paints the whole picture
/// into the window every frame.
/// </summary>
internal sealed unsafe class HeldPicture : IDisposable
{
    private readonly SDL_Renderer* renderer;
    private readonly SubBufferCopy? subBuffer;
    private readonly List<PixelRect> toShow = [];
    private SDL_Texture* picture;
    private int pictureWidth;
    private int pictureHeight;
    /// <summary>Nothing holds the picture: each frame is painted whole into the renderer's target.</summary>
    private bool noTexture;
    private (int Width, int Height) backBufferSize = (-1, -1);
    private (int Width, int Height, SDL_RendererLogicalPresentation Mode) letterbox;

    /// <summary>Where a window's renderer holds its picture; or, with <paramref name="paintedWhole"/>,
    /// nowhere, as for a single picture painted straight into its target.</summary>
    public HeldPicture(SDL_Renderer* renderer, bool paintedWhole)
    {
        this.renderer = renderer;
        subBuffer = paintedWhole ? null : SubBufferCopy.Find(renderer);
        noTexture = paintedWhole;
    }

    /// <summary>The last frame could not be shown: the next one is to be painted and shown whole.</summary>
    public bool WantsFrame { get; private set; }

    /// <summary>Makes sure something of the output's size holds the picture; false when what holds it
    /// is new or keeps nothing between frames, so that it is to be painted whole.</summary>
    public bool Hold(OutputView view)
    {
        if (subBuffer is not null)
        {
            if (backBufferSize == (view.Width, view.Height))
            {
                return true;
            }

            // The swap shows the old picture once more, and lets GLX fit the back buffer to the window.
            SDL_RenderPresent(renderer);
            backBufferSize = (view.Width, view.Height);
            return false;
        }

        if (noTexture)
        {
            return false;
        }

        if (picture is not null && pictureWidth == view.Width && pictureHeight == view.Height)
        {
            return true;
        }

        if (picture is not null)
        {
            SDL_DestroyTexture(picture);
        }

        picture = view.Width > 0 && view.Height > 0
            ? SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, view.Width, view.Height)
            : null;
        (pictureWidth, pictureHeight) = (view.Width, view.Height);
        if (picture is null)
        {
            noTexture = view.Width > 0 && view.Height > 0;
            return false;
        }

        SDL_SetTextureBlendMode(picture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(picture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return false;
    }

    /// <summary>Paints go to the held picture, in output pixels: the texture, or the window's back
    /// buffer without the letterboxing of the virtual screen, which the painter does itself.</summary>
    public void BeginPainting()
    {
        if (picture is not null && subBuffer is null)
        {
            SDL_SetRenderTarget(renderer, picture);
        }
        else
        {
            SuspendLetterbox();
        }
    }

    public void EndPainting()
    {
        if (picture is not null && subBuffer is null)
        {
            SDL_SetRenderTarget(renderer, null);
        }
        else
        {
            ResumeLetterbox();
        }
    }

    /// <summary>Turns the window's logical presentation off, to draw in its own pixels, remembering it;
    /// events are converted through it between frames.</summary>
    private void SuspendLetterbox()
    {
        int width, height;
        SDL_RendererLogicalPresentation mode;
        SDL_GetRenderLogicalPresentation(renderer, &width, &height, &mode);
        letterbox = (width, height, mode);
        SDL_SetRenderLogicalPresentation(renderer, 0, 0, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_DISABLED);
    }

    private void ResumeLetterbox() => SDL_SetRenderLogicalPresentation(renderer, letterbox.Width, letterbox.Height, letterbox.Mode);

    /// <summary>Readies the window's back buffer for <see cref="Present"/>: the held texture drawn over
    /// the whole window, pixel for pixel (the letterboxing is in it already); or, when the back buffer
    /// holds the picture, the rectangles to copy to the window.</summary>
    public void ShowNext(bool all, OutputView view, ReadOnlySpan<PixelRect> painted)
    {
        toShow.Clear();
        if (subBuffer is not null)
        {
            if (all)
            {
                toShow.Add(new PixelRect(0, 0, view.Width, view.Height));
            }
            else
            {
                toShow.AddRange(painted);
            }

            return;
        }

        if (picture is not null)
        {
            SuspendLetterbox();
            SDL_RenderTexture(renderer, picture, null, null);
            ResumeLetterbox();
        }
    }

    /// <summary>Shows the frame: copies what changed from the back buffer to the window, or presents
    /// the back buffer whole; false when the window did not take it, so that what it holds is lost
    /// and the next frame starts afresh.</summary>
    public bool Present()
    {
        if (subBuffer is null)
        {
            SDL_RenderPresent(renderer);
            return true;
        }

        SDL_FlushRenderer(renderer);
        WantsFrame = !subBuffer.Copy(toShow, backBufferSize.Height);
        if (WantsFrame)
        {
            // The window changed under the copy, or no drawable was current.
            backBufferSize = (-1, -1);
        }

        return !WantsFrame;
    }

    public void Dispose()
    {
        if (picture is not null)
        {
            SDL_DestroyTexture(picture);
        }
    }
}
