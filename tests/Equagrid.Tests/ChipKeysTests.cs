using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Tests;

/// <summary>Chips reached by keys on the last HARD level, 31 chips, in a landscape window: Tab from a
/// selected slot first through the chips that fit it, and typing the start of a chip's text.</summary>
public sealed class ChipKeysTests
{
    private static GameHarness Start() =>
        GameHarness.Start(degree: 2, level: 299, data: GameHarness.ShippedLevels, options: GameHarness.NoAds, width: 1280, height: 720, window: true);

    private static int FocusedChip(GameHarness game) => game.Board.equaLst.FindIndex(e => e.equaObj == game.Host.Input.Focused);

    /// <summary>The text the notice line shows, or null while it is hidden.</summary>
    private static string? Line(GameHarness game) => game.IsShown("notice") ? game.TextOf("notice") : null;

    [Fact]
    public void TabFromASelectedSlotGoesFirstThroughTheChipsThatFitItThenTheOthersThenTheButtons()
    {
        using var game = Start();
        var board = game.Board;
        var chips = Enumerable.Range(0, board.equaLst.Count).ToList();
        List<int> Fitting(int slot) => [.. chips.Where(c => board.State.Fits(c, slot))];
        bool Own(CellPos c) => board.equaLst.Count(o => o.cells.Contains(c)) == 1;
        // A slot whose chips that fit are not the first ones of the list.
        var slot = chips.First(s => board.equaLst[s].cells.Any(Own) && !Fitting(s).SequenceEqual(chips.Take(Fitting(s).Count)));
        var own = board.equaLst[slot].cells.First(Own);
        game.Press($"cell_{own.row}_{own.col}");
        Assert.Equal(slot, board.currSlotIndex);
        var fitting = Fitting(slot);
        Assert.InRange(fitting.Count, 1, chips.Count - 1);

        var walked = new List<int>();
        for (var i = 0; i < chips.Count; i++)
        {
            game.Headless.Key(Key.Tab);
            walked.Add(FocusedChip(game));
        }

        Assert.Equal([.. fitting, .. chips.Except(fitting)], walked);
        game.Headless.Key(Key.Tab);
        Assert.Equal("btnExplain", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(chips.Except(fitting).Last(), FocusedChip(game));
    }

    [Fact]
    public void TypingTheStartOfAChipsTextFocusesTheFirstFreeChipThatBeginsSoAndALineShowsWhatIsTyped()
    {
        using var game = Start();
        var board = game.Board;
        int First(string start) => board.equaLst.FindIndex(e => ChipSearch.Begins(e.equaStr, start));
        var colours = Enumerable.Range(0, board.equaLst.Count).Select(game.ChipColor).ToList();

        game.Headless.Type("2");
        Assert.Equal((First("2"), "CHIP 2"), (FocusedChip(game), Line(game)));
        game.Headless.Type(" 7 /");
        Assert.Equal((First("27/"), "CHIP 27/"), (FocusedChip(game), Line(game)));

        // Backspace takes back what is typed, and deletes nothing.
        game.Headless.Key(Key.Backspace);
        game.Headless.Key(Key.Backspace);
        Assert.Equal((First("2"), "CHIP 2"), (FocusedChip(game), Line(game)));

        // Escape forgets what is typed, and opens no menu; a second Escape does.
        game.Headless.Key(Key.Escape);
        Assert.Equal((First("2"), null), (FocusedChip(game), Line(game)));
        game.Headless.Type("3*");
        Assert.Equal((First("3x"), "CHIP 3x"), (FocusedChip(game), Line(game)));

        // What no free chip begins with leaves the focus where it was.
        game.Headless.Type("0");
        Assert.Equal((First("3x"), "NO FREE CHIP 3x0"), (FocusedChip(game), Line(game)));

        // A pause of a second starts anew, and the line goes.
        game.Advance(ChipSearch.PauseSeconds + 0.1);
        Assert.Null(Line(game));
        game.Headless.Type("1");
        Assert.Equal((First("1"), "CHIP 1"), (FocusedChip(game), Line(game)));

        Assert.Equal(colours, Enumerable.Range(0, board.equaLst.Count).Select(game.ChipColor));
        Assert.False(game.IsShown("canvasSetting"));
        game.Headless.Key(Key.Escape);
        game.Headless.Key(Key.Escape);
        Assert.True(game.IsShown("canvasSetting"));
    }

    [Fact]
    public void TypingFindsAChipThatFitsTheSelectedSlotFirstAndEnterPlacesIt()
    {
        using var game = Start();
        var board = game.Board;
        // A slot whose chip shares its first character with a chip before it in the list.
        var slot = Enumerable.Range(0, board.equaLst.Count).First(s =>
            board.equaLst.FindIndex(e => e.equaStr[0] == board.equaLst[s].equaStr[0]) < s && !board.State.Fits(board.equaLst.FindIndex(e => e.equaStr[0] == board.equaLst[s].equaStr[0]), s)
            && board.equaLst[s].cells.Any(c => board.equaLst.Count(o => o.cells.Contains(c)) == 1));
        var own = board.equaLst[slot].cells.First(c => board.equaLst.Count(o => o.cells.Contains(c)) == 1);
        game.Press($"cell_{own.row}_{own.col}");

        game.Headless.Type(board.equaLst[slot].equaStr[..1]);

        var focused = FocusedChip(game);
        Assert.True(board.State.Fits(focused, slot), $"chip {focused} does not fit slot {slot}");
        game.Headless.Key(Key.Enter);
        Assert.True(board.State.IsUsed(focused));
    }

    [Fact]
    public void TextEntryIsOnWhileTheBoardShowsWithNothingOverItAndTypingOverADialogFindsNothing()
    {
        using var game = Start();
        Assert.True(game.Headless.TextInput.Active);

        game.Press("btnSetting");
        Assert.False(game.Headless.TextInput.Active);
        game.Headless.Type("2");
        Assert.Null(game.Host.Input.Focused is { Kind: "chip" } ? "a chip" : null);
        Assert.Null(Line(game));

        game.Press("canvasSetting/btnClose");
        Assert.True(game.Headless.TextInput.Active);
        game.Press("btnSetting");
        game.Press("canvasSetting/btnHome");
        game.Step();
        Assert.False(game.Headless.TextInput.Active);
    }
}
