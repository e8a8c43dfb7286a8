using System.Collections;
using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>Taking an equation out of a slot again: the delete button, and the undo after a wrong-slot alert.</summary>
public sealed partial class GameScene
{
    public void DeleteStr()
    {
        if (currSlotIndex >= 0)
        {
            ClearSlot(mapInfo, equaLst, currSlotIndex);
            GameFace.Inst?.DeleteBtnToggle(false);
        }
    }

    /// <summary>Hides the squares only this slot keeps exposed and frees the chip it holds; refused, with a
    /// message, when no square could be hidden.</summary>
    public void ClearSlot(MapCell[,] map, List<Equation> list, int slot)
    {
        PaintCells(map, list[slot].cells, Common.cellOriginalColor);
        var removed = list[slot].filledStr;
        var hidden = HidePlayerSquares(map, list, slot);
        if (hidden == 0)
        {
            touchAllowed = false;
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            ShowAlert(Common.ALERT_DELETE_CROSSING_FIRST);
        }
        else
        {
            var held = list[slot].filledChip;
            list[slot].filledStr = "";
            list[slot].filledChip = -1;
            Host.Log.Info(removed);
            if (held >= 0)
            {
                Host.Log.Info(held.ToString(CultureInfo.InvariantCulture) + " : " + list[held].equaStr);
                Host.Log.Info("Deleted.");
                list[held].isUsed = false;
                RestoreChip(list, held);
            }
        }

        ClearSelection();
    }

    /// <summary>Hides the slot's squares that the player exposed and no other filled slot holds; returns how many.</summary>
    private static int HidePlayerSquares(MapCell[,] map, List<Equation> list, int slot)
    {
        var hidden = 0;
        foreach (var pos in list[slot].cells)
        {
            if (CoveredByOtherFilledSlot(list, slot, pos.row, pos.col))
            {
                continue;
            }

            var cell = map[pos.row, pos.col];
            if (cell.state == (int)CellState.EXPOSED_BY_PLAYER)
            {
                cell.state = (int)CellState.HIDDEN;
                SetSquareText(map, pos, "");
                hidden++;
            }
        }

        return hidden;
    }

    public static bool CoveredByOtherFilledSlot(List<Equation> list, int slot, int row, int col)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (i != slot && list[i].filledStr.Length != 0 && SlotContains(list[i].cells, new CellPos(row, col)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The undo of a placement that left a slot impossible: after <paramref name="_time"/> seconds it
    /// hides the alert, frees the chip, empties its slot, hides the squares it exposed, whitens the red slot
    /// and unlocks the board, all in one step.</summary>
    public IEnumerator ResetLastFill(float _time, int _currChosenEquaIndex, int _currFilledEqua, int _wrongIndex)
    {
        yield return new WaitSeconds(_time);
        GameFace.Inst?.canvasAlert?.SetActive(false);
        equaLst[_currChosenEquaIndex].isUsed = false;
        RestoreChip(equaLst, _currChosenEquaIndex);
        equaLst[_currFilledEqua].filledStr = "";
        equaLst[_currFilledEqua].filledChip = -1;
        HidePlayerSquares(mapInfo, equaLst, _currFilledEqua);
        PaintCells(mapInfo, equaLst[_wrongIndex].cells, Common.cellOriginalColor);
        touchAllowed = true;
    }
}
