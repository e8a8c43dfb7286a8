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

    public void Dispose()
    {
        foreach (var stream in playing)
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)stream);
        }

        playing.Clear();
        if (device != 0)
        {
            SDL_CloseAudioDevice(device);
        }
    }
}
