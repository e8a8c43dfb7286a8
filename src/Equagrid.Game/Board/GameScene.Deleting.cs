using System.Collections;
using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>Taking an equation out of a slot again: the delete button, and the take-back after a wrong-slot alert.</summary>
public sealed partial class GameScene
{
    public void DeleteStr()
    {
        if (currSlotIndex >= 0)
        {
            ClearSlot(currSlotIndex);
            GameFace.Inst?.DeleteBtnToggle(false);
        }
    }

    /// <summary>Hides the squares only this slot keeps exposed and frees the chip it holds; refused, with a
    /// message, when no square could be hidden.</summary>
    public void ClearSlot(int slot)
    {
        PaintCells(equaLst[slot].cells, Common.cellOriginalColor);
        var before = State;
        var deletion = history.Clear(slot);
        if (deletion.Refused)
        {
            touchAllowed = false;
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            ShowAlert(Common.ALERT_DELETE_CROSSING_FIRST);
        }
        else
        {
            Host.Log.Info(deletion.Removed);
            if (deletion.FreedChip >= 0)
            {
                Host.Log.Info(deletion.FreedChip.ToString(CultureInfo.InvariantCulture) + " : " + equaLst[deletion.FreedChip].equaStr);
                Host.Log.Info("Deleted.");
            }

            ShowChanges(before);
            BoardChanged();
        }

        ClearSelection();
    }

    /// <summary>The take-back of a placement that left a slot impossible: after <paramref name="_time"/> seconds it
    /// hides the alert, frees the chip, empties its slot, hides the squares it exposed, whitens the red slot
    /// and unlocks the board, all in one step.</summary>
    public IEnumerator ResetLastFill(float _time, int _currChosenEquaIndex, int _currFilledEqua, int _wrongIndex)
    {
        yield return new WaitSeconds(_time);
        GameFace.Inst?.canvasAlert?.SetActive(false);
        var before = State;
        history.TakeBack(_currChosenEquaIndex, _currFilledEqua);
        ShowChanges(before);
        PaintCells(equaLst[_wrongIndex].cells, Common.cellOriginalColor);
        takeBackPending = false;
        BoardChanged();
        touchAllowed = true;
    }
}
