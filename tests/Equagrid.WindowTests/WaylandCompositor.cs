using System.Diagnostics;

namespace Equagrid.WindowTests;

/// <summary>
/// A Wayland compositor of a test's own: weston at a scale of 2, as a high-density screen is, drawing
/// with pixman, its socket in a runtime folder of its own (made private, as Wayland asks). The headless
/// backend needs no display; the X11 one shows the compositor's output as a window of an X display of
/// the test's own, where xdotool's pointer becomes the compositor's. It ends with the test.
/// </summary>
internal sealed class WaylandCompositor : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly Process server;

    private WaylandCompositor(Process server, string runtime, string socket)
    {
        this.server = server;
        Runtime = runtime;
        Socket = socket;
    }

    /// <summary>The private runtime folder, which holds the socket.</summary>
    public string Runtime { get; }

    public string Socket { get; }

    /// <summary>Why no compositor can start here, or null when one can.</summary>
    public static string? Missing() =>
        WindowTheoryAttribute.OnPath("weston") ? null : "weston is not installed, so no Wayland compositor at scale 2 can start (apt-get install weston)";

    /// <summary>Starts weston in <paramref name="folder"/> with the backend's own settings, and waits for
    /// its socket; its X11 backend shows the output on <paramref name="display"/>.</summary>
    public static WaylandCompositor Start(string folder, PrivateDisplay? display, params string[] backend)
    {
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        const string socket = "equagrid-test";
        var start = new ProcessStartInfo("weston") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in backend.Concat(["--scale=2", "--use-pixman", "--socket=" + socket]))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        display?.Use(start);
        var server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var compositor = new WaylandCompositor(server, runtime, socket);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(runtime, socket)))
        {
            if (server.HasExited || clock.Elapsed > Deadline)
            {
                compositor.Dispose();
                throw new TimeoutException($"weston {string.Join(' ', backend)} did not open its socket within {Deadline.TotalSeconds} s");
            }

            Thread.Sleep(50);
        }

        return compositor;
    }

    /// <summary>Points a program at this compositor, through SDL's Wayland driver.</summary>
    public void Use(ProcessStartInfo start)
    {
        start.Environment["SDL_VIDEO_DRIVER"] = "wayland";
        start.Environment["WAYLAND_DISPLAY"] = Socket;
        start.Environment["XDG_RUNTIME_DIR"] = Runtime;
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }

        server.Dispose();
    }
}
