using Equagrid.Desktop;

namespace Equagrid.WindowTests;

/// <summary>What SDL is asked to try, so that the libraries under it print nothing of their own on a
/// machine without Wayland or without sound.</summary>
public sealed class QuietStartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("equagrid-quiet-").FullName;

    public static TheoryData<string, string?> Displays => new()
    {
        { "", "x11,kmsdrm" },
        { "DISPLAY=:0", "x11,kmsdrm" },
        { "WAYLAND_DISPLAY=", "x11,kmsdrm" },
        { "WAYLAND_DISPLAY=wayland-0", null },
        { "WAYLAND_SOCKET=5", null },
        { "SDL_VIDEO_DRIVER=wayland", null },
        { "SDL_VIDEO_DRIVER=offscreen", null },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_Wayland_display_SDL_goes_straight_to_X11(string variables, string? expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            expected = null;
        }

        Assert.Equal(expected, SdlVideo.VideoDrivers(Environment(variables)));
    }

    /// <summary>Each case: the environment, the files made in the test's folder ({root} stands for it),
    /// and whether sound is there to be asked for.</summary>
    public static TheoryData<string, string[], bool> Machines => new()
    {
        { "", [], false },
        { "XDG_RUNTIME_DIR={root}/run", ["run/other"], false },
        { "", ["snd/controlC0", "snd/pcmC0D0c", "snd/timer"], false },
        { "", ["snd/controlC0", "snd/pcmC0D0p"], true },
        { "XDG_RUNTIME_DIR={root}/run", ["run/pipewire-0"], true },
        { "XDG_RUNTIME_DIR={root}/run", ["run/pulse/native"], true },
        { "PIPEWIRE_RUNTIME_DIR={root}/pw", ["pw/pipewire-0"], true },
        { "XDG_RUNTIME_DIR={root}/run;PIPEWIRE_REMOTE=studio", ["run/pipewire-0"], false },
        { "XDG_RUNTIME_DIR={root}/run;PIPEWIRE_REMOTE=studio", ["run/studio"], true },
        { "PULSE_RUNTIME_PATH={root}/pulse", ["pulse/native"], true },
        { "", ["system-pulse"], true },
        { "PULSE_SERVER=tcp:speakers", [], true },
        { "SDL_AUDIO_DRIVER=disk", [], true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Sound_is_asked_for_only_where_a_server_or_a_playback_device_is(string variables, string[] files, bool found)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }

        Assert.Equal(found, SoundOutput.Found(Environment(variables.Replace("{root}", root, StringComparison.Ordinal)), Path.Combine(root, "snd"), Path.Combine(root, "system-pulse")));
    }

    /// <summary>An environment of NAME=value pairs separated by semicolons; every other variable is unset.</summary>
    private static Func<string, string?> Environment(string variables)
    {
        var values = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        return name => values.GetValueOrDefault(name);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
