using System.Globalization;
using System.Text;

namespace Equagrid.Engine;

/// <summary>
/// Outside text made safe to show in a line of the log, of standard error or of the screen: control
/// characters (escape sequences that would drive a terminal, line breaks that would forge a second
/// line) and characters that show nothing (a byte order mark, zero-width marks, line separators) are
/// written as \uXXXX, and a quoted piece is cut to a readable length.
/// </summary>
public static class Printable
{
    /// <summary><paramref name="text"/> with every control character written as \uXXXX.</summary>
    public static string Escape(string text)
    {
        var plain = true;
        foreach (var c in text)
        {
            plain &= !IsInvisible(c);
        }

        if (plain)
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

    private static bool IsInvisible(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>A piece of outside text in double quotes, escaped and cut after <paramref name="longest"/>
    /// characters with "...".</summary>
    public static string Quote(string text, int longest = 40) =>
        "\"" + Escape(text.Length > longest ? text[..longest] + "..." : text) + "\"";
}
