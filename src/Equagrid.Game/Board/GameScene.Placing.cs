using System.Collections;
using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>Placing a chip's equation into the selected slot, and the examination of the board that follows.</summary>
public sealed partial class GameScene
{
    public void EquaTouchedOn(string name)
    {
        if (!touchAllowed)
        {
            return;
        }

        Common.PlayTxtTouchClick();
        var parts = name.Split('_');
        if (parts.Length != 2)
        {
            return;
        }

        if (currCell.row < 0)
        {
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            touchAllowed = false;
            Refuse(Common.ALERT_USER_GUIDE, parts[1]);
            return;
        }

        // The index is checked before the board locks, so a malformed name cannot leave it locked.
        if (!TryChipIndex(parts[1], out var chip))
        {
            return;
        }

        touchAllowed = false;
        if (equaLst[chip].isUsed)
        {
            Host.Log.Info("filled in already.");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            Refuse(Common.ALERT_FILLED_IN_ALREADY, parts[1]);
            return;
        }

        // A filled slot takes no second chip: its delete button shows, and it is emptied that way.
        var chipText = equaLst[chip].equaObj?.Label?.Value ?? equaLst[chip].equaStr;
        var tokens = chipText.Split(' ');
        if (equaLst[currSlotIndex].filledStr.Length != 0 || !ChipFits(tokens, SlotTexts(mapInfo, equaLst, currSlotIndex)))
        {
            Host.Log.Info("Cannot fill in.");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            Refuse(Common.ALERT_NOT_FIT, parts[1]);
            return;
        }

        Host.Log.Info("filled in.");
        var slot = currSlotIndex;
        FillSlot(mapInfo, equaLst, chipText, tokens, chip, slot);
        ShowPlacement(chip, slot);
        var wrong = CheckCrossings(mapInfo, equaLst);
        if (wrong >= 0)
        {
            Host.Log.Info("Cannot fill this equation. Reset ...");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.WRONG_EQUA);
            var alert = GameFace.Inst?.canvasAlert;
            alert?.GetComponent<Alert>()?.SetPars(Common.ALERT_WRONG_EQUA_STR, chip, slot, wrong);
            alert?.SetActive(true);
        }

        if (AllChipsUsed())
        {
            Host.Log.Info("Game finished.");
            StartRoutine(FinishLevel(LevelEndSeconds));
            CelebrateBoard();
        }
        else
        {
            touchAllowed = true;
        }
    }

    /// <summary>The index of a chip in its object's name, "equa_" + index: decimal digits within the list.</summary>
    private bool TryChipIndex(string digits, out int chip) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out chip) && chip < equaLst.Count;

    /// <summary>A chip that cannot be placed shakes, and the alert says why, leaving the chip in view.</summary>
    private void Refuse(string message, string chipDigits)
    {
        var chip = TryChipIndex(chipDigits, out var index) ? equaLst[index].equaObj : null;
        Feedback?.Shake(chip);
        ShowAlert(message, chip);
    }

    /// <summary>Shows the alert with a message, its panel off <paramref name="chip"/> when the message is
    /// about that chip, which it leaves undimmed as far as the chip shakes.</summary>
    private static void ShowAlert(string message, GameObject? chip = null)
    {
        var alert = GameFace.Inst?.canvasAlert;
        var box = alert?.GetComponent<Alert>();
        box?.SetTxtContent(message);
        if (chip is not null)
        {
            box?.KeepInView([chip], BoardFeedback.ShakeReach + Alert.HoleBorder);
        }

        alert?.SetActive(true);
    }

    /// <summary>The texts the slot's squares show, "_" for a square that shows none.</summary>
    public static string[] SlotTexts(MapCell[,] map, List<Equation> list, int slot)
    {
        var cells = list[slot].cells;
        var texts = new string[cells.Count];
        for (var k = 0; k < cells.Count; k++)
        {
            var shown = SquareText(map, cells[k]);
            texts[k] = shown.Length == 0 ? Common.TEMP_EMPTY_STR : shown;
        }

        return texts;
    }

    private static string SquareText(MapCell[,] map, CellPos pos) => map[pos.row, pos.col].cellObj?.Label?.Value ?? "";

    private static void SetSquareText(MapCell[,] map, CellPos pos, string text)
    {
        var label = map[pos.row, pos.col].cellObj?.Label;
        if (label is not null)
        {
            label.Value = text;
        }
    }

    /// <summary>A chip fits when it has one token per square and agrees with every square that shows a token.</summary>
    public static bool ChipFits(string[] tokens, string[] texts) => SlotRules.Fits<string, ShownTexts>(tokens, texts);

    public void FillSlot(MapCell[,] map, List<Equation> list, string chipText, string[] tokens, int chip, int slot)
    {
        list[chip].isUsed = true;
        list[slot].filledStr = chipText;
        list[slot].filledChip = chip;
        var cells = list[slot].cells;
        for (var k = 0; k < cells.Count; k++)
        {
            var cell = map[cells[k].row, cells[k].col];
            if (cell.state == (int)CellState.HIDDEN)
            {
                cell.state = (int)CellState.EXPOSED_BY_PLAYER;
                SetSquareText(map, cells[k], tokens[k].ToUpperInvariant());
            }
        }

        PaintCells(map, cells, Common.cellOriginalColor);
        UnhighlightFreeChips(list);
        DimChip(list, chip);
        ClearSelection();
    }

    /// <summary>
    /// Fills every unfilled slot whose squares all show a token with the first free chip of that text;
    /// the first such slot that no free chip completes turns red 0.1 s later and its index is returned
    /// (-1 when there is none).
    /// </summary>
    public int CheckCrossings(MapCell[,] map, List<Equation> list)
    {
        var wrong = SlotRules.FillCompleted(new ShownBoard(this, map, list));
        if (wrong >= 0)
        {
            Host.Log.Info("Alert This equation !!!");
            StartRoutine(MarkWrongSlot(0.1f, map, list, wrong));
        }

        return wrong;
    }

    /// <summary>The board as its squares show it, for the completion pass: a completed slot reads the
    /// text its squares spell, in the form of a chip's text, and takes the first free chip of that text.</summary>
    private sealed class ShownBoard(GameScene scene, MapCell[,] map, List<Equation> list) : ICompletingBoard
    {
        /// <summary>The text of the slot examined last, spelt once for all the chips compared with it.</summary>
        private string built = "";

        public int SlotCount => list.Count;

        public bool IsFilled(int slot) => list[slot].filledStr.Length != 0;

        public bool IsUsed(int chip) => list[chip].isUsed;

        public bool IsComplete(int slot)
        {
            var text = CompletedText(map, list[slot].cells);
            built = text ?? "";
            return text is not null;
        }

        public bool Completes(int chip, int slot) => ShownTexts.Same(list[chip].equaStr, built);

        public void Fill(int slot, int chip)
        {
            list[chip].isUsed = true;
            list[slot].filledStr = built;
            list[slot].filledChip = chip;
            DimChip(list, chip);
            scene.Feedback?.LightUp(SquaresOf(map, list[slot].cells));
            scene.Host.Log.Info("Double Fit at " + slot.ToString(CultureInfo.InvariantCulture) + ", equa: " + built);
        }
    }

    /// <summary>The text a slot's squares spell, in the form of a chip's text, or null while a square shows nothing.</summary>
    private static string? CompletedText(MapCell[,] map, List<CellPos> cells)
    {
        var text = new System.Text.StringBuilder();
        foreach (var pos in cells)
        {
            var shown = SquareText(map, pos);
            if (shown.Length == 0)
            {
                return null;
            }

            EquationText.AppendToken(text, map[pos.row, pos.col].kind, shown);
        }

        return text.ToString();
    }

    public static IEnumerator MarkWrongSlot(float _time, MapCell[,] _mapInfo, List<Equation> _equaLst, int _i)
    {
        yield return new WaitSeconds(_time);
        PaintCells(_mapInfo, _equaLst[_i].cells, Common.alertColor);
    }

    public bool AllChipsUsed()
    {
        foreach (var equation in equaLst)
        {
            if (!equation.isUsed)
            {
                return false;
            }
        }

        return true;
    }
}
