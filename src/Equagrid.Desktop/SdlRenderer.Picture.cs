using System.Runtime.InteropServices;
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
internal sealed unsafe partial class SdlRenderer
{
    private readonly SubBufferCopy? subBuffer;
    private readonly List<PixelRect> toShow = [];
    private SDL_Texture* picture;
    private int pictureWidth;
    private int pictureHeight;
    /// <summary>Nothing holds the picture: each frame is painted whole into the renderer's target.</summary>
    private bool noTexture;
    private (int Width, int Height) backBufferSize = (-1, -1);
    private (int Width, int Height, SDL_RendererLogicalPresentation Mode) letterbox;

    /// <summary>The last frame could not be shown: the next one is to be painted and shown whole.</summary>
    public bool WantsFrame { get; private set; }

    /// <summary>Makes sure something of the output's size holds the picture; false when what holds it
    /// is new or keeps nothing between frames, so that it is to be painted whole.</summary>
    private bool HoldPicture(OutputView view)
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
    private void BeginPainting()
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

    private void EndPainting()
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
    private void ShowNext(bool all, OutputView view, ReadOnlySpan<PixelRect> painted)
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
    /// the back buffer whole.</summary>
    public void Present()
    {
        if (subBuffer is null)
        {
            SDL_RenderPresent(renderer);
            return;
        }

        SDL_FlushRenderer(renderer);
        WantsFrame = !subBuffer.Copy(toShow, backBufferSize.Height);
        if (WantsFrame)
        {
            // The window changed under the copy, or no drawable was current: the next frame starts afresh.
            backBufferSize = (-1, -1);
            cache.Forget();
        }
    }

    /// <summary>
    /// GLX_MESA_copy_sub_buffer, reached through SDL's OpenGL loader: copies a rectangle of the current
    /// drawable's back buffer to its front, the window, and leaves the back buffer as it is. A copy
    /// the X server refuses (the window changed its size at that moment) comes back as an X error,
    /// later, which Xlib's handler would answer by ending the program: an error handler of its own,
    /// put in front of the one it found, takes the refusals of image puts (shared-memory or plain), the
    /// requests the copy makes, and passes every other error on.
    /// </summary>
    private sealed class SubBufferCopy
    {
        private const byte BadValue = 2;
        private const byte BadMatch = 8;
        private const byte ShmPutImage = 3;
        private const byte PutImage = 72;

        private static delegate* unmanaged<IntPtr, IntPtr, int> nextHandler;
        private static int sharedMemoryOpcode = -1;
        private static bool refused;
        private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;
        private readonly delegate* unmanaged<IntPtr> currentDisplay;
        private readonly delegate* unmanaged<nuint> currentDrawable;

        private SubBufferCopy(IntPtr copy, IntPtr display, IntPtr drawable)
        {
            copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
            currentDisplay = (delegate* unmanaged<IntPtr>)display;
            currentDrawable = (delegate* unmanaged<nuint>)drawable;
        }

        /// <summary>The copy for a renderer that draws with OpenGL into an X11 window whose GLX offers
        /// it; null for any other.</summary>
        public static SubBufferCopy? Find(SDL_Renderer* renderer)
        {
            var window = SDL_GetRenderWindow(renderer);
            if (window is null || SDL_GetRendererName(renderer) != "opengl" || SDL_GetCurrentVideoDriver() != "x11")
            {
                return null;
            }

            var properties = SDL_GetWindowProperties(window);
            var display = SDL_GetPointerProperty(properties, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
            var screen = (int)SDL_GetNumberProperty(properties, SDL_PROP_WINDOW_X11_SCREEN_NUMBER, 0);
            var queryExtensions = (delegate* unmanaged<IntPtr, int, byte*>)SDL_GL_GetProcAddress("glXQueryExtensionsString");
            if (display == IntPtr.Zero || queryExtensions is null)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringAnsi((IntPtr)queryExtensions(display, screen)) ?? "";
            var copy = SDL_GL_GetProcAddress("glXCopySubBufferMESA");
            var currentDisplay = SDL_GL_GetProcAddress("glXGetCurrentDisplay");
            var currentDrawable = SDL_GL_GetProcAddress("glXGetCurrentDrawable");
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer") || copy == IntPtr.Zero || currentDisplay == IntPtr.Zero || currentDrawable == IntPtr.Zero
                || !SharedMemoryOpcode(display, out var opcode))
            {
                return null;
            }

            if (sharedMemoryOpcode < 0)
            {
                sharedMemoryOpcode = opcode;
                nextHandler = XSetErrorHandler(&Handle);
            }

            return new SubBufferCopy(copy, currentDisplay, currentDrawable);
        }

        /// <summary>Copies the rectangles (output pixels, origin top-left) of a back buffer
        /// <paramref name="height"/> pixels high; false when no drawable is current or the X server
        /// refused a copy since the last one.</summary>
        public bool Copy(List<PixelRect> rects, int height)
        {
            var display = currentDisplay();
            var drawable = currentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
            {
                return false;
            }

            foreach (var r in rects)
            {
                // GLX counts rows from the bottom.
                copySubBuffer(display, drawable, r.X, height - r.Y - r.H, r.W, r.H);
            }

            var fine = !refused;
            refused = false;
            return fine;
        }

        /// <summary>Takes a refused image put; every other error goes to the handler it found.</summary>
        [UnmanagedCallersOnly]
        private static int Handle(IntPtr display, IntPtr error)
        {
            // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the codes.
            var codes = (byte*)error + 32;
            if (codes[0] is BadValue or BadMatch && ((codes[1] == sharedMemoryOpcode && codes[2] == ShmPutImage) || codes[1] == PutImage))
            {
                refused = true;
                return 0;
            }

            return nextHandler is null ? 0 : nextHandler(display, error);
        }

        [DllImport("libX11.so.6")]
        private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

        [DllImport("libX11.so.6")]
        private static extern int XQueryExtension(IntPtr display, byte* name, out int majorOpcode, out int firstEvent, out int firstError);

        private static bool SharedMemoryOpcode(IntPtr display, out int opcode)
        {
            fixed (byte* name = "MIT-SHM\0"u8)
            {
                return XQueryExtension(display, name, out opcode, out _, out _) != 0;
            }
        }
    }
}
