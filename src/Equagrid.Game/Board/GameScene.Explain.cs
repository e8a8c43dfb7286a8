using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// EXPLAIN, bought as a hint is: one move that follows from the board, or a chip the player put in a
/// slot that is not its own. It selects that slot, marks the chip to place (the only chip in the
/// highlighted look, where a selection highlights every free chip) and writes why in one line; the
/// player still places it, or takes the wrong chip back with DELETE. The line speaks of the selected
/// slot, so it goes when the selection does.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>The level as the puzzle's finders read it, made when the board is set up.</summary>
    private TokenBoard? puzzle;

    /// <summary>The slot EXPLAIN selected while its line shows; -1 for none.</summary>
    private int explainedSlot = -1;

    /// <summary>The request's agree on a question EXPLAIN asked: finds the step, takes
    /// <see cref="Common.COIN_PER_HINT"/> coins when there is one, shows it and unlocks the board. The
    /// banner stays hidden, as after a hint.</summary>
    public void ShowExplanation()
    {
        GameFace.Inst?.canvasRequest?.SetActive(false);
        Host.Log.Info("Explain.");
        if (FindExplainedStep() is { } step)
        {
            Common.AddCoins(-Common.COIN_PER_HINT);
            hintsBought++;
            ShowStep(step);
        }

        touchAllowed = true;
    }

    /// <summary>The step EXPLAIN shows on the board as it stands; null on a board with nothing left to place.</summary>
    public ExplainedStep? FindExplainedStep()
    {
        if (puzzle is null)
        {
            return null;
        }

        var (shown, chipOfSlot) = WordsOnBoard();
        return StepExplainer.Explain(puzzle, shown, chipOfSlot, CanClear);
    }

    /// <summary>The word each square shows and the chip each slot holds. A square the player exposed
    /// shows the word of a filled slot that holds it, since every filled slot agrees with its squares.</summary>
    private (int[] Shown, int[] ChipOfSlot) WordsOnBoard()
    {
        var shown = new int[rowNum * colNum];
        for (var r = 0; r < rowNum; r++)
        {
            for (var c = 0; c < colNum; c++)
            {
                var square = mapInfo[r, c];
                shown[(r * colNum) + c] = square.state == (int)CellState.HIDDEN ? TokenWords.Hidden : puzzle!.CellTokens[(r * colNum) + c];
            }
        }

        var chipOfSlot = new int[equaLst.Count];
        for (var slot = 0; slot < equaLst.Count; slot++)
        {
            var chip = chipOfSlot[slot] = equaLst[slot].filledStr.Length != 0 ? equaLst[slot].filledChip : -1;
            var cells = equaLst[slot].cells;
            for (var k = 0; chip >= 0 && k < cells.Count; k++)
            {
                if (mapInfo[cells[k].row, cells[k].col].state == (int)CellState.EXPOSED_BY_PLAYER)
                {
                    shown[(cells[k].row * colNum) + cells[k].col] = puzzle!.ChipTokens[chip][k];
                }
            }
        }

        return (shown, chipOfSlot);
    }

    /// <summary>Whether DELETE would take the slot's chip out: some square only it keeps exposed.</summary>
    private bool CanClear(int slot) => equaLst[slot].cells.Any(pos =>
        mapInfo[pos.row, pos.col].state == (int)CellState.EXPOSED_BY_PLAYER && !CoveredByOtherFilledSlot(equaLst, slot, pos.row, pos.col));

    /// <summary>Selects the step's slot and brings it into view; an empty slot's chip is marked and
    /// brought into view too, a wrong chip's slot shows DELETE.</summary>
    private void ShowStep(ExplainedStep step)
    {
        if (currSlotIndex >= 0)
        {
            PaintCells(mapInfo, equaLst[currSlotIndex].cells, Common.cellOriginalColor);
            UnhighlightFreeChips(equaLst);
        }

        var cells = equaLst[step.Slot].cells;
        currCell = cells[cells.Count > 1 ? 1 : 0];
        currSlotIndex = step.Slot;
        PaintCells(mapInfo, cells, Common.cellHighlightColor);
        var filled = equaLst[step.Slot].filledStr.Length != 0;
        GameFace.Inst?.DeleteBtnToggle(filled);
        var view = GameObject.GetComponent<BoardView>();
        view?.Reveal(mapInfo[cells[^1].row, cells[^1].col].cellObj);
        view?.Reveal(mapInfo[cells[0].row, cells[0].col].cellObj);
        if (!filled)
        {
            ShowChipHighlighted(equaLst[step.Chip].equaObj);
            view?.Reveal(equaLst[step.Chip].equaObj);
        }

        explainedSlot = step.Slot;
        GameFace.Inst?.ShowExplanation(step.Line);
    }

    /// <summary>EXPLAIN's line goes under the board as it is laid out and zoomed, above the banner
    /// where the layout leaves room for one.</summary>
    internal void PlaceExplanation()
    {
        if (GameObject.GetComponent<BoardView>() is { Plan: { } plan } view)
        {
            GameFace.Inst?.PlaceExplanation(plan, view.FootOfBoard, bannerAllowed);
        }
    }

    /// <summary>EXPLAIN's line goes once its slot is no longer the one selected.</summary>
    private void ForgetExplanationUnlessSelected()
    {
        if (explainedSlot >= 0 && explainedSlot != currSlotIndex)
        {
            explainedSlot = -1;
            GameFace.Inst?.HideExplanation();
        }
    }
}
