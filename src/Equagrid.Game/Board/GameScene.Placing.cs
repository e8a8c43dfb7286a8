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
        var before = State;
        var slot = currSlotIndex;
        var placement = history.Place(chip, slot);
        if (placement.Verdict == PlaceVerdict.ChipUsed)
        {
            Host.Log.Info("filled in already.");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            Refuse(Common.ALERT_FILLED_IN_ALREADY, parts[1]);
            return;
        }

        if (!placement.Placed)
        {
            Host.Log.Info("Cannot fill in.");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
            Refuse(Common.ALERT_NOT_FIT, parts[1]);
            return;
        }

        Host.Log.Info("filled in.");
        ShowPlacement(before, placement, chip, slot);
        takeBackPending = placement.WrongSlot >= 0;
        BoardChanged();
        if (placement.WrongSlot >= 0)
        {
            Host.Log.Info("Cannot fill this equation. Reset ...");
            Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.WRONG_EQUA);
            var alert = GameFace.Inst?.canvasAlert;
            alert?.GetComponent<Alert>()?.SetPars(Common.ALERT_WRONG_EQUA_STR, chip, slot, placement.WrongSlot);
            alert?.SetActive(true);
        }

        if (State.AllChipsUsed)
        {
            FinishBoard();
        }
        else
        {
            touchAllowed = true;
        }
    }

    /// <summary>Every chip is used: the board stays locked and the level's end follows.</summary>
    private void FinishBoard()
    {
        touchAllowed = false;
        Host.Log.Info("Game finished.");
        StartRoutine(FinishLevel(LevelEndSeconds));
        CelebrateBoard();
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

    /// <summary>
    /// Draws a placement: the squares it exposed and the chips it used, the slot white again, the free
    /// chips back from their highlight and the selection gone; then the chip's text travels into the
    /// slot, each slot the board filled by itself lights up, and the first completed slot that no free
    /// chip completes turns red 0.1 s later.
    /// </summary>
    private void ShowPlacement(BoardState before, Placement placement, int chip, int slot)
    {
        UnhighlightFreeChips(before);
        ShowChanges(before);
        PaintCells(equaLst[slot].cells, Common.cellOriginalColor);
        ClearSelection();
        if (equaLst[chip].equaObj is { } chipObject)
        {
            Feedback?.Travel(chipObject, SquaresOf(equaLst[slot].cells));
        }

        foreach (var fill in placement.AutoFills)
        {
            Feedback?.LightUp(SquaresOf(equaLst[fill.Slot].cells));
            Host.Log.Info("Double Fit at " + fill.Slot.ToString(CultureInfo.InvariantCulture) + ", equa: " + placement.State.FilledText(fill.Slot));
        }

        if (placement.WrongSlot >= 0)
        {
            Host.Log.Info("Alert This equation !!!");
            StartRoutine(MarkWrongSlot(0.1f, placement.WrongSlot));
        }
    }

    public IEnumerator MarkWrongSlot(float _time, int _i)
    {
        yield return new WaitSeconds(_time);
        PaintCells(equaLst[_i].cells, Common.alertColor);
    }
}
