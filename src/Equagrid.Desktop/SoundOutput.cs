namespace Equagrid.Desktop;

/// <summary>
/// Whether a Linux machine has anywhere to play sound before SDL's audio is asked to find it: SDL
/// tries each sound system in turn, and the libraries of those that are not there print lines of
/// their own on standard error (ALSA's "cannot find card", PipeWire's missing configuration). A
/// machine with no sound server and no ALSA playback device is silent without asking; one where the
/// player names SDL's audio driver is always asked. Other systems always have their own sound.
/// </summary>
public static class SoundOutput
{
    /// <summary>Where ALSA's device files are.</summary>
    public const string AlsaDeviceFolder = "/dev/snd";

    /// <summary>PulseAudio's socket when it runs for the whole system.</summary>
    public const string SystemPulseSocket = "/run/pulse/native";

    /// <summary>Whether this machine may play sound.</summary>
    public static bool Found() =>
        !OperatingSystem.IsLinux() || Found(Environment.GetEnvironmentVariable, AlsaDeviceFolder, SystemPulseSocket);

    /// <summary>Whether a Linux machine with this environment and these places may play sound: a
    /// driver named in SDL_AUDIO_DRIVER, a PulseAudio server named in PULSE_SERVER, the socket of a
    /// PipeWire or PulseAudio server, or an ALSA playback device (pcmC0D0p and the like).</summary>
    public static bool Found(Func<string, string?> environment, string alsaDevices, string systemPulseSocket)
    {
        string? Variable(string name) => environment(name) is { Length: > 0 } value ? value : null;
        if (Variable("SDL_AUDIO_DRIVER") is not null || Variable("PULSE_SERVER") is not null)
        {
            return true;
        }

        var runtime = Variable("XDG_RUNTIME_DIR");
        var pipeWire = Variable("PIPEWIRE_REMOTE") ?? "pipewire-0";
        string?[] sockets =
        [
            Path.IsPathRooted(pipeWire) ? pipeWire : null,
            Variable("PIPEWIRE_RUNTIME_DIR") is { } pipeWireFolder ? Path.Combine(pipeWireFolder, pipeWire) : null,
            runtime is null ? null : Path.Combine(runtime, pipeWire),
            Variable("PULSE_RUNTIME_PATH") is { } pulseFolder ? Path.Combine(pulseFolder, "native") : null,
            runtime is null ? null : Path.Combine(runtime, "pulse", "native"),
            systemPulseSocket,
        ];
        if (sockets.Any(socket => socket is not null && Path.Exists(socket)))
        {
            return true;
        }

        try
        {
            return Directory.Exists(alsaDevices) && Directory.EnumerateFileSystemEntries(alsaDevices, "pcmC*D*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A device folder that cannot be listed may still hold devices: let SDL look.
            return true;
        }
    }
}
