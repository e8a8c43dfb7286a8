using System.Runtime.InteropServices;

namespace Equagrid;

/// <summary>
/// Where a Windows program's lines go. The release for Windows is a window program, which starts with
/// no console of its own: its standard output and error reach a file or a pipe its parent set up,
/// else nowhere. Started from a terminal it attaches to the terminal's console, so --help, --version
/// and a refused setting print there; started with no terminal (a double-click) there is nowhere to
/// print, and the program shows a refused setting's line in a message box instead.
/// </summary>
internal static class ParentConsole
{
    private const int StandardError = -12;
    private const uint ParentProcess = unchecked((uint)-1);

    /// <summary>Whether what the program writes on standard error reaches someone: always off Windows
    /// and for a console program; for a window program, when its parent redirected standard error or
    /// its console could be attached.</summary>
    public static bool Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return true;
        }

        var handle = GetStdHandle(StandardError);
        return (handle != 0 && handle != -1) || AttachConsole(ParentProcess);
    }

    [DllImport("kernel32")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(uint processId);
}
