namespace Equagrid.Puzzle;

/// <summary>
/// How wide a chip's text is drawn, in thousandths of the glyph height of the game's font (DejaVu Sans
/// Bold), counted in whole numbers. The generator keeps only equations whose text the narrowest chips
/// of a degree draw legibly. The advances are frozen with the generator, so that a level made from
/// its seed never changes with the game's font or layout; the level tool's tests hold them to the
/// game's own text measure.
/// </summary>
public static class ChipText
{
    /// <summary>The advance of each character a chip text is made of; any other counts as "?".</summary>
    public static int Advance(char c) => c switch
    {
        ' ' => 299,
        '+' or '=' => 720,
        '-' => 357,
        '/' => 314,
        'x' => 554,
        >= '0' and <= '9' => 598,
        _ => 498,
    };

    /// <summary>The width of the chip text of <paramref name="tokens"/> (<see cref="Tokens.Format"/>), counted
    /// without writing it: a number's digits, an operator with a blank on each side.</summary>
    public static int Width(ReadOnlySpan<int> tokens)
    {
        var sum = 0;
        foreach (var token in tokens)
        {
            if (Tokens.IsOperator(token))
            {
                sum += (2 * Advance(' ')) + Advance(Tokens.Text(token)[0]);
                continue;
            }

            var digits = 1;
            for (var rest = token / 10; rest > 0; rest /= 10)
            {
                digits++;
            }

            sum += digits * Advance('0');
        }

        return sum;
    }

    public static int Width(string text)
    {
        var sum = 0;
        foreach (var c in text)
        {
            sum += Advance(c);
        }

        return sum;
    }
}
