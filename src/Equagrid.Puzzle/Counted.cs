using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>
/// A count with the words that follow it, which agree with it: "1 value was", "2 values were", "1 DAY".
/// Every message that counts something says it through here. The engine, which knows no puzzle,
/// compiles this file too, as its own internal copy, for its messages.
/// </summary>
#if PUZZLE_TEXT_INTERNAL
internal
#else
public
#endif
static class Counted
{
    /// <summary><paramref name="count"/> in decimal, then <paramref name="one"/> when it is 1, else <paramref name="many"/>.</summary>
    public static string Of(long count, string one, string many) => count.ToString(CultureInfo.InvariantCulture) + " " + (count == 1 ? one : many);
}
