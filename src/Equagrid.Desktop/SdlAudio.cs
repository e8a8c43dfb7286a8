using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// One-shot sounds on the default playback device: every play gets its own audio stream bound to the
/// device, so sounds overlap and SDL mixes them; a stream is let go once it has played out. Without a
/// device, or on a machine with nowhere to play sound (<see cref="SoundOutput"/>), the game stays silent.
/// </summary>
internal sealed unsafe class SdlAudio : IAudioOutput, IDisposable
{
    private readonly List<nint> playing = [];
    private SDL_AudioDeviceID device;

    public bool NoDevice { get; private set; }

    /// <summary>Opens the default playback device; until then, and without one, sounds are dropped.</summary>
    public void Open(Log log)
    {
        NoDevice = true;
        if (!SoundOutput.Found())
        {
            log.Warning("No sound device or sound server found; the game is silent.");
            return;
        }

        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log.Warning($"No audio ({SDL_GetError()}); the game is silent.");
            return;
        }

        device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            log.Warning($"No audio device ({SDL_GetError()}); the game is silent.");
            return;
        }

        NoDevice = false;
    }

    public void PlayOneShot(SoundClip clip, float volume)
    {
        if (device == 0 || clip.Samples.Length == 0)
        {
            return;
        }

        ReleaseFinished();
        var format = new SDL_AudioSpec { format = BitConverter.IsLittleEndian ? SDL_AudioFormat.SDL_AUDIO_F32LE : SDL_AudioFormat.SDL_AUDIO_F32BE, channels = 1, freq = clip.SampleRate };
        var stream = SDL_CreateAudioStream(&format, &format);
        if (stream is null)
        {
            return;
        }

        SDL_SetAudioStreamGain(stream, volume);
        fixed (float* samples = clip.Samples)
        {
            SDL_PutAudioStreamData(stream, (IntPtr)samples, clip.Samples.Length * sizeof(float));
        }

        SDL_FlushAudioStream(stream);
        if (SDL_BindAudioStream(device, stream))
        {
            playing.Add((nint)stream);
        }
        else
        {
            SDL_DestroyAudioStream(stream);
        }
    }

    private void ReleaseFinished()
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var stream = (SDL_AudioStream*)playing[i];
            if (SDL_GetAudioStreamQueued(stream) == 0)
            {
                SDL_DestroyAudioStream(stream);
                playing.RemoveAt(i);
            }
        }
    }

    /// <summary>The longest the game waits for the sound device to close at its end.</summary>
    private static readonly TimeSpan CloseBound = TimeSpan.FromMilliseconds(100);

    /// <summary>Whether the device is closed, or was never open; false while its close still waits.</summary>
    public bool Closed { get; private set; } = true;

    /// <summary>
    /// Lets the sounds go and closes the device, waiting for it a tenth of a second at most: the device's
    /// thread notices the close only once its sound server next asks for sound, and for the first second
    /// or two after it opens PulseAudio may not ask at all, which held the game's end that long. A close
    /// still waiting is left to the process's end, which ends the connection all the same.
    /// </summary>
    public void Dispose()
    {
        foreach (var stream in playing)
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)stream);
        }

        playing.Clear();
        if (device == 0)
        {
            return;
        }

        var closing = device;
        device = 0;
        var thread = new Thread(() => SDL_CloseAudioDevice(closing)) { Name = "sound close", IsBackground = true };
        thread.Start();
        Closed = thread.Join(CloseBound);
    }
}
