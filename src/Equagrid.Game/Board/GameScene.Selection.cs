/*
 * Turns a touch on a square into a selected slot, and sets the colours of squares and chips to
 * match. CellTouchedOn reads the position out of the square's name, SelectCell has ChooseSlotAt
 * pick a slot and repaints the board, and currCell and currSlotIndex record the result. Those two
 * fields change together, CellPos.None and -1 standing for no selection. Painting reads mapInfo,
 * equaLst and State, so SetUp has to fill them before the first touch.
 */
using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>Selecting a slot by touching one of its squares, and the looks of squares and chips.</summary>
public sealed partial class GameScene
{
    public void CellTouchedOn(string name)
    {
        if (!touchAllowed)
        {
            return;
        }

        Common.PlayCellTouchClick();
        var parts = name.Split('_');
        // CreateSquares names squares like "cell_2_7", which gives row 2 and column 7.
        // NumberStyles.None refuses signs and spaces, so a negative position never gets through.
        if (parts.Length == 3
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var row)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var col))
        {
            SelectCell(row, col);
            // The index is -1 after a deselecting touch, or after a first touch that hit no slot,
            // and would then be out of range for equaLst.
            if (currSlotIndex >= 0)
            {
                GameObject.GetComponent<BoardView>()?.RevealSlot(equaLst[currSlotIndex].cells, currCell);
            }
        }
    }

    private void SelectCell(int row, int col)
    {
        // A square that lies in no slot selects nothing; the current selection stays.
        var touched = new CellPos(row, col);
        int slot;
        if (currCell.row == -1)
        {
            slot = ChooseSlotAt(State, touched);
            if (slot < 0)
            {
                return;
            }

            currCell = touched;
            Host.Log.Info(slot.ToString(CultureInfo.InvariantCulture));
            Host.Log.Info(equaLst[slot].equaStr);
            PaintCells(equaLst[slot].cells, Common.cellHighlightColor);
            currSlotIndex = slot;
            if (!State.IsFilled(slot))
            {
                HighlightFreeChips();
            }
            else
            {
                GameFace.Inst?.DeleteBtnToggle(true);
            }
        }
        else if (currCell == touched)
        {
            Deselect();
        }
        else
        {
            slot = ChooseSlotAt(State, touched);
            if (slot < 0)
            {
                return;
            }

            // The old slot is whitened before the new one is highlighted, because crossing slots
            // share a square and the reverse order would leave that square white. It must also
            // come before currSlotIndex is overwritten.
            PaintCells(equaLst[currSlotIndex].cells, Common.cellOriginalColor);
            UnhighlightFreeChips();
            currCell = touched;
            Host.Log.Info(equaLst[slot].equaStr);
            PaintCells(equaLst[slot].cells, Common.cellHighlightColor);
            currSlotIndex = slot;
            if (!State.IsUsed(slot))
            {
                HighlightFreeChips();
            }

            GameFace.Inst?.DeleteBtnToggle(State.IsFilled(slot));
        }

        ForgetExplanationUnlessSelected();
    }

    /// <summary>Releases the selected slot, as a second touch on its square does: white again, the free chips
    /// in their normal look, the delete button hidden.</summary>
    private void Deselect()
    {
        if (currSlotIndex < 0)
        {
            return;
        }

        // The selection is read here and for the repaint below, so ClearSelection has to come
        // last.
        if (State.IsFilled(currSlotIndex))
        {
            GameFace.Inst?.DeleteBtnToggle(false);
        }

        PaintCells(equaLst[currSlotIndex].cells, Common.cellOriginalColor);
        UnhighlightFreeChips();
        ClearSelection();
    }

    /// <summary>
    /// The slot a touch on <paramref name="pos"/> selects: the first slot through it while its chip is
    /// free, else the last other one while that chip is free, else either at random; -1 for none.
    /// </summary>
    public static int ChooseSlotAt(BoardState board, CellPos pos)
    {
        // With slots 2, 5 and 8 through the square, first ends as 2 and second as 8, since each
        // later match overwrites second.
        int first = -1, second = -1;
        var slots = board.Level.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!SlotContains(slots[i], pos))
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }
            else
            {
                second = i;
            }
        }

        if (first < 0 || second < 0)
        {
            return first;
        }

        // BuildEquaList makes one equation per slot in slot order, so a slot's index is also the
        // index of the chip with its equation.
        if (!board.IsUsed(first))
        {
            return first;
        }

        if (!board.IsUsed(second))
        {
            return second;
        }

        return Common.RndInt(0, 2) == 0 ? first : second;
    }

    public static bool SlotContains(IReadOnlyList<CellPos> cells, CellPos pos)
    {
        foreach (var cell in cells)
        {
            if (cell.row == pos.row && cell.col == pos.col)
            {
                return true;
            }
        }

        return false;
    }

    public void PaintCells(IReadOnlyList<CellPos> cells, Color32 color)
    {
        foreach (var cell in cells)
        {
            PaintCell(cell.row, cell.col, color);
        }
    }

    /// <summary>
    /// The colour must be one of the rule colours in Common, not a palette colour: SquareLook
    /// compares it with the highlight and alert colours to decide which mark to show, then
    /// translates it for the palette.
    /// </summary>
    public void PaintCell(int row, int col, Color32 color) => SquareLook.Paint(mapInfo[row, col], State.StateOf(new CellPos(row, col)), color);

    public void HighlightFreeChips()
    {
        for (var i = 0; i < equaLst.Count; i++)
        {
            if (!State.IsUsed(i))
            {
                ShowChipHighlighted(equaLst[i].equaObj);
            }
        }
    }

    /// <summary>The normal look for every chip free on <paramref name="board"/>, the board as it stands unless named.</summary>
    public void UnhighlightFreeChips(BoardState? board = null)
    {
        board ??= State;
        for (var i = 0; i < equaLst.Count; i++)
        {
            if (!board.IsUsed(i))
            {
                ShowChipNormal(equaLst[i].equaObj);
            }
        }
    }

    public static void ShowChipHighlighted(GameObject? chip) => SetChipLook(chip, Common.strBgHighLightColor, Common.strHighLightColor);

    public static void ShowChipNormal(GameObject? chip)
    {
        // Only the alpha is replaced and the image keeps its present red, green and blue. A chip
        // without an image keeps its text colour too.
        var image = chip?.Image;
        if (image is not null)
        {
            SetChipLook(chip, image.Color.WithAlpha(Common.EQUA_BG_ALPHA), Common.strOriginalColor);
        }
    }

    /// <summary>
    /// Marks a chip as used by halving the normal background alpha and fading the text; RestoreChip
    /// reverses both, as the background's hue is untouched.
    /// </summary>
    public void DimChip(int index)
    {
        var chip = equaLst[index].equaObj;
        var image = chip?.Image;
        if (image is not null)
        {
            SetChipLook(chip, image.Color.WithAlpha(Common.EQUA_BG_ALPHA / 2), Common.strOriginalColor.WithAlpha(100));
        }
    }

    public void RestoreChip(int index) => ShowChipNormal(equaLst[index].equaObj);

    private static void SetChipLook(GameObject? chip, Color32 imageColor, Color32 textColor)
    {
        if (chip is null)
        {
            return;
        }

        var image = chip.Image;
        if (image is not null)
        {
            image.Color = imageColor;
        }

        var text = chip.Label;
        if (text is not null)
        {
            text.Color = textColor;
        }
    }

    /// <summary>
    /// Repaints nothing, so callers must whiten the slot first, while currSlotIndex still tells
    /// which one it is.
    /// </summary>
    public void ClearSelection()
    {
        currCell = CellPos.None;
        currSlotIndex = -1;
        ForgetExplanationUnlessSelected();
    }
}
