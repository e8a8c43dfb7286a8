/*
 * Checks BoardHistory by making moves on boards given as text and comparing the states it returns.
 * Level turns a text into a level, the tests then place, clear, take back, hint, restart, undo and
 * redo, and Replayed builds a second history from the saved moves to see that it ends on the same
 * board. Place and TakeBack take a chip and then a slot, both counted from 0. The last test mixes
 * the moves at random and keeps two stacks of boards of its own as a model of undo and redo.
 */
namespace Equagrid.Tests;

/// <summary>Undo and redo over the board's history, its moves as they are saved, and the history
/// made again from them.</summary>
public class BoardHistoryTests
{
    /// <summary>The crossing board of <see cref="BoardStateTests"/>: 3 + 4 = 7 across the top, 3 x 2 = 6 down
    /// the left, 4 + 1 = 5 down the middle, 2 + 1 = 3 and 6 - 5 = 1 across.</summary>
    private const string Crossing = "5,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n0,0,0,3,1|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,1\n0,2,0,4,0|1,2,1,0,0|2,2,0,1,0|3,2,1,4,0|4,2,0,5,0\n2,0,0,2,0|2,1,1,0,0|2,2,0,1,0|2,3,1,4,0|2,4,0,3,1\n4,0,0,6,1|4,1,1,1,0|4,2,0,5,0|4,3,1,4,0|4,4,0,1,1";

    /// <summary>1 + 2 = 3 and 4 + 1 = 5 across, shown but their first squares, which 1 + 4 = 5 down the left
    /// exposes; 1 + 1 = 2 apart, hidden.</summary>
    private const string Completing = "7,5\n0,0,0,1,0|0,1,1,0,1|0,2,0,2,1|0,3,1,4,1|0,4,0,3,1\n2,0,0,4,0|2,1,1,0,1|2,2,0,1,1|2,3,1,4,1|2,4,0,5,1\n0,0,0,1,0|1,0,1,0,0|2,0,0,4,0|3,0,1,4,0|4,0,0,5,0\n6,0,0,1,0|6,1,1,0,0|6,2,0,1,0|6,3,1,4,0|6,4,0,2,0";

    private static BoardLevel Level(string text) => new(LevelReader.Parse(text));

    /// <summary>
    /// A refused move makes Replay return null, and the refusal then becomes the exception's
    /// message, so a failing test tells which move was refused and why.
    /// </summary>
    private static BoardState Replayed(BoardHistory history) =>
        BoardHistory.Replay(history.Level, history.Journal(), out var refused)?.Current ?? throw new InvalidOperationException(refused);

    [Fact]
    public void AnUndoGivesBackTheBoardBeforeTheStepAndARedoTheOneAfter()
    {
        var history = new BoardHistory(Level(Crossing));
        var start = history.Current;
        var placed = history.Place(0, 0).State;
        var deleted = history.Clear(0).State;

        Assert.True(history.Undo());
        // Same, not Equal: an undo has to give back the very state object the step left, not an
        // equal copy.
        Assert.Same(placed, history.Current);
        Assert.True(history.Undo());
        Assert.Same(start, history.Current);
        Assert.False(history.Undo());
        Assert.True(history.Redo() && history.Redo());
        Assert.Same(deleted, history.Current);
        Assert.False(history.Redo());
    }

    [Fact]
    public void ANewStepAfterAnUndoDropsWhatCouldBeRedone()
    {
        var history = new BoardHistory(Level(Crossing));
        history.Place(0, 0);
        history.Undo();

        // The undone Place(0, 0) is lost to the redo and to the journal alike, so a replay does
        // not see it.
        history.Place(1, 1);

        Assert.False(history.CanRedo);
        Assert.Equal([BoardMove.Place(1, 1)], history.Journal());
    }

    [Fact]
    public void ARefusedPlacementOrDeleteIsNoStep()
    {
        var history = new BoardHistory(Level(Crossing));

        // Slot 0 shows 3 and 7 from the start and chip 2 is 4 + 1 = 5, so it does not fit. The
        // Clear finds slot 0 empty, and Restart finds a board that is still at its start.
        Assert.False(history.Place(2, 0).Placed);
        Assert.True(history.Clear(0).Refused);
        Assert.False(history.Restart());
        Assert.Equal(0, history.Steps);
    }

    [Fact]
    public void TheLevelsLastChipIsFinal()
    {
        var history = new BoardHistory(Level(Completing));
        // 1 + 4 = 5 down the left shows the 1 and the 4 that slots 0 and 1 lack, so this one
        // placement fills three slots and leaves only chip 3 to place.
        history.Place(2, 2);
        Assert.True(history.CanUndo);

        history.Place(3, 3);

        Assert.True(history.Current.AllChipsUsed);
        Assert.False(history.CanUndo);
        Assert.False(history.Undo());
    }

    [Fact]
    public void ATakeBackThatChangedNothingElseLeavesNoStepAndOneAfterAFillLeavesTheFill()
    {
        var crossing = new BoardHistory(Level(Crossing));
        crossing.Place(0, 0);
        crossing.Place(3, 2);
        crossing.TakeBack(3, 2);
        Assert.Equal(1, crossing.Steps);
        Assert.Equal([BoardMove.Place(0, 0)], crossing.Journal());

        var completing = new BoardHistory(Level(Completing));
        var start = completing.Current;
        // Chip 3 is 1 + 1 = 2. In slot 2 it puts a 1 at the start of both rows: slot 0 then reads
        // 1 + 2 = 3, which is right, but slot 1 reads 1 + 1 = 5, so slot 1 is reported as wrong.
        Assert.Equal(1, completing.Place(3, 2).WrongSlot);
        var takenBack = completing.TakeBack(3, 2).State;
        // Slot 0 keeps its fill after the chip is taken back, so the board differs from the start
        // and a step remains. The placement and the take-back are one step to undo but two moves
        // in the journal.
        Assert.Equal(1, completing.Steps);
        Assert.True(takenBack.IsFilled(0));
        Assert.Equal([BoardMove.Place(3, 2), BoardMove.TakeBack(3, 2)], completing.Journal());
        Assert.True(completing.Undo());
        Assert.Same(start, completing.Current);
    }

    [Fact]
    public void AHintIsNoStepAndStaysOnEveryBoardAnUndoReturnsTo()
    {
        var level = Level(Crossing);
        var history = new BoardHistory(level);
        history.Place(0, 0);
        history.Place(1, 1);
        history.Undo();
        // This square is hidden at the start and lies where slots 2 and 3 cross, so the placements
        // in slots 0 and 1 do not show it and it can still be bought.
        var middle = level.Square(new CellPos(2, 2));

        // Buying drops the undone Place(1, 1) from the redo, while the number of steps stays at 1.
        history.Hint(middle);

        Assert.Equal(1, history.Steps);
        Assert.False(history.CanRedo);
        Assert.True(history.Undo());
        Assert.Equal((int)CellState.EXPOSED_BY_HINT, history.Current.StateOf(middle));
        // Equals, not Same: the start with this square bought did not exist before the hint, so
        // the expected board is built here from the level's start.
        Assert.True(history.Current.Equals(level.Start.Expose(middle)));
        Assert.Equal([middle], history.Bought);
    }

    /// <summary>A square the player's chip showed, then hidden by a delete and bought: the board with the
    /// chip cannot also show the bought word, so the undo stops after it.</summary>
    [Fact]
    public void AnUndoStopsAtABoardOnWhichABoughtSquareShowedAlready()
    {
        var level = Level(Crossing);
        var history = new BoardHistory(level);
        // Chip 2 shows the middle square and the Clear hides it again, which is what lets the hint
        // buy it.
        history.Place(2, 2);
        history.Clear(2);
        history.Hint(level.Square(new CellPos(2, 2)));
        history.Place(0, 0);

        // This takes back Place(0, 0). One step further would undo the Clear and return to the
        // board where chip 2 shows the bought square, so the history ends here.
        Assert.True(history.Undo());
        Assert.False(history.CanUndo);
        Assert.Equal(history.Current, Replayed(history));
    }

    [Fact]
    public void ARestartIsAStepThatKeepsTheBoughtSquaresAndAnUndoBringsTheBoardBack()
    {
        var level = Level(Crossing);
        var history = new BoardHistory(level);
        history.Place(0, 0);
        var middle = level.Square(new CellPos(2, 2));
        history.Hint(middle);
        // Taken after the hint, so this state already holds the bought square and the undo of the
        // restart can give back the same object.
        var before = history.Current;

        Assert.True(history.Restart());

        Assert.False(history.Current.IsUsed(0));
        Assert.True(history.Current.IsBought(middle));
        Assert.True(history.Undo());
        Assert.Same(before, history.Current);
    }

    [Fact]
    public void AtMostMaxUndoStepsCanBeUndoneAndTheJournalKeepsThemAll()
    {
        var history = new BoardHistory(Level(Crossing));
        // Each turn makes two steps, a placement and a delete, which is why step goes up by 2. The
        // board is back at its start after each turn, so one chip is enough for any number of
        // steps.
        for (var step = 0; step < BoardHistory.MaxUndo + 10; step += 2)
        {
            history.Place(0, 0);
            history.Clear(0);
        }

        var undone = 0;
        while (history.Undo())
        {
            undone++;
        }

        Assert.Equal(BoardHistory.MaxUndo, undone);
        history.Redo();
        Assert.Equal(history.Current, Replayed(history));
        // Undoing MaxUndo of the MaxUndo + 10 steps leaves 10 in the journal, and the one redo
        // makes 11. Those ten can no longer be undone, but a replay still needs them.
        Assert.Equal(11, history.Journal().Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void AMoveCodeThatNamesNoMoveReadsAsNone(int code)
    {
        Assert.Null(BoardMove.FromCode(code));
        // 499 is the last slot of a board with 500, and 4095 the last square of a 64 x 64 board,
        // so these codes have to carry the largest numbers without loss.
        Assert.Equal(BoardMove.Place(4, 499), BoardMove.FromCode(BoardMove.Place(4, 499).Code));
        Assert.Equal(BoardMove.Hint(4095), BoardMove.FromCode(BoardMove.Hint(4095).Code));
    }

    /// <summary>
    /// The crossing board has chips and slots 0 to 4 and squares 0 to 24, so 5 and 25 are the first
    /// numbers outside it. Moves are counted from 1, and each is judged on the board the earlier
    /// ones left: in the third row Place(0, 0) is accepted and the refusal names move 2.
    /// </summary>
    public static TheoryData<BoardMove[], string> RefusedJournals => new()
    {
        { [BoardMove.Place(5, 0)], "move 1 (Place) names a chip or slot the level does not have" },
        { [BoardMove.Place(2, 0)], "move 1 (Place) places a chip that does not fit" },
        { [BoardMove.Place(0, 0), BoardMove.Place(0, 2)], "move 2 (Place) places a chip that does not fit" },
        { [BoardMove.Clear(0)], "move 1 (Clear) deletes a slot that cannot be emptied" },
        { [BoardMove.Clear(9)], "move 1 (Clear) names a chip or slot the level does not have" },
        { [BoardMove.TakeBack(0, 0)], "move 1 (TakeBack) takes back a chip the slot does not hold" },
        { [BoardMove.Hint(0)], "move 1 (Hint) buys a square that is not hidden" },
        { [BoardMove.Hint(25)], "move 1 (Hint) names a square the level does not have" },
    };

    [Theory]
    [MemberData(nameof(RefusedJournals))]
    public void AJournalWithAMoveTheRulesRefuseMakesNoHistory(BoardMove[] moves, string refusal)
    {
        Assert.Null(BoardHistory.Replay(Level(Crossing), moves, out var refused));
        Assert.Equal(refusal, refused);
    }

    /// <summary>Steps, undos, redos and hints at random, seeded, on small and shipped boards: after each undo
    /// the board is the one before the step (with what was bought since), after each redo the one after,
    /// and at every moment the saved moves make the board again.</summary>
    [Fact]
    public void ThousandRandomSequencesUndoAndRedoToTheBoardsBeforeAndAfterAndReplayFromTheirMoves()
    {
        string[] texts = [Crossing, Completing, .. new[] { "Data/EASY/lst_0", "Data/MEDIUM/lst_100", "Data/HARD/lst_299" }.Select(p => Equagrid.GameApp.Resources(null).LoadText(p)!)];
        var levels = texts.Select(Level).ToArray();
        // The fixed seed repeats the same sequences on each run. With five levels taken in turn,
        // each gets 200 of the 1000.
        var random = new Random(29);
        for (var sequence = 0; sequence < 1000; sequence++)
        {
            var level = levels[sequence % levels.Length];
            var history = new BoardHistory(level);

            // The boards before each step and after each undone one, as the test saw them; null where a hint came since.
            var before = new Stack<BoardState?>();
            var after = new Stack<BoardState?>();
            for (var move = 0; move < 40; move++)
            {
                // Out of 100 rolls, 45 try a placement, 15 a delete, 3 a restart, 22 an undo, 12 a
                // redo and 3 a hint. A restart that is not possible falls through to the undo, and
                // an undo that is not possible to the redo, as their conditions test only the
                // upper bound.
                var roll = random.Next(100);
                var current = history.Current;
                if (roll < 45)
                {
                    var slot = random.Next(level.SlotCount);
                    // Place on a state returns a new state and records nothing, so each chip can
                    // be tried on the current board without touching the history.
                    var chips = Enumerable.Range(0, level.SlotCount).Where(c => current.Place(c, slot).Placed).ToList();
                    if (chips.Count > 0 && !current.AllChipsUsed)
                    {
                        var chip = chips[random.Next(chips.Count)];
                        // A placement with no wrong slot is a step. One with a wrong slot is taken
                        // back at once, and is a step only if the board then differs from the one
                        // before, as when another slot was filled on the way.
                        if (history.Place(chip, slot).WrongSlot < 0 || !history.TakeBack(chip, slot).State.Equals(current))
                        {
                            before.Push(current);
                        }

                        // Cleared even when the take-back left no step, because the placement
                        // itself already dropped what could be redone.
                        after.Clear();
                    }
                }
                else if (roll < 60)
                {
                    var filled = Enumerable.Range(0, level.SlotCount).Where(s => current.IsFilled(s) && !current.Clear(s).Refused).ToList();
                    if (filled.Count > 0 && !current.AllChipsUsed)
                    {
                        history.Clear(filled[random.Next(filled.Count)]);
                        before.Push(current);
                        after.Clear();
                    }
                }
                else if (roll < 63 && !current.AllChipsUsed && history.Restart())
                {
                    before.Push(current);
                    after.Clear();
                }
                else if (roll < 85 && history.Undo())
                {
                    // A null stands for a board that a later hint changed, so the check then
                    // compares the current board with itself. Peek throws on an empty stack, so an
                    // undo beyond the steps the test recorded fails too.
                    Assert.Equal(before.Peek() ?? history.Current, history.Current);
                    after.Push(current);
                    before.Pop();
                }
                else if (roll < 97 && history.Redo())
                {
                    Assert.Equal(after.Pop(), history.Current);
                    before.Push(current);
                }
                else if (roll >= 97 && current.HintCandidates() is { Count: > 0 } hidden)
                {
                    history.Hint(level.Square(hidden[random.Next(hidden.Count)]));
                    after.Clear();
                    // A hint adds no step, so the stack keeps its height and only its boards
                    // become null: each now also shows the bought square and no longer equals what
                    // was recorded.
                    var marked = before.Select(_ => (BoardState?)null).ToList();
                    before.Clear();
                    marked.ForEach(before.Push);
                }

                // Runs after each of the 40 moves, even one that did nothing, so a journal that
                // goes wrong is caught at the move that caused it.
                Assert.Equal(history.Current, Replayed(history));
            }
        }
    }
}
