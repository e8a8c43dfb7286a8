using System.Globalization;
using System.Text;

namespace Equagrid.Puzzle;

/// <summary>
/// Text from a file or a player, made safe to quote in a message: control and format characters
/// (escape sequences, line breaks, a byte order mark, zero-width marks) are written as \uXXXX, and a
/// quoted piece is cut to a readable length.
/// </summary>
public static class OutsideText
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
