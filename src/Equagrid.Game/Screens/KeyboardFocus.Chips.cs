using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>The keyboard's way to the board's chips: the order Tab walks them, and finding one by typing
/// the start of its text.</summary>
public sealed partial class KeyboardFocus
{
    private readonly ChipSearch search = new();
    private bool boardTyping;

    /// <summary>Every chip, then the head-up display's buttons: the order Tab walks, stopping at the
    /// free chips and the buttons that show. With a slot selected, the free chips that fit it come
    /// first, each part in list order.</summary>
    private GameObject?[] ChipsThenHud() => [.. ChipOrder(), .. HudButtons.Select(Host.Find)];

    private IEnumerable<GameObject?> ChipOrder()
    {
        if (GameScene.Inst is not { } board)
        {
            return [];
        }

        var slot = board.currSlotIndex;
        bool Fits(int chip) => slot >= 0 && slot < board.equaLst.Count && !board.State.IsUsed(chip) && board.State.Fits(chip, slot);
        var chips = Enumerable.Range(0, board.equaLst.Count);
        return chips.Where(Fits).Concat(chips.Where(c => !Fits(c))).Select(c => board.equaLst[c].equaObj);
    }

    /// <summary>Text typed on the board finds a chip by the start of its text.</summary>
    private void OnText(string text)
    {
        if (Host.Scenes.ActiveScene == SceneNames.Game && Top() is null && GameScene.Inst is not null && search.Add(text, Host.Time))
        {
            FindChip();
        }
    }

    /// <summary>Moves the focus to the first chip, in the order Tab walks, that can be pressed and whose
    /// text begins with what is typed, and shows what is typed in the notice line until it lapses.</summary>
    private void FindChip()
    {
        var typed = search.Typed(Host.Time);
        if (typed.Length == 0)
        {
            NoticeLine.Inst?.Hide();
            return;
        }

        var chip = ChipOrder().FirstOrDefault(o => o is not null && MayPress(o) && Chip(o) is { } e && ChipSearch.Begins(e.equaStr, typed));
        if (chip is not null)
        {
            Host.Input.Focused = chip;
        }

        NoticeLine.Inst?.Show((chip is null ? "NO FREE CHIP " : "CHIP ") + typed, (float)ChipSearch.PauseSeconds);
    }

    /// <summary>Text entry is on while the board shows with nothing over it, so that typing finds chips;
    /// the level select's LEVEL ID dialog turns it on and off itself.</summary>
    private void FollowTyping(bool onBoard)
    {
        if (onBoard != boardTyping)
        {
            boardTyping = onBoard;
            Host.TextInput.Active = onBoard;
        }
    }
}
