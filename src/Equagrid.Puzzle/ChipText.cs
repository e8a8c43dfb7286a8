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
