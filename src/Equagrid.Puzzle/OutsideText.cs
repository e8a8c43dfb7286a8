using System.Globalization;
using System.Text;

namespace Equagrid.Puzzle;

/// <summary>
/// Text from a file, a player or the command line, made safe to show in a line of the log, of
/// standard error or of the screen: control and format characters (escape sequences that would
/// drive a terminal, line breaks that would forge a second line, a byte order mark, zero-width
/// marks) are written as \uXXXX, and a quoted piece is cut to a readable length. The engine, which
/// knows no puzzle, compiles this file too, as its own internal copy, for its log.
/// </summary>
#if PUZZLE_TEXT_INTERNAL
internal
#else
public
#endif
static class OutsideText
{
    /// <summary>Whether a character would act on a terminal or hide itself in a line, rather than show.</summary>
    public static bool IsInvisible(char c) => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary><paramref name="text"/> with every invisible character written as \uXXXX.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(IsInvisible))
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (IsInvisible(c))
            {
                escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>A piece of outside text in double quotes, escaped and cut after <paramref name="longest"/>
    /// characters with "...".</summary>
    public static string Quote(string text, int longest = 40) =>
        "\"" + Escape(text.Length > longest ? text[..longest] + "..." : text) + "\"";
}
