/*
 * Plays levels in a headless game by pressing objects by name, then reads back labels, colours,
 * stored numbers, log lines and board state. Each test starts its own harness and disposes it, so
 * no test builds on another's progress. Pauses pass through Advance and Step, so a result that
 * comes after a delay is read only once enough time has been run. A square is pressed before a
 * chip, because the chip goes into the slot that the square selected.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Whole levels played as a player would, by pressing squares, chips and buttons by name.</summary>
public class PlayTests
{
    /// <summary>Selects the slot through <paramref name="square"/> and presses chip <paramref name="chip"/>.</summary>
    private static void Place(GameHarness game, string square, int chip)
    {
        // The order matters: a chip pressed while no slot is selected places nothing and raises
        // the user-guide alert instead.
        game.Press(square);
        game.Press("equa_" + chip);
    }

    [Fact]
    public void CrossingLevelSolvedToTheSuccessDialog()
    {
        // Levels count from zero here and from one on screen, so level 0 is reported as 1/100 and
        // the next one as LEVEL 2.
        using var game = GameHarness.Start(level: 0, coins: 120, data: null);
        Place(game, "cell_0_1", 0);
        Assert.Equal("+", game.CellText(0, 1));
        Assert.Equal(CellState.EXPOSED_BY_PLAYER, game.StateOf(0, 1));
        Assert.Equal(Common.initiallyExposedColor, game.CellTextColor(0, 0));
        // A used chip stays on the board but fades: its background drops to alpha 30 and its text
        // to alpha 100.
        Assert.Equal(new Color32(239, 239, 239, 30), game.ChipColor(0));
        Assert.Equal(new Color32(255, 255, 255, 100), game.ChipTextColor(0));
        Assert.True(game.Board.touchAllowed);

        // The second chip is the last one, so the level is won and the board locks at once, well
        // before the success dialog appears.
        Place(game, "cell_1_0", 1);
        Assert.Equal("X", game.CellText(1, 0));
        Assert.Contains("Game finished.", game.Log);
        Assert.False(game.Board.touchAllowed);

        // The two steps bracket the pause after a win: nothing shows at 2.9 seconds, and the
        // dialog is up at 3.1.
        game.Advance(2.9);
        Assert.False(game.IsShown("canvasSuccess"));
        game.Advance(0.2);
        Assert.Equal("CONGRATULATIONS!", game.TextOf("canvasSuccess/txtTitle"));
        Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", game.TextOf("canvasSuccess/txtContent"));
        // A completed level pays 5 coins, 120 + 5 = 125, and the stored level moves from 0 to 1
        // while the dialog is still open.
        Assert.Equal(125, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(1, game.Store.GetInt("CURR_EASY_LEVEL"));
        Assert.False(game.IsShown("canvasAlert"));

        game.Advance(0.1);
        Assert.True(game.IsShown("adInterstitial"));
        // The advertisement lies over the success dialog, so this press must not reach the rate
        // button and no page may open.
        game.Press("canvasSuccess/btnRate");
        Assert.Empty(game.Headless.Urls.Opened);
        game.Advance(2);
        game.Press("adInterstitial/btnClose");
        Assert.False(game.IsShown("adInterstitial"));

        // With the advertisement closed the same press gets through, and it leaves the dialog open
        // so that the player can still go on.
        game.Press("canvasSuccess/btnRate");
        Assert.Equal([Common.aUrl], game.Headless.Urls.Opened);
        Assert.True(game.IsShown("canvasSuccess"));

        game.Press("canvasSuccess/btnNext");
        game.Step();
        Assert.Equal("EASY: LEVEL 2", game.TextOf("txtLevel"));
        Assert.Equal(5, game.Board.equaLst.Count);
        // Eight presses were made in this test but only two clicks may sound, so the four presses
        // that placed chips and the one that was blocked must stay silent.
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
    }

    [Fact]
    public void FiveSlotLevelPlaysThroughItsCrossings()
    {
        using var game = GameHarness.Start(level: 1);
        Place(game, "cell_0_1", 0);
        Place(game, "cell_1_0", 1);
        Place(game, "cell_1_2", 2);
        Place(game, "cell_2_1", 3);
        // Four of the five chips are placed, so the board must still accept touches; it locks on
        // the fifth.
        Assert.True(game.Board.touchAllowed);
        Place(game, "cell_4_1", 4);

        Assert.True(game.Board.State.AllChipsUsed);
        game.Advance(3.1);
        Assert.True(game.IsShown("canvasSuccess"));
        // A square pressed under the success dialog must not select anything; -1 means that no
        // slot is selected.
        game.Press("cell_0_1");
        Assert.Equal(-1, game.Board.currSlotIndex);
    }

    /// <summary>
    /// Chip 2 goes into slot 1 and writes a 3 at (0,2), the square where slot 0 crosses it. Slot 0
    /// is then the wrong equation, so the slot that turns red is not the one the player filled.
    /// </summary>
    [Fact]
    public void WrongPlacementTurnsRedAndIsUndoneOnceAfterTheClose()
    {
        using var game = GameHarness.Start(level: 3);
        Place(game, "cell_1_2", 2);

        Assert.Equal("3", game.CellText(0, 2));
        Assert.Contains("Alert This equation !!!", game.Log);
        Assert.Equal(Common.ALERT_WRONG_EQUA_STR, game.TextOf("canvasAlert/txtContent"));
        Assert.Equal((int)Common.AlertType.WRONG_EQUA, game.Store.GetInt(Common.KEY_ALERT_TYPE));
        // The wrong-equation alert leaves touchAllowed true, unlike the guide alert and the
        // refused deletion, which lock the board until they are closed.
        Assert.True(game.Board.touchAllowed);
        game.Advance(0.1);
        Assert.All(game.SlotColors(0), c => Assert.Equal(Common.alertColor, c));

        // Both presses land before the delayed close has run, so the alert still shows after them.
        // The second must not start another undo, though it does sound its click.
        game.Press("canvasAlert/btnClose");
        game.Press("canvasAlert/btnClose");
        Assert.True(game.IsShown("canvasAlert"));
        game.Advance(0.1);

        Assert.False(game.IsShown("canvasAlert"));
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
        // IsUsed takes a chip number and FilledText a slot number: chip 2 is free again and slot 1
        // is empty.
        Assert.False(game.Board.State.IsUsed(2));
        Assert.Equal("", game.Board.State.FilledText(1));
        Assert.Equal("", game.CellText(0, 2));
        // The undo clears the crossing square but must leave the 4 at the far end of the column in
        // place.
        Assert.Equal("4", game.CellText(4, 2));
        Assert.All(game.SlotColors(0), c => Assert.Equal(Common.cellOriginalColor, c));
        Assert.True(game.Board.touchAllowed);
        Assert.Equal(new Color32(239, 239, 239, Common.EQUA_BG_ALPHA), game.ChipColor(2));

        // A further second gives anything left over from the second close press time to show
        // itself before play goes on.
        game.Advance(1);
        Assert.False(game.IsShown("canvasAlert"));
        // Chip 1 writes a 2 at (0,2), which also completes slot 0 as 1 + 2 = 3. Slot 0 then counts
        // as filled and chip 0 as used, although the player never pressed that chip.
        Place(game, "cell_1_2", 1);
        Assert.Contains("Double Fit at 0, equa: 1 + 2 = 3", game.Log);
        Assert.True(game.Board.State.IsUsed(0));
        Assert.Equal("1 + 2 = 3", game.Board.State.FilledText(0));
    }

    [Fact]
    public void MessagesForChipsThatCannotBePlaced()
    {
        using var game = GameHarness.Start(level: 1);

        // No slot is selected yet, so the chip has nowhere to go.
        game.Press("equa_0");
        Assert.Equal(Common.ALERT_USER_GUIDE, game.TextOf("canvasAlert/txtContent"));
        Assert.False(game.Board.touchAllowed);
        game.Press("canvasAlert/btnClose");
        Assert.True(game.Board.touchAllowed);

        game.Press("cell_0_1");
        game.Press("equa_4");
        Assert.Equal(Common.ALERT_NOT_FIT, game.TextOf("canvasAlert/txtContent"));
        Assert.Contains("Cannot fill in.", game.Log);
        game.Press("canvasAlert/btnClose");
        // The refusal keeps slot 0 selected and highlighted, so the player can try another chip
        // without pressing the square again.
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(Common.cellHighlightColor, c));

        // This fills slot 0, which is still selected, with chip 0. The next placement then offers
        // the same chip to another slot and must be refused as already used.
        game.Press("equa_0");
        Place(game, "cell_1_2", 0);
        Assert.Equal(Common.ALERT_FILLED_IN_ALREADY, game.TextOf("canvasAlert/txtContent"));
        Assert.Contains("filled in already.", game.Log);
    }

    /// <summary>
    /// The names cover a suffix that is no number, one beyond the chips, a negative one and one
    /// with an extra part. Each must be ignored without an alert, and without leaving the board
    /// locked or the selection lost.
    /// </summary>
    [Theory]
    [InlineData("equa_x")]
    [InlineData("equa_99")]
    [InlineData("equa_-1")]
    [InlineData("equa_0_1")]
    public void MalformedChipNameLeavesTheBoardUnlocked(string name)
    {
        using var game = GameHarness.Start(level: 1);
        // With a slot selected, the alert for a chip pressed without a selection cannot be what
        // the test meets.
        game.Press("cell_0_1");

        // The handler is called directly, so the name reaches it without an object of that name
        // being pressed.
        game.Board.EquaTouchedOn(name);

        Assert.True(game.Board.touchAllowed);
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.False(game.IsShown("canvasAlert"));
    }

    /// <summary>
    /// Slot 0 and the slot through (1,2) share the square (0,2). Deleting slot 0 empties (0,1) and
    /// (0,3) but keeps the 4, which the other slot still holds.
    /// </summary>
    [Fact]
    public void DeleteReleasesOnlySquaresNoOtherSlotHolds()
    {
        using var game = GameHarness.Start(level: 1);
        Place(game, "cell_0_1", 0);
        Place(game, "cell_1_2", 2);

        game.Press("cell_0_1");
        Assert.True(game.IsShown("btnDelete"));
        game.Press("btnDelete");
        Assert.Equal(["3", "", "4", "", "7"], Enumerable.Range(0, 5).Select(c => game.CellText(0, c)));
        Assert.False(game.Board.State.IsUsed(0));
        Assert.Equal("", game.Board.State.FilledText(0));
        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.False(game.IsShown("btnDelete"));
        Assert.Contains("Deleted.", game.Log);

        // Once the second slot goes too, nothing holds (0,2) and it empties. The 3 at (0,0) stays
        // with no chip placed at all, because the level itself shows it.
        game.Press("cell_1_2");
        game.Press("btnDelete");
        Assert.Equal("", game.CellText(0, 2));
        Assert.Equal("3", game.CellText(0, 0));
    }

    /// <summary>
    /// One chip in the crossing slot completes slot 0 as well, so slot 0 has no square of its own
    /// to give back. The deletion is refused, the equation and its chip stay as they were, and the
    /// selection is dropped.
    /// </summary>
    [Fact]
    public void DeleteOfASlotWhoseSquaresAreAllHeldIsRefused()
    {
        using var game = GameHarness.Start(level: 3);
        Place(game, "cell_1_2", 1);
        game.Press("cell_0_1");
        game.Press("btnDelete");

        Assert.Equal(Common.ALERT_DELETE_CROSSING_FIRST, game.TextOf("canvasAlert/txtContent"));
        Assert.Equal("1 + 2 = 3", game.Board.State.FilledText(0));
        Assert.True(game.Board.State.IsUsed(0));
        Assert.False(game.Board.touchAllowed);
        Assert.False(game.IsShown("btnDelete"));
        Assert.Equal(-1, game.Board.currSlotIndex);
        game.Press("canvasAlert/btnClose");
        Assert.True(game.Board.touchAllowed);
    }

    /// <summary>
    /// The price equals the balance, which checks the boundary: 50 coins are enough and leave
    /// exactly 0.
    /// </summary>
    [Fact]
    public void HintBoughtWithExactlyFiftyCoins()
    {
        using var game = GameHarness.Start(level: 1, coins: 50);
        game.Press("btnHint");
        Assert.Equal("NEED HELP ?", game.TextOf("canvasRequest/txtTitle"));
        Assert.Equal("COST 50 COINS TO SHOW ONE NUMBER/OPERATION.", game.TextOf("canvasRequest/txtContent"));
        Assert.False(game.Board.touchAllowed);
        // Distinct counts a square once even if the candidates name it more than once, so that one
        // hint lowers the count by exactly one.
        var hiddenBefore = game.Board.State.HintCandidates().Distinct().Count();

        game.Press("canvasRequest/btnAgree");

        Assert.Equal(0, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
        Assert.Equal(hiddenBefore - 1, game.Board.State.HintCandidates().Distinct().Count());
        var hinted = game.HintedSquare();
        Assert.Equal(Common.hintColor, game.CellTextColor(hinted.row, hinted.col));
        Assert.NotEqual("", game.CellText(hinted.row, hinted.col));
        Assert.Equal(1, game.Host.Tweens.Count);

        // With 0 coins left the same button opens the offer to earn coins. This game has no video
        // to show, so agreeing only logs that and leaves the dialog open.
        game.Press("btnHint");
        Assert.Equal("NOT ENOUGH COIN !", game.TextOf("canvasRequest/txtTitle"));
        game.Press("canvasRequest/btnAgree");
        Assert.Contains("No RewardAds available.", game.Log);
        Assert.True(game.IsShown("canvasRequest"));
        game.Press("canvasRequest/btnClose");
        Assert.True(game.Board.touchAllowed);
    }

    /// <summary>
    /// Index 99 is the hundredth and last level of the degree. Winning it must neither pay coins
    /// nor move the index to 100, so the next button loads the same level again.
    /// </summary>
    [Fact]
    public void LastLevelOfADegreeGivesNoCoinsAndReplays()
    {
        using var game = GameHarness.Start(level: 99, coins: 10);
        Place(game, "cell_0_1", 0);
        Place(game, "cell_1_0", 1);
        game.Advance(3.1);

        Assert.Equal("YOU'VE COMPLETED THE LEVEL 100/100 OF EASY", game.TextOf("canvasSuccess/txtContent"));
        Assert.Equal(10, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(99, game.Store.GetInt("CURR_EASY_LEVEL"));
        game.Press("canvasSuccess/btnNext");
        game.Step();
        Assert.Equal("EASY: LEVEL 100", game.TextOf("txtLevel"));
    }

    [Fact]
    public void SettingsPanelShowsCoinsAndItsWaysOut()
    {
        using var game = GameHarness.Start(level: 1, coins: 20);
        game.Press("btnSetting");
        Assert.Equal("20", game.TextOf("canvasSetting/txtTotalCoin"));
        Assert.False(game.Board.touchAllowed);
        // The open settings panel must keep the hint button from opening a second dialog over it.
        game.Press("btnHint");
        Assert.False(game.IsShown("canvasRequest"));

        game.Press("canvasSetting/btnMoreCoin");
        Assert.False(game.IsShown("canvasSetting"));
        Assert.Equal("WANT MORE COIN ?", game.TextOf("canvasRequest/txtTitle"));
        Assert.Equal((int)Common.RequestType.MORECOIN, game.Store.GetInt(Common.KEY_CURR_REQUEST));
        game.Press("canvasRequest/btnClose");
        Assert.True(game.Board.touchAllowed);

        // A chip is placed first so that the reset has something to undo; the coins must survive
        // it.
        Place(game, "cell_0_1", 0);
        game.Press("btnSetting");
        game.Press("canvasSetting/btnResetGame");
        game.Step();
        Assert.False(game.Board.State.IsUsed(0));
        Assert.Equal(20, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }
}
