using System.Diagnostics;

namespace Equagrid.WindowTests;

/// <summary>
/// An X display of a test's own, of the size the test needs, with the openbox window manager on it
/// as a player's desktop has (on X11 only a window manager grants fullscreen), or bare. Xvfb picks a
/// free display number itself, so the displays of tests running beside it are left alone, and the
/// test needs no display of the tests' own, of whatever size. Both programs end with it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly Process server;
    private readonly Process? manager;

    private PrivateDisplay(Process server, string name, bool withManager)
    {
        this.server = server;
        Name = name;
        manager = withManager ? Process.Start(Program("openbox")) : null;
    }

    /// <summary>The display, such as ":3".</summary>
    public string Name { get; }

    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>Starts a display of <paramref name="width"/> by <paramref name="height"/> pixels and waits
    /// until its window manager runs, or, without <paramref name="withManager"/>, a bare one.</summary>
    public static PrivateDisplay Start(int width, int height, bool withManager = true)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(Deadline).GetAwaiter().GetResult();
        var display = new PrivateDisplay(server, ":" + number?.Trim(), withManager) { Width = width, Height = height };
        if (withManager)
        {
            display.WaitForManager();
        }

        return display;
    }

    /// <summary>Points a program at this display.</summary>
    public void Use(ProcessStartInfo start) => start.Environment["DISPLAY"] = Name;

    /// <summary>Whether Xvfb and openbox are installed, for a test to skip with the reason where not.</summary>
    public static string? Missing() =>
        MissingServer() ?? (WindowTheoryAttribute.OnPath("openbox") ? null : "openbox is not installed, so no window manager grants fullscreen (apt-get install openbox)");

    /// <summary>Whether Xvfb is installed, for a bare display of a test's own.</summary>
    public static string? MissingServer() =>
        WindowTheoryAttribute.OnPath("Xvfb") ? null : "Xvfb is not installed, so no display of the test's own can start (apt-get install xvfb)";

    private ProcessStartInfo Program(string name)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Use(start);
        return start;
    }

    /// <summary>Openbox has taken the display once its own window shows.</summary>
    private void WaitForManager()
    {
        // What openbox says goes into the message of a start that fails, which is otherwise silent.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        manager!.OutputDataReceived += (_, e) => said.Enqueue(e.Data ?? "");
        manager.ErrorDataReceived += (_, e) => said.Enqueue(e.Data ?? "");
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Deadline)
        {
            var search = Program("xdotool");
            search.ArgumentList.Add("search");
            search.ArgumentList.Add("--class");
            search.ArgumentList.Add("openbox");
            using var probe = Process.Start(search)!;
            var found = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            if (probe.ExitCode == 0 && found.Trim().Length > 0)
            {
                return;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"openbox did not start on {Name} within {Deadline.TotalSeconds} s (exited: {manager.HasExited}); it said: {string.Join(" / ", said)}");
    }

    public void Dispose()
    {
        foreach (var program in new[] { manager, server })
        {
            if (program is { HasExited: false })
            {
                program.Kill();
                program.WaitForExit();
            }

            program?.Dispose();
        }
    }
}
