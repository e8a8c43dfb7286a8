namespace Equagrid.Tests;

/// <summary>The board's rules on the board state alone, without a scene: what fits, what a placement
/// exposes and fills by itself, what a delete hides or refuses, the take-back, hints and restart.</summary>
public class BoardStateTests
{
    /// <summary>Five slots: 3 + 4 = 7 across the top (slot 0), 3 x 2 = 6 down the left (1), 4 + 1 = 5 down
    /// the middle (2), 2 + 1 = 3 across the middle (3) and 6 - 5 = 1 across the foot (4); the corners and
    /// the middle row's 3 are shown.</summary>
    private const string Crossing = "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1\n0,2,0,4,0|1,2,1,0,0|2,2,0,1,0|3,2,1,4,0|4,2,0,5,0\n2,0,0,2,0|2,1,1,0,0|2,2,0,1,0|2,3,1,4,0|2,4,0,3,1\n4,0,0,6,1|4,1,1,1,0|4,2,0,5,0|4,3,1,4,0|4,4,0,1,1";

    /// <summary>1 + 2 = 3 across the top (slot 0), shown but its first square; 4 + 1 = 5 across the middle
    /// (1), shown but its first square; 1 + 4 = 5 down the left through both (2), hidden; 1 + 1 = 2 apart
    /// at the foot (3), hidden.</summary>
    private const string Completing = "7,5\n0,0,0,1,0|0,1,1,0,1|0,2,0,2,1|0,3,1,4,1|0,4,0,3,1\n2,0,0,4,0|2,1,1,0,1|2,2,0,1,1|2,3,1,4,1|2,4,0,5,1\n0,0,0,1,0|1,0,1,0,0|2,0,0,4,0|3,0,1,4,0|4,0,0,5,0\n6,0,0,1,0|6,1,1,0,0|6,2,0,1,0|6,3,1,4,0|6,4,0,2,0";

    private static BoardLevel Level(string text) => new(LevelReader.Parse(text));

    private static string Row(BoardState board, int row) =>
        string.Join("|", Enumerable.Range(0, board.Level.Cols).Select(c => board.TextOf(new CellPos(row, c)) is { Length: > 0 } t ? t : "_"));

    private static string Column(BoardState board, int col) =>
        string.Join("|", Enumerable.Range(0, board.Level.Rows).Select(r => board.TextOf(new CellPos(r, col)) is { Length: > 0 } t ? t : "_"));

    [Theory]
    [InlineData(0, 0, PlaceVerdict.Placed, "3|+|4|=|7")]
    [InlineData(2, 0, PlaceVerdict.NotFit, "3|_|_|_|7")]
    [InlineData(1, 0, PlaceVerdict.NotFit, "3|_|_|_|7")]
    [InlineData(2, 2, PlaceVerdict.Placed, "3|_|4|_|7")]
    [InlineData(4, 2, PlaceVerdict.Placed, "3|_|6|_|7")]
    [InlineData(3, 0, PlaceVerdict.NotFit, "3|_|_|_|7")]
    public void APlacementFitsTheShownSquaresAndExposesTheHiddenOnesInTheChipsWords(int chip, int slot, PlaceVerdict verdict, string topRow)
    {
        var placement = Level(Crossing).Start.Place(chip, slot);

        Assert.Equal(verdict, placement.Verdict);
        Assert.Equal(topRow, Row(placement.State, 0));
        Assert.Equal(verdict == PlaceVerdict.Placed, placement.State.IsUsed(chip));
        Assert.Equal(verdict == PlaceVerdict.Placed ? slot : -1, placement.State.SlotOf(chip));
    }

    [Fact]
    public void AUsedChipAndAFilledSlotTakeNoMore()
    {
        var board = Level(Crossing).Start.Place(0, 0).State;

        Assert.Equal(PlaceVerdict.ChipUsed, board.Place(0, 2).Verdict);
        Assert.Equal(PlaceVerdict.NotFit, board.Place(2, 0).Verdict);
        Assert.Same(board, board.Place(2, 0).State);
    }

    [Fact]
    public void APlayersMultiplicationShowsAnUpperCaseXAndStillMatchesTheChipsLowerCaseX()
    {
        var level = Level(Crossing);
        var placed = level.Start.Place(1, 1).State;
        var hinted = level.Start.Expose(level.Square(new CellPos(1, 0)));

        Assert.Equal("3|X|2|=|6", Column(placed, 0));
        Assert.Equal("x", hinted.TextOf(new CellPos(1, 0)));
        Assert.Equal(CellState.EXPOSED_BY_HINT, (CellState)hinted.StateOf(new CellPos(1, 0)));
        Assert.True(placed.Fits(1, 1) && hinted.Fits(1, 1));
        Assert.Equal("3 x 2 = 6", placed.FilledText(1));
    }

    [Fact]
    public void APlacementThatCompletesASlotFillsItWithTheFreeChipItSpells()
    {
        var placement = Level(Completing).Start.Place(2, 2);

        Assert.Equal([new AutoFill(0, 0), new AutoFill(1, 1)], placement.AutoFills);
        Assert.Equal(-1, placement.WrongSlot);
        Assert.True(placement.State.FilledByBoard(0) && !placement.State.FilledByBoard(2));
        Assert.Equal("1 + 2 = 3", placement.State.FilledText(0));
        Assert.False(placement.State.AllChipsUsed);
        Assert.True(placement.State.Place(3, 3).State.AllChipsUsed);
    }

    [Fact]
    public void ACompletedSlotNoFreeChipSpellsIsTheWrongSlotAndTheTakeBackKeepsTheFillsBeforeIt()
    {
        var placement = Level(Completing).Start.Place(3, 2);

        Assert.Equal([new AutoFill(0, 0)], placement.AutoFills);
        Assert.Equal(1, placement.WrongSlot);
        Assert.Equal("1|+|1|=|5", Row(placement.State, 2));

        var takeBack = placement.State.TakeBack(3, 2);
        Assert.False(takeBack.Refused);
        Assert.Equal("1|_|_|_|_|_|_", Column(takeBack.State, 0));
        Assert.True(takeBack.State.IsFilled(0));
        Assert.False(takeBack.State.IsUsed(3));
        Assert.True(takeBack.State.TakeBack(3, 2).Refused);
    }

    /// <summary>1 + 2 = 3 shown whole at the start (slot 0) and 4 + 1 = 5 hidden (slot 1): the first
    /// placement anywhere fills slot 0 with its chip, unless that chip is the one placed.</summary>
    [Theory]
    [InlineData(1, 0, -1)]
    [InlineData(0, -1, 0)]
    public void ASlotShownWholeIsExaminedAtThePlacementAfterIt(int chip, int filledBy, int wrong)
    {
        var level = Level("3,5\n0,0,0,1,1|0,1,1,0,1|0,2,0,2,1|0,3,1,4,1|0,4,0,3,1\n2,0,0,4,0|2,1,1,0,0|2,2,0,1,0|2,3,1,4,0|2,4,0,5,0");
        Assert.False(level.Start.IsFilled(0));

        var placement = level.Start.Place(chip, 1);

        Assert.Equal(filledBy, placement.State.ChipIn(0));
        Assert.Equal(wrong, placement.WrongSlot);
    }

    [Fact]
    public void ADeleteKeepsTheSquaresShownAtTheStartOrBought()
    {
        var level = Level(Crossing);
        var board = level.Start.Expose(level.Square(new CellPos(0, 2))).Place(0, 0).State;

        var deletion = board.Clear(0);

        Assert.Equal("3|_|4|_|7", Row(deletion.State, 0));
        Assert.Equal([new CellPos(0, 1), new CellPos(0, 3)], deletion.Hidden);
    }

    [Fact]
    public void ADeleteHidesWhatOnlyItsSlotKeepsAndFreesItsChip()
    {
        var board = Level(Crossing).Start.Place(0, 0).State.Place(2, 2).State;

        var deletion = board.Clear(2);

        Assert.False(deletion.Refused);
        Assert.Equal("4 + 1 = 5", deletion.Removed);
        Assert.Equal(2, deletion.FreedChip);
        Assert.Equal("4|_|_|_|_", Column(deletion.State, 2));
        Assert.Equal([new CellPos(1, 2), new CellPos(2, 2), new CellPos(3, 2), new CellPos(4, 2)], deletion.Hidden);
        Assert.Equal("3|_|_|_|7", Row(deletion.State.Clear(0).State, 0));
    }

    /// <summary>A slot whose squares are all shown at the start, bought or held by another filled slot
    /// cannot be emptied; a slot not filled has nothing to hide either.</summary>
    [Fact]
    public void ADeleteWithNothingToHideIsRefused()
    {
        var level = Level(Completing);
        var filled = level.Start.Place(2, 2).State;
        var bought = level.Start.Expose(level.Square(new CellPos(6, 0))).Place(3, 3).State;
        bought = new[] { 1, 2, 3, 4 }.Aggregate(bought, (b, c) => b.Expose(level.Square(new CellPos(6, c))));

        Assert.True(filled.Clear(0).Refused);
        Assert.Same(filled, filled.Clear(0).State);
        Assert.True(level.Start.Clear(3).Refused);
        Assert.False(bought.Clear(3).Refused, "a square the player exposed is hidden again");
        Assert.True(level.Start.Place(3, 3).State.Clear(3).State.Equals(level.Start));
    }

    [Fact]
    public void AHintShowsTheSquaresTrueWordWhereverAChipPutAnother()
    {
        var level = Level(Crossing);
        var middle = level.Square(new CellPos(2, 2));
        var board = level.Start.Expose(middle);

        Assert.Equal("1", board.TextOf(middle));
        Assert.True(board.IsBought(middle));
        Assert.Equal(PlaceVerdict.NotFit, board.Place(4, 2).Verdict);
        Assert.Same(board, board.Expose(middle));
        Assert.DoesNotContain(new CellPos(2, 2), board.HintCandidates());
        Assert.Equal(2, level.Start.HintCandidates().Count(p => p == new CellPos(0, 2)));
    }

    [Fact]
    public void ARestartKeepsTheBoughtSquaresAndNothingElse()
    {
        var level = Level(Crossing);
        var middle = level.Square(new CellPos(2, 2));
        var board = level.Start.Place(0, 0).State.Expose(middle).Place(1, 1).State;

        var restarted = board.Restart();

        Assert.Equal("3|_|_|_|7", Row(restarted, 0));
        Assert.Equal("_|_|1|_|3", Row(restarted, 2));
        Assert.True(restarted.Equals(level.Start.Expose(middle)));
        Assert.Same(level.Start, level.Start.Restart());
    }

    [Fact]
    public void TheChangesBetweenTwoBoardsAreTheirSquaresAndChips()
    {
        var level = Level(Completing);
        var after = level.Start.Place(2, 2).State;

        Assert.Equal(5, after.SquaresChangedFrom(level.Start).Count);
        Assert.Equal([0, 1, 2], after.ChipsChangedFrom(level.Start));
        Assert.Empty(after.SquaresChangedFrom(after));
    }

    /// <summary>Levels a player's file may hold: a square of a kind other than number and operator shows
    /// no text, an operator the game does not know shows "?" on the chip and nothing on the board.</summary>
    [Theory]
    [InlineData("1,5\n0,0,0,1,1|0,1,2,0,1|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1", "11 = 2", "1|_|_|_|2", false)]
    [InlineData("1,5\n0,0,0,1,1|0,1,1,7,1|0,2,0,1,0|0,3,1,4,0|0,4,0,2,1", "1 ? 1 = 2", "1|_|_|_|2", true)]
    [InlineData("1,5\n0,0,0,-1,1|0,1,1,0,0|0,2,0,1,0|0,3,1,4,0|0,4,0,0,1", "-1 + 1 = 0", "-1|_|_|_|0", true)]
    public void OddSquaresShowAsTheBoardAlwaysShowedThem(string text, string chip, string row, bool fits)
    {
        var level = Level(text);

        Assert.Equal(chip, level.ChipTexts[0]);
        Assert.Equal(row, Row(level.Start, 0));
        Assert.Equal(fits, level.Start.Fits(0, 0));
    }
}
