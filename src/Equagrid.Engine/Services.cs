namespace Equagrid.Engine;

/// <summary>The host's clock: seconds since the game started.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>A clock that moves only when told to: the headless host's.</summary>
public sealed class FakeClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Integers drawn uniformly from min up to but excluding max.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A reproducible random source.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}

/// <summary>A sound: mono 32-bit float samples at a sample rate.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;
}

/// <summary>Plays sounds; a one-shot overlaps whatever is already playing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(SoundClip clip, float volume);

    /// <summary>True once the host has looked for a device to play on and found none: every sound is
    /// dropped, whatever the player chose.</summary>
    bool NoDevice { get; }
}

/// <summary>
/// The system's text entry and clipboard. While <see cref="Active"/>, the host delivers what the
/// player types as text (<see cref="Input.TextTyped"/>), through the system's input method where it
/// has one; the clipboard is read and written as plain text.
/// </summary>
public interface ITextInput
{
    bool Active { get; set; }

    /// <summary>The clipboard's text, or null when it holds none or cannot be read.</summary>
    string? ReadClipboard();

    /// <summary>False when the system would not take the text.</summary>
    bool WriteClipboard(string text);
}

/// <summary>A clipboard in memory and text typed only by the test: the headless host's.</summary>
public sealed class MemoryTextInput : ITextInput
{
    public bool Active { get; set; }

    public string? Clipboard { get; set; }

    public string? ReadClipboard() => Clipboard;

    public bool WriteClipboard(string text)
    {
        Clipboard = text;
        return true;
    }
}

/// <summary>Work done off the frame loop, its result handed to the main thread: work someone waits
/// for, and work ahead, which nobody asked for yet and which runs beside the frame loop, in turn.</summary>
public interface IBackgroundWork
{
    /// <summary>Runs <paramref name="work"/> away from the frame loop and then <paramref name="done"/> with its
    /// result (or the exception it threw) on the main thread, at the start of a frame.</summary>
    void Run<T>(Func<T> work, Action<T?, Exception?> done);

    /// <summary>The same for work nobody waits for yet: it runs after the work ahead asked for before it,
    /// one piece at a time, and never holds back the frame loop or <see cref="Run"/>.</summary>
    void RunAhead<T>(Func<T> work, Action<T?, Exception?> done);
}

/// <summary>The thread pool's workers for work someone waits for, and one thread of its own for work
/// ahead, below the others' priority where the system honours a thread's (Windows and macOS; Linux
/// schedules it as any other): the desktop's way.</summary>
public sealed class PoolWork(GameHost host) : IBackgroundWork
{
    private readonly Queue<Action> ahead = new();
    private bool aheadRunning;

    public void Run<T>(Func<T> work, Action<T?, Exception?> done) => Task.Run(() => Complete(work, done));

    public void RunAhead<T>(Func<T> work, Action<T?, Exception?> done)
    {
        lock (ahead)
        {
            ahead.Enqueue(() => Complete(work, done));
            if (aheadRunning)
            {
                return;
            }

            aheadRunning = true;
        }

        new Thread(RunAheadInTurn) { Name = "work ahead", IsBackground = true, Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>The work ahead, in the order it was asked for, until none is left. After each piece the
    /// youngest objects are collected: a level made leaves megabytes of garbage at once, which the
    /// collector's own budget would keep until far later, so the next piece and the frames take that
    /// memory again instead of more of it.</summary>
    private void RunAheadInTurn()
    {
        while (true)
        {
            Action next;
            lock (ahead)
            {
                if (!ahead.TryDequeue(out next!))
                {
                    aheadRunning = false;
                    return;
                }
            }

            next();
            GC.Collect(0);
        }
    }

    private void Complete<T>(Func<T> work, Action<T?, Exception?> done)
    {
        try
        {
            var result = work();
            host.Post(() => done(result, null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            host.Post(() => done(default, e));
        }
    }
}

/// <summary>The work done at the start of the next frame, on the main thread: the headless host's,
/// whose frames then follow each other the same way in every run. Work ahead waits until the test
/// gives it its turn (<see cref="RunAheadNextFrame"/>), so a test says when it has run.</summary>
public sealed class NextFrameWork(GameHost host) : IBackgroundWork
{
    private readonly List<Action> ahead = [];

    public void Run<T>(Func<T> work, Action<T?, Exception?> done) => host.Post(() =>
    {
        T result;
        try
        {
            result = work();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            done(default, e);
            return;
        }

        done(result, null);
    });

    public void RunAhead<T>(Func<T> work, Action<T?, Exception?> done) => ahead.Add(() => Run(work, done));

    /// <summary>Work ahead asked for so far, waiting for its turn.</summary>
    public int AheadWaiting => ahead.Count;

    /// <summary>Gives the work ahead asked for so far its turn: it runs at the start of the next frame, in order.</summary>
    public void RunAheadNextFrame()
    {
        var turn = ahead.ToArray();
        ahead.Clear();
        foreach (var run in turn)
        {
            run();
        }
    }
}

/// <summary>
/// The player's options that the host carries out and keeps for the next run (the desktop keeps them
/// with the window, in its state file beside the store): whether the game fills the screen, whether
/// it makes sounds, and the name of the palette the board is drawn in.
/// </summary>
public interface IPlayerOptions
{
    /// <summary>Whether the game fills its display; setting it switches at once.</summary>
    bool Fullscreen { get; set; }

    bool Sound { get; set; }

    /// <summary>The palette's name; null until one is chosen.</summary>
    string? Palette { get; set; }
}

/// <summary>Options kept in memory, as the headless host keeps them: each change is counted.</summary>
public sealed class MemoryPlayerOptions : IPlayerOptions
{
    private bool fullscreen;
    private bool sound = true;
    private string? palette;

    /// <summary>How many times an option was set.</summary>
    public int Changes { get; private set; }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value);
    }

    public bool Sound
    {
        get => sound;
        set => Set(ref sound, value);
    }

    public string? Palette
    {
        get => palette;
        set => Set(ref palette, value);
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Changes++;
    }
}

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the platform could not hand the address to a browser.</summary>
    bool Open(string url);
}

/// <summary>Text resources by path, such as "Data/EASY/lst_0".</summary>
public interface IResourceProvider
{
    /// <summary>The text at <paramref name="path"/>, or null with why not, worded to follow the
    /// resource's name ("does not exist", "is not UTF-8 text").</summary>
    string? LoadText(string path, out string problem);

    /// <summary>The file a resource is read from, for messages about its content; null for a resource
    /// that is part of the game itself.</summary>
    string? FileOf(string path);

    /// <summary>The text at <paramref name="path"/>, or null when there is none.</summary>
    string? LoadText(string path) => LoadText(path, out _);
}

/// <summary>Text resources from files under a folder: the resource "Data/EASY/lst_0" with the prefix
/// "Data/" is the file "EASY/lst_0" of the folder. Paths that would leave the folder are refused, and
/// only regular files of at most 1 MB are read, so a pipe or a device never hangs the game.</summary>
public sealed class DirectoryResources(string root, string prefix = "") : IResourceProvider
{
    /// <summary>A level is a few kilobytes; a file near this size is not one.</summary>
    public const int SizeLimit = PlainFile.Megabyte;

    public string? LoadText(string path, out string problem)
    {
        var full = FileOf(path);
        if (full is null)
        {
            problem = "is not a resource of the game";
            return null;
        }

        var bytes = PlainFile.Read(full, SizeLimit, out problem);
        if (bytes is null)
        {
            return null;
        }

        var text = ReadStrictUtf8(bytes);
        problem = text is null ? "is not UTF-8 text" : "";
        return text;
    }

    public string? FileOf(string path)
    {
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var relative = path[prefix.Length..];
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Split('/', '\\').Any(p => p is ".." or "." or ""))
        {
            return null;
        }

        return Path.Combine(root, relative);
    }

    /// <summary>The bytes as text, or null when they are not UTF-8 text.</summary>
    public static string? ReadStrictUtf8(byte[] bytes)
    {
        try
        {
            var text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            return text.Contains('\0', StringComparison.Ordinal) ? null : text;
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
    }
}

/// <summary>Text resources embedded in an assembly under logical names equal to their paths.</summary>
public sealed class EmbeddedResources(System.Reflection.Assembly assembly) : IResourceProvider
{
    public string? LoadText(string path, out string problem)
    {
        using var stream = assembly.GetManifestResourceStream(path);
        if (stream is null)
        {
            problem = "does not exist";
            return null;
        }

        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var text = DirectoryResources.ReadStrictUtf8(buffer.ToArray());
        problem = text is null ? "is not UTF-8 text" : "";
        return text;
    }

    public string? FileOf(string path) => null;
}

/// <summary>A one-shot audio player on an object, as a sound source in a scene.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(SoundClip clip, float volumeScale = 1f) => Host.Audio.PlayOneShot(clip, Volume * volumeScale);
}
