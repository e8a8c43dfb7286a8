/*
 * Starts a level under a named palette, plays a few presses and compares single squares with the
 * colours that palette defines. Look gathers background, token colour, outline and stripes into
 * one tuple, so each comparison also catches a mark left on or a colour not restored. The theories
 * repeat the same play for the three palettes and take their expected values from the palette
 * itself.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The squares as each palette draws them, with the marks that tell the slot states without colour.</summary>
public class PaletteTests
{
    private static GameHarness Start(string palette, int level, int coins = 0) =>
        GameHarness.Start(level: level, coins: coins, options: new GameOptions { Palette = Palette.Named(palette)! });

    /// <summary>
    /// Both marks are children of the square even when not shown, so ActiveSelf tells their state;
    /// a square without an object, image or label would throw here.
    /// </summary>
    private static (Color32 Square, Color32 Token, bool Outline, bool Stripes) Look(GameHarness game, int row, int col)
    {
        var square = game.Board.mapInfo[row, col].cellObj!;
        return (square.Image!.Color, square.Label!.Color, square.FindChild(SquareLook.SelectedMark)!.ActiveSelf, square.FindChild(SquareLook.WrongMark)!.ActiveSelf);
    }

    [Fact]
    public void TheClassicPaletteIsTheGamesOwnColoursAndTheDefault()
    {
        var classic = Palette.Classic;
        Assert.Equal(
            (Common.cellOriginalColor, Common.cellHighlightColor, Common.alertColor, Common.initiallyExposedColor, Common.hintColor),
            (classic.Normal, classic.Selected, classic.Wrong, classic.InitialToken, classic.HintToken));
        // Null means that tokens on a marked square keep their own colour, which is why the tests
        // below fall back with ?? to the initial or hint colour.
        Assert.Null(classic.MarkedToken);
        Assert.Same(classic, new GameOptions().Palette);
        Assert.Equal(["classic", "colorblind", "high-contrast"], Palette.All.Select(p => p.Name));
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("colorblind")]
    [InlineData("high-contrast")]
    public void ASelectedSlotIsOutlinedAndItsTokensTakeThePalettesColourOnIt(string name)
    {
        var palette = Palette.Named(name)!;
        using var game = Start(name, level: 1, coins: 50);
        Assert.Equal((palette.Normal, palette.InitialToken, false, false), Look(game, 0, 0));

        // The slot through this square also holds (0, 0) but not (4, 0), so the two squares looked
        // at show the change and its limit.
        game.Press("cell_0_1");
        var marked = palette.MarkedToken;
        Assert.Equal((palette.Selected, marked ?? palette.InitialToken, true, false), Look(game, 0, 0));
        Assert.Equal((palette.Normal, palette.InitialToken, false, false), Look(game, 4, 0));

        // A hint that lands in the selected slot shows its token in the colour tokens take there.
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        var hinted = game.HintedSquare();
        var onSlot = GameScene.SlotContains(game.Board.equaLst[0].cells, hinted);
        // The hint may land inside or outside the slot, so the expected colour follows from where
        // it fell. The ?? binds tighter than the conditional: on the slot it is the marked colour,
        // or the hint colour if there is none.
        Assert.Equal(onSlot ? marked ?? palette.HintToken : palette.HintToken, Look(game, hinted.row, hinted.col).Token);

        game.Press("cell_0_1");
        Assert.Equal((palette.Normal, palette.InitialToken, false, false), Look(game, 0, 0));
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("colorblind")]
    [InlineData("high-contrast")]
    public void AWrongSlotIsStripedUntilThePlacementIsTakenBack(string name)
    {
        var palette = Palette.Named(name)!;
        using var game = Start(name, level: 3);
        game.Press("cell_1_2");
        game.Press("equa_2");
        game.Advance(0.1);

        // The outline is gone although the slot was selected for the placement: a wrong slot
        // carries stripes alone.
        Assert.Equal((palette.Wrong, palette.MarkedToken ?? palette.InitialToken, false, true), Look(game, 0, 0));
        // Closing the alert takes the placement back, and after a short advance the square must
        // look as it did at the start.
        game.Press("canvasAlert/btnClose");
        game.Advance(0.1);
        Assert.Equal((palette.Normal, palette.InitialToken, false, false), Look(game, 0, 0));
    }
}
