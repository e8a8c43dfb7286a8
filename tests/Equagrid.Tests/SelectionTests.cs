/*
 * Drives the board by pressing squares (cell_row_col) and chips (equa_i), then checks the selected
 * slot, the colours and the delete button. Most tests need some slots filled first and get there
 * through PlaceOwn, which selects a slot by a square no other slot shares. The choice between two
 * crossing slots is tested directly on GameScene.ChooseSlotAt with the board's state, without a
 * touch.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Selecting slots on the crossing level: slot 0 "3 + 4 = 7" (row 0), slot 1 "3 x 2 = 6"
/// (column 0), slot 2 "4 + 1 = 5" (column 2), slot 3 "2 + 1 = 3" (row 2), slot 4 "6 - 5 = 1" (row 4).</summary>
public class SelectionTests
{
    private static readonly Color32 Green = Common.cellHighlightColor;
    private static readonly Color32 White = Common.cellOriginalColor;

    [Fact]
    public void TouchSelectsReleasesAndMoves()
    {
        using var game = GameHarness.Start(level: 1);

        game.Press("cell_0_1");
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(Green, c));
        // Square (1, 0) belongs to slot 1, which meets slot 0 only at (0, 0), so it must stay
        // white.
        Assert.Equal(White, game.CellColor(1, 0));
        // No chip is used yet, so selecting an empty slot lights all five.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(Common.strBgHighLightColor, game.ChipColor(i));
            Assert.Equal(Common.strHighLightColor, game.ChipTextColor(i));
        }

        game.Press("cell_2_1");
        Assert.Equal(3, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(White, c));
        Assert.All(game.SlotColors(3), c => Assert.Equal(Green, c));

        // A second touch on the selected slot releases it; no selection means both index -1 and
        // CellPos.None.
        game.Press("cell_2_1");
        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.Equal(CellPos.None, game.Board.currCell);
        Assert.All(game.SlotColors(3), c => Assert.Equal(White, c));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(new Color32(239, 239, 239, Common.EQUA_BG_ALPHA), game.ChipColor(i));
            Assert.Equal(Common.strOriginalColor, game.ChipTextColor(i));
        }
    }

    /// <summary>Places chip i into slot i through the square of that slot alone, as the player does.</summary>
    private static void PlaceOwn(GameHarness game, int chip)
    {
        // A crossing square might select the other slot, so this takes the first square that
        // exactly one slot contains: in slot 0, (0, 0) is shared with slot 1, so (0, 1) is
        // pressed. Chip i is the answer of slot i, which is why one index serves for both.
        var own = game.Board.equaLst[chip].cells.First(p => game.Board.equaLst.Count(e => e.cells.Contains(p)) == 1);
        game.Press($"cell_{own.row}_{own.col}");
        game.Press("equa_" + chip);
        Assert.True(game.Board.State.IsUsed(chip));
    }

    /// <summary>
    /// Square (0, 2) is shared by slots 0 and 2, square (2, 0) by slots 1 and 3. With no chip used
    /// the first of the pair is expected; once one chip is used the other slot is, whether its
    /// index is higher or lower.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 2, 0)]
    [InlineData(new[] { 0 }, 0, 2, 2)]
    [InlineData(new[] { 3 }, 2, 0, 1)]
    [InlineData(new[] { 1 }, 2, 0, 3)]
    public void CrossingSquarePrefersAFreeChip(int[] used, int row, int col, int expected)
    {
        using var game = GameHarness.Start(level: 1);
        foreach (var chip in used)
        {
            PlaceOwn(game, chip);
        }

        Assert.Equal(expected, GameScene.ChooseSlotAt(game.Board.State, new CellPos(row, col)));
    }

    [Fact]
    public void CrossingWithBothChipsUsedDrawsEitherSlot()
    {
        using var game = GameHarness.Start(level: 1, seed: 3);
        PlaceOwn(game, 0);
        PlaceOwn(game, 2);

        var picks = Enumerable.Range(0, 200).Select(_ => GameScene.ChooseSlotAt(game.Board.State, new CellPos(0, 2))).ToList();

        Assert.All(picks, p => Assert.True(p is 0 or 2));
        // An even draw gives about 100 of 200 with a standard deviation near 7, so 70 to 130
        // allows for chance but fails a choice that leans to one slot.
        Assert.InRange(picks.Count(p => p == 0), 70, 130);
        // No equation passes through (1, 1), and -1 stands for no slot.
        Assert.Equal(-1, GameScene.ChooseSlotAt(game.Board.State, new CellPos(1, 1)));
    }

    [Fact]
    public void FilledSlotShowsTheDeleteButton()
    {
        using var game = GameHarness.Start(level: 1);
        PlaceOwn(game, 1);

        // PlaceOwn pressed this same square, so the placement must have cleared the selection for
        // this touch to select again. A filled slot offers the delete button and leaves the chips
        // unlit.
        game.Press("cell_1_0");
        Assert.True(game.IsShown("btnDelete"));
        Assert.Equal(Common.EQUA_BG_ALPHA, game.ChipColor(0).a);

        game.Press("cell_2_1");
        Assert.False(game.IsShown("btnDelete"));
        Assert.Equal(Common.strBgHighLightColor, game.ChipColor(0));

        // The equals sign of slot 1: any square of a filled slot brings the button back, not just
        // the one it was filled through.
        game.Press("cell_3_0");
        Assert.True(game.IsShown("btnDelete"));
        Assert.Equal(new Color32(239, 239, 239, Common.EQUA_BG_ALPHA), game.ChipColor(0));

        game.Press("cell_3_0");
        Assert.False(game.IsShown("btnDelete"));
        Assert.Equal(-1, game.Board.currSlotIndex);
    }

    [Fact]
    public void LockedBoardAndStrayNamesChangeNothing()
    {
        using var game = GameHarness.Start(level: 1);
        var lines = game.Headless.LogLines.Lines.Count;

        game.Board.touchAllowed = false;
        game.Press("cell_0_1");
        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.Equal(lines, game.Headless.LogLines.Lines.Count);

        game.Board.touchAllowed = true;
        // In turn: a square outside all slots, too few parts, too many, a part that is no number,
        // and two positions off the board. They go straight to CellTouchedOn, so its own parsing
        // and range checks are what is tested.
        foreach (var name in new[] { "cell_1_1", "cell_0", "cell_0_1_2", "cell_x_1", "cell_-1_0", "cell_99_99" })
        {
            game.Board.CellTouchedOn(name);
        }

        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(White, c));
    }

    [Fact]
    public void PressUnderADialogNeverReachesTheBoard()
    {
        using var game = GameHarness.Start(level: 1);
        // The dialog is opened directly and the presses go through the input, which has to stop
        // them; the empty list of sounds shows that no button reacted either.
        Screens.GameFace.Inst!.canvasAlert!.SetActive(true);

        game.Press("cell_0_1");
        game.Press("equa_0");

        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(White, c));
        Assert.Empty(game.Headless.Audio.Played);
    }
}
