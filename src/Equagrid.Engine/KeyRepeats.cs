namespace Equagrid.Engine;

/// <summary>
/// Tells the keyboard's own repeats of a held key from separate presses. A platform may take a
/// release followed soon by a press of the same key for a repeat (SDL's X11 backend does when they
/// come within 2 ms, and drops the release), which loses the second of two quick presses, as input
/// sent by a program, a remote desktop or a loaded display server brings them. A held key starts
/// repeating only after a delay and then repeats at most 255 times a second, so a press reported as
/// a repeat sooner than that after the key's last press is a press of its own. The times are the
/// platform's, in nanoseconds.
/// </summary>
public sealed class KeyRepeats
{
    /// <summary>The shortest time before a held key first repeats: no desktop lets it be shorter.</summary>
    public const ulong ShortestDelayNanoseconds = 100_000_000;

    /// <summary>The shortest time between two repeats of a held key.</summary>
    public const ulong ShortestIntervalNanoseconds = 3_900_000;

    private readonly Dictionary<int, (ulong At, bool Repeat)> lastPress = [];

    /// <summary>Whether a press of <paramref name="key"/> at <paramref name="nanoseconds"/>, which the
    /// platform <paramref name="reportedRepeat"/> or not, repeats a held key.</summary>
    public bool IsRepeat(int key, ulong nanoseconds, bool reportedRepeat)
    {
        var tooSoon = lastPress.TryGetValue(key, out var last) && nanoseconds >= last.At
            && nanoseconds - last.At < (last.Repeat ? ShortestIntervalNanoseconds : ShortestDelayNanoseconds);
        var repeat = reportedRepeat && !tooSoon;
        lastPress[key] = (nanoseconds, repeat);
        return repeat;
    }
}
