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
        if (parts.Length == 3
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var row)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var col))
        {
            SelectCell(row, col);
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
            slot = ChooseSlotAt(equaLst, touched);
            if (slot < 0)
            {
                return;
            }

            currCell = touched;
            Host.Log.Info(slot.ToString(CultureInfo.InvariantCulture));
            Host.Log.Info(equaLst[slot].equaStr);
            PaintCells(mapInfo, equaLst[slot].cells, Common.cellHighlightColor);
            currSlotIndex = slot;
            if (equaLst[slot].filledStr.Length == 0)
            {
                HighlightFreeChips(equaLst);
            }
            else
            {
                GameFace.Inst?.DeleteBtnToggle(true);
            }
        }
        else if (currCell == touched)
        {
            if (equaLst[currSlotIndex].filledStr.Length != 0)
            {
                GameFace.Inst?.DeleteBtnToggle(false);
            }

            PaintCells(mapInfo, equaLst[currSlotIndex].cells, Common.cellOriginalColor);
            UnhighlightFreeChips(equaLst);
            ClearSelection();
        }
        else
        {
            slot = ChooseSlotAt(equaLst, touched);
            if (slot < 0)
            {
                return;
            }

            PaintCells(mapInfo, equaLst[currSlotIndex].cells, Common.cellOriginalColor);
            UnhighlightFreeChips(equaLst);
            currCell = touched;
            Host.Log.Info(equaLst[slot].equaStr);
            PaintCells(mapInfo, equaLst[slot].cells, Common.cellHighlightColor);
            currSlotIndex = slot;
            if (!equaLst[slot].isUsed)
            {
                HighlightFreeChips(equaLst);
            }

            GameFace.Inst?.DeleteBtnToggle(equaLst[slot].filledStr.Length != 0);
        }
    }

    /// <summary>
    /// The slot a touch on <paramref name="pos"/> selects: the first slot through it while its chip is
    /// free, else the last other one while that chip is free, else either at random; -1 for none.
    /// </summary>
    public static int ChooseSlotAt(List<Equation> list, CellPos pos)
    {
        int first = -1, second = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (!SlotContains(list[i].cells, pos))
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

        if (!list[first].isUsed)
        {
            return first;
        }

        if (!list[second].isUsed)
        {
            return second;
        }

        return Common.RndInt(0, 2) == 0 ? first : second;
    }

    public static bool SlotContains(List<CellPos> cells, CellPos pos)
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

    public static void PaintCells(MapCell[,] map, List<CellPos> cells, Color32 color)
    {
        foreach (var cell in cells)
        {
            PaintCell(map, cell.row, cell.col, color);
        }
    }

    public static void PaintCell(MapCell[,] map, int row, int col, Color32 color) => SquareLook.Paint(map[row, col], color);

    public static void HighlightFreeChips(List<Equation> list)
    {
        foreach (var equation in list)
        {
            if (!equation.isUsed)
            {
                ShowChipHighlighted(equation.equaObj);
            }
        }
    }

    public static void UnhighlightFreeChips(List<Equation> list)
    {
        foreach (var equation in list)
        {
            if (!equation.isUsed)
            {
                ShowChipNormal(equation.equaObj);
            }
        }
    }

    public static void ShowChipHighlighted(GameObject? chip) => SetChipLook(chip, Common.strBgHighLightColor, Common.strHighLightColor);

    public static void ShowChipNormal(GameObject? chip)
    {
        var image = chip?.Image;
        if (image is not null)
        {
            SetChipLook(chip, image.Color.WithAlpha(Common.EQUA_BG_ALPHA), Common.strOriginalColor);
        }
    }

    public static void DimChip(List<Equation> list, int index)
    {
        var chip = list[index].equaObj;
        var image = chip?.Image;
        if (image is not null)
        {
            SetChipLook(chip, image.Color.WithAlpha(Common.EQUA_BG_ALPHA / 2), Common.strOriginalColor.WithAlpha(100));
        }
    }

    public static void RestoreChip(List<Equation> list, int index) => ShowChipNormal(list[index].equaObj);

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

    public void ClearSelection()
    {
        currCell = CellPos.None;
        currSlotIndex = -1;
    }
}
