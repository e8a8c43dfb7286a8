using System.Runtime.CompilerServices;

namespace Equagrid.WindowTests;

/// <summary>A test that needs a real X display and xdotool to drive the window; skipped, saying
/// which is missing, where the machine has neither.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skipping.Explain(this, WindowTheoryAttribute.MissingForWindow(), file, test);
}

/// <summary>A window test on a display of its own with a window manager (<see cref="PrivateDisplay"/>),
/// skipped as <see cref="WindowFactAttribute"/> is, and where Xvfb or openbox is missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skipping.Explain(this, WindowTheoryAttribute.MissingForWindow() ?? PrivateDisplay.Missing(), file, test);
}

/// <summary>A table of window tests, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skipping.Explain(this, MissingForWindow(), file, test);

    /// <summary>Why the window cannot be driven here, or null when it can.</summary>
    internal static string? MissingForWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no X display: DISPLAY is not set (run under xvfb-run, as .ci/run does)";
        }

        return MissingXdotool();
    }

    /// <summary>Why xdotool cannot drive a window here, or null when it can.</summary>
    internal static string? MissingXdotool() => OnPath("xdotool") ? null : "xdotool is not installed, so the window cannot be clicked (apt-get install xdotool)";

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}

/// <summary>A test on a Wayland compositor of its own at scale 2 (<see cref="WaylandCompositor"/>)
/// and an X display of its own, with room for a window of 1080 x 1920 pixels, driven with xdotool;
/// skipped, saying why, where weston, Xvfb or xdotool is not installed. It needs no display of the
/// tests', whatever its size.</summary>
public sealed class WaylandFactAttribute : FactAttribute
{
    public WaylandFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skipping.Explain(this, WaylandCompositor.Missing() ?? PrivateDisplay.MissingServer() ?? WindowTheoryAttribute.MissingXdotool(), file, test);
}

/// <summary>
/// A skipped test names its reason in its displayed name, since dotnet test's console lists skipped
/// tests by name alone: "WindowClickTests.Only_the_primary_button_presses: skipped, no X display ...".
/// A test that runs keeps its usual name.
/// </summary>
internal static class Skipping
{
    public static void Explain(FactAttribute test, string? reason, string file, string name)
    {
        test.Skip = reason;
        if (reason is not null)
        {
            test.DisplayName = $"{Path.GetFileNameWithoutExtension(file)}.{name}: skipped, {reason}";
        }
    }
}
