namespace Equagrid.WindowTests;

/// <summary>A test that needs a real X display and xdotool to drive the window; skipped, saying
/// which is missing, where the machine has neither.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTheoryAttribute.MissingForWindow();
}

/// <summary>A window test on a display of its own with a window manager (<see cref="PrivateDisplay"/>),
/// skipped as <see cref="WindowFactAttribute"/> is, and where Xvfb or openbox is missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute() => Skip = WindowTheoryAttribute.MissingForWindow() ?? PrivateDisplay.Missing();
}

/// <summary>A table of window tests, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = MissingForWindow();

    /// <summary>Why the window cannot be driven here, or null when it can.</summary>
    internal static string? MissingForWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no X display: DISPLAY is not set (run under xvfb-run, as .ci/run does)";
        }

        return OnPath("xdotool") ? null : "xdotool is not installed, so the window cannot be clicked (apt-get install xdotool)";
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}

/// <summary>A test on a Wayland compositor of its own at scale 2 (<see cref="WaylandCompositor"/>),
/// skipped, saying why, where weston is not installed.</summary>
public sealed class WaylandFactAttribute : FactAttribute
{
    public WaylandFactAttribute() => Skip = WaylandCompositor.Missing();
}

/// <summary>A test on a Wayland compositor of its own shown on the tests' X display and driven with
/// xdotool, skipped as <see cref="WindowFactAttribute"/> and <see cref="WaylandFactAttribute"/> are.</summary>
public sealed class WaylandWindowFactAttribute : FactAttribute
{
    public WaylandWindowFactAttribute() => Skip = WindowTheoryAttribute.MissingForWindow() ?? WaylandCompositor.Missing();
}
