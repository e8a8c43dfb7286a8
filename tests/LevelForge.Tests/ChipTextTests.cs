/*
 * Holds the generator's own chip text widths against the game's TextMetrics and layout, first
 * character by character, then as the widest text allowed for each degree. If the two drift apart,
 * the generator could make chips that the game draws too small to read.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace LevelForge.Tests;

/// <summary>The generator's frozen measure of chip texts agrees with the game's text measure and layout.</summary>
public class ChipTextTests
{
    [Fact]
    public void EachCharacterOfAChipTextAdvancesAsTheGameMeasuresIt()
    {
        foreach (var c in " +-/x=0123456789?")
        {
            Assert.Equal(TextMetrics.Width(c.ToString(), 1000f), ChipText.Advance(c));
        }
    }

    [Fact]
    public void TheWidestChipTextOfEachDegreeIsTheWidestItsNarrowestChipsDrawLegibly()
    {
        foreach (var profile in DegreeProfile.All)
        {
            var chipWidth = ScreenFit.ChipWidthFor(profile.Slots.Most, 14);
            for (var a = 1; a <= 999; a += 7)
            {
                for (var b = 1; b <= 9999; b += 97)
                {
                    int[] tokens = [a, Tokens.Plus, b, Tokens.Times, a, Tokens.EqualsSign, b];
                    var text = Tokens.Format(tokens);
                    // Legible by the game's layout must equal within the limit, both ways: a limit
                    // too strict fails as surely as one too loose.
                    var legible = Templates.ChipTextPixelHeight(text, chipWidth) >= ScreenFit.MinTextHeight;
                    Assert.Equal(ChipText.Width(text), ChipText.Width(tokens));
                    Assert.True(legible == (ChipText.Width(text) <= profile.WidestChipText), $"{profile.Folder}: \"{text}\"");
                }
            }
        }
    }
}
