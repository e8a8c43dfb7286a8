namespace Equagrid.Screens;

/// <summary>
/// Finding a chip on the board by typing the start of its text: digits and the operators + - x / =
/// ("*" counts as "x"; blanks and anything else are passed over) make up what is typed, which a pause
/// of <see cref="PauseSeconds"/> starts anew and Backspace takes back a character at a time. A chip's
/// text matches when it begins with what is typed, its blanks left out. The game's clock times it.
/// </summary>
public sealed class ChipSearch
{
    /// <summary>A pause this long after the last character typed starts the search anew.</summary>
    public const double PauseSeconds = 1;

    private string typed = "";
    private double lastAt = double.NegativeInfinity;

    /// <summary>What is typed, while it has not lapsed; empty otherwise.</summary>
    public string Typed(double now) => now - lastAt < PauseSeconds ? typed : "";

    /// <summary>Adds the characters of <paramref name="text"/> that a chip's text can hold, anew after a
    /// pause; false when it holds none, and nothing changed.</summary>
    public bool Add(string text, double now)
    {
        var kept = new string([.. text.Select(c => c == '*' ? 'x' : char.ToLowerInvariant(c)).Where(c => char.IsAsciiDigit(c) || c is '+' or '-' or 'x' or '/' or '=')]);
        if (kept.Length == 0)
        {
            return false;
        }

        typed = Typed(now) + kept;
        lastAt = now;
        return true;
    }

    /// <summary>Takes back the last character typed; false when nothing typed stands, and nothing changed.</summary>
    public bool TakeBack(double now)
    {
        if (Typed(now).Length == 0)
        {
            return false;
        }

        typed = typed[..^1];
        lastAt = now;
        return true;
    }

    /// <summary>Forgets what is typed; false when nothing typed stood.</summary>
    public bool Clear(double now)
    {
        var had = Typed(now).Length > 0;
        typed = "";
        lastAt = double.NegativeInfinity;
        return had;
    }

    /// <summary>Whether a chip's text begins with <paramref name="start"/>, its blanks left out.</summary>
    public static bool Begins(string chipText, string start) =>
        chipText.Replace(" ", "", StringComparison.Ordinal).StartsWith(start, StringComparison.Ordinal);
}
