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
            // The board keeps the explanation in the save that takes its coins, so the two never disagree.
            Common.AddCoins(-Common.COIN_PER_HINT);
            explainsBought = (int)Math.Min(int.MaxValue, explainsBought + 1L);
            KeepBoard();
            ShowStep(step);
        }

        touchAllowed = true;
    }

    /// <summary>The step EXPLAIN shows on the board as it stands; null on a board with nothing left to place.</summary>
    public ExplainedStep? FindExplainedStep() => StepExplainer.Explain(State);

    /// <summary>Selects the step's slot and brings it into view; an empty slot's chip is marked and
    /// brought into view too, a wrong chip's slot shows DELETE.</summary>
    private void ShowStep(ExplainedStep step)
    {
        if (currSlotIndex >= 0)
        {
            PaintCells(equaLst[currSlotIndex].cells, Common.cellOriginalColor);
            UnhighlightFreeChips();
        }

        var cells = equaLst[step.Slot].cells;
        currCell = cells[cells.Count > 1 ? 1 : 0];
        currSlotIndex = step.Slot;
        PaintCells(cells, Common.cellHighlightColor);
        var filled = State.IsFilled(step.Slot);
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
