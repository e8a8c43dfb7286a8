/*
 * Plays the whole game through GameHarness and checks which placements can be taken back and put
 * again. Tests place a chip with Place, undo or redo by button, key or a direct call to the board,
 * and then look at the drawn board or at whether State counts the chip as used. Landscape opens a
 * window wide enough for the buttons in the head-up display, while a plain Start gives the phone
 * screen, where undo sits in the settings panel.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Undo and redo on the board: by the head-up display's buttons and keys in a landscape window,
/// by the settings panel on a phone screen, and never while the board is locked.</summary>
public class UndoTests
{
    /// <summary>The board as drawn: its squares' texts and colours, and its chips' looks (a chip keeps the
    /// tint of its highlight in every later look, so its picture's alpha and its text's colour tell the look).</summary>
    private static string Board(GameHarness game) => string.Join(";",
        game.Board.mapInfo.Cast<Equagrid.Board.MapCell>().Where(c => c.cellObj is not null)
            .Select(c => $"{c.cellObj!.Name}={c.cellObj.Label!.Value}/{c.cellObj.Label.Color}/{c.cellObj.Image!.Color}")
            .Concat(game.Board.equaLst.Select(e => $"{e.equaObj!.Name}={e.equaObj.Image!.Color.a}/{e.equaObj.Label!.Color}")));

    /// <summary>
    /// Levels count from 0 here, so level 3 opens the fixture EASY 4. The store is filled before
    /// the start because the game takes its level and coins from it.
    /// </summary>
    private static GameHarness Landscape(int coins = 0, int level = 1)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt("CURR_EASY_LEVEL", level);
        store.SetInt(Common.KEY_TOTAL_COIN, coins);
        return GameHarness.Start(store, new GameOptions(), width: 1920, height: 1080, window: true);
    }

    /// <summary>
    /// The square comes first, since a press on a chip puts it into the square selected at that
    /// moment.
    /// </summary>
    private static void Place(GameHarness game, string square, int chip)
    {
        game.Press(square);
        game.Press("equa_" + chip);
    }

    private static bool Enabled(GameHarness game, string button) => game.Find(button)!.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// The key and modifiers are those of the redo; the test derives the undo from them. The
    /// buttons row presses no keys, so its values go unused.
    /// </summary>
    public static TheoryData<string, Key, KeyModifiers> Ways => new()
    {
        { "buttons", Key.Z, KeyModifiers.None },
        { "keys", Key.Y, KeyModifiers.Control },
        { "keys", Key.Z, KeyModifiers.Control | KeyModifiers.Shift },
        { "keys", Key.Y, KeyModifiers.Command },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void AnUndoGivesBackEverySquareAndChipAndARedoThePlacement(string way, Key redoKey, KeyModifiers redoModifiers)
    {
        using var game = Landscape();
        // The whole board is kept as text before and after the placement, so a colour or a chip's
        // look that is not restored fails as well as a wrong digit.
        var before = Board(game);
        Assert.False(Enabled(game, "btnUndo"));
        Place(game, "cell_0_1", 0);
        var placed = Board(game);
        Assert.True(Enabled(game, "btnUndo"));

        if (way == "buttons")
        {
            game.Press("btnUndo");
        }
        else
        {
            // Only Command is carried over from the redo; Shift must not be, as Control+Shift+Z is
            // itself a redo. Each of the other two rows undoes with Control+Z.
            game.Headless.Key(Key.Z, (redoModifiers & KeyModifiers.Command) != 0 ? KeyModifiers.Command : KeyModifiers.Control);
        }

        Assert.Equal(before, Board(game));
        Assert.False(Enabled(game, "btnUndo"));
        Assert.True(Enabled(game, "btnRedo"));

        if (way == "buttons")
        {
            game.Press("btnRedo");
        }
        else
        {
            game.Headless.Key(redoKey, redoModifiers);
        }

        Assert.Equal(placed, Board(game));
        Assert.False(Enabled(game, "btnRedo"));
        Assert.True(game.Board.State.IsUsed(0));
    }

    [Fact]
    public void TheDesktopLayoutShowsTheHistoryButtonsAndTabPassesThemByWhileTheyCannotBePressed()
    {
        using var game = Landscape();
        Assert.True(game.IsShown("btnUndo") && game.IsShown("btnRedo"));
        var focused = new List<string>();
        // Nothing has been placed yet, so UNDO cannot be pressed and must be missing from all
        // eight stops.
        for (var i = 0; i < 8; i++)
        {
            game.Headless.Key(Key.Tab);
            focused.Add(game.Host.Input.Focused!.Name);
        }

        Assert.DoesNotContain("btnUndo", focused);
        Place(game, "cell_0_1", 0);
        game.Host.Input.Focused = game.Find("btnExplain");

        // Back from EXPLAIN past REDO, which has nothing to redo.
        game.Headless.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("btnUndo", game.Host.Input.Focused!.Name);
    }

    [Fact]
    public void OnAPhoneScreenTheSettingsPanelsUndoClosesThePanelAndUndoes()
    {
        using var game = GameHarness.Start(level: 1);
        Assert.False(game.IsShown("btnUndo"));
        Place(game, "cell_0_1", 0);
        game.Press("btnSetting");
        Assert.True(game.Find("canvasSetting/btnUndo")!.GetComponent<Button>()!.Interactable);

        game.Press("canvasSetting/btnUndo");

        Assert.False(game.IsShown("canvasSetting"));
        // Closing the panel has to unlock the board before the undo, because a locked board
        // refuses it.
        Assert.True(game.Board.touchAllowed);
        Assert.False(game.Board.State.IsUsed(0));
        // The keys work on the phone screen too, though it shows no history buttons outside the
        // panel.
        game.Headless.Key(Key.Y, KeyModifiers.Control);
        Assert.True(game.Board.State.IsUsed(0));
    }

    [Fact]
    public void NothingIsUndoneWhileADialogIsOpen()
    {
        using var game = Landscape(coins: 100);
        Place(game, "cell_0_1", 0);
        game.Press("btnHint");

        // The key and the direct call are both tried, so the lock has to hold in the board's own
        // Undo and not only in the handling of keys.
        game.Headless.Key(Key.Z, KeyModifiers.Control);
        game.Board.Undo();

        game.Press("canvasRequest/btnClose");
        Assert.True(game.Board.State.IsUsed(0));
    }

    /// <summary>Fixture EASY 4: 3 + 1 = 4 down the middle shows 3 atop it, so 1 + 2 = 3 across the top spells
    /// 1 + 3 = 3. The board takes the placement back once the alert closes, and so the placement leaves no step.</summary>
    [Fact]
    public void AWrongPlacementIsNotUndoneBeforeItsTakeBackAndLeavesNoStep()
    {
        using var game = Landscape(level: 3);
        Place(game, "cell_1_2", 2);
        Assert.True(game.IsShown("canvasAlert"));
        Assert.False(Enabled(game, "btnUndo"));

        game.Press("canvasAlert/btnClose");
        // This falls in the gap after the alert closes and before the board takes the chip back.
        // An undo accepted here would compete with the take-back for the same placement, so chip 2
        // must still count as used on the next line.
        game.Headless.Key(Key.Z, KeyModifiers.Control);
        Assert.True(game.Board.State.IsUsed(2));
        // Lets the delayed take-back run; afterwards the chip is free, and neither the button nor
        // CanUndo may offer a step.
        game.Advance(0.2);

        Assert.False(game.Board.State.IsUsed(2));
        Assert.False(Enabled(game, "btnUndo"));
        Assert.False(game.Board.CanUndo);
    }

    [Fact]
    public void TheLevelsLastChipIsFinal()
    {
        using var game = GameHarness.Start(level: 0);
        Place(game, "cell_0_1", 0);
        Place(game, "cell_1_0", 1);
        Assert.Contains("Game finished.", game.Log);

        game.Headless.Key(Key.Z, KeyModifiers.Control);
        // The second chip filled the level and finished the game, so neither the key nor a direct
        // call may reopen it.
        game.Board.Undo();

        Assert.True(game.Board.State.AllChipsUsed);
    }
}
