namespace Equagrid.WindowTests;

/// <summary>A test that needs a real X display and xdotool to drive the window; skipped, saying
/// which is missing, where the machine has neither.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display: DISPLAY is not set (run under xvfb-run, as .ci/run does)";
        }
        else if (!OnPath("xdotool"))
        {
            Skip = "xdotool is not installed, so the window cannot be clicked (apt-get install xdotool)";
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
