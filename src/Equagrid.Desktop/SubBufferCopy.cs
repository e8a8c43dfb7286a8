using System.Runtime.InteropServices;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// GLX_MESA_copy_sub_buffer, reached through SDL's OpenGL loader: copies a rectangle of the current
/// drawable's back buffer to its front, the window, and leaves the back buffer as it is. A copy
/// the X server refuses (the window changed its size at that moment) comes back as an X error,
/// later, which Xlib's handler would answer by ending the program: an error handler of its own,
/// put in front of the one it found, takes the refusals of image puts (shared-memory or plain), the
/// requests the copy makes, and passes every other error on.
/// </summary>
internal sealed unsafe class SubBufferCopy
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
