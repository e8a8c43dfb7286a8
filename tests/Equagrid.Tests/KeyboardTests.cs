/*
 * Plays the game headlessly by key presses and checks what has the focus, what got pressed and
 * what was stored, on the board, in dialogs and ad overlays, on the title and on the degree
 * selection. Each test starts its own GameHarness, sends input through Keys or Headless.Key, and
 * reads the result back by name through Focused, Hovered and FullName. The harness carries the
 * state from one key to the next, so the order of keys within a test matters. Scene changes are
 * checked only after a further Step, and timed events after Advance.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>
/// The game by keyboard on the five-slot level (rows 0, 2 and 4 full, columns 0 and 2 between them):
/// where the focus goes, and that every key acts only as a click on the focused object would.
/// </summary>
public class KeyboardTests
{
    private static string? Focused(GameHarness game) => FullName(game.Host.Input.Focused);

    private static string? Hovered(GameHarness game) => FullName(game.Host.Input.Hovered);

    /// <summary>An object's name as the snapshot gives it: "dialog/field" inside a dialog.</summary>
    private static string? FullName(GameObject? o)
    {
        if (o is null)
        {
            return null;
        }

        // The search starts at the parent, so a dialog itself keeps its bare name, and the nearest
        // enclosing dialog or ad wins. The prefix is needed because several dialogs have a button
        // of the same name, such as canvasSetting/btnClose and canvasAlert/btnClose.
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.Kind is "dialog" or "ad")
            {
                return p.Name + "/" + o.Name;
            }
        }

        return o.Name;
    }

    /// <summary>
    /// Sends plain keys in order, without modifiers; a test that needs Shift, Control or Command
    /// calls Headless.Key itself.
    /// </summary>
    private static void Keys(GameHarness game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Headless.Key(key);
        }
    }

    /// <summary>
    /// The first arrow, whichever it is, only shows cell_0_0. Right, Down, Right then goes 0_0,
    /// 1_0, 1_2, jumping the gap at 1_1; one more Right finds nothing further along row 1 and takes
    /// 0_3 in the row above. With no square that way the focus stays, as Up and Left from 0_0 show.
    /// In the last case the Tabs leave the board for the chips, and Down returns to 0_1, the square
    /// focused last, instead of moving on from it.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, "cell_0_0")]
    [InlineData(new[] { Key.Down }, "cell_0_0")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, "cell_0_2")]
    [InlineData(new[] { Key.Right, Key.Up, Key.Left }, "cell_0_0")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Right }, "cell_1_2")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Right, Key.Right }, "cell_0_3")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Down }, "cell_2_4")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Down, Key.Right, Key.Up }, "cell_0_1")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Tab, Key.Tab, Key.Down }, "cell_0_1")]
    public void ArrowsShowTheFirstSquareThenMoveToTheNearestOneThatWay(Key[] keys, string focused)
    {
        using var game = GameHarness.Start(level: 1);
        Assert.Null(Focused(game));

        Keys(game, keys);

        Assert.Equal(focused, Focused(game));
    }

    [Fact]
    public void TabWalksTheFreeChipsInListOrderThenTheButtonsThatShow()
    {
        using var game = GameHarness.Start(level: 1);
        // Presses the key the given number of times and lists the focus after each press. The
        // collection expression runs the lazy Select at once, so the keys are really sent here,
        // and the next walk goes on from where this one ended.
        string[] walk(Key key, bool shift, int steps) =>
            [.. Enumerable.Range(0, steps).Select(_ =>
            {
                game.Headless.Key(key, shift ? KeyModifiers.Shift : KeyModifiers.None);
                return Focused(game) ?? "nothing";
            })];

        // Seven stops, so the eighth Tab wraps to equa_0; Shift+Tab from there wraps back to
        // btnSetting.
        Assert.Equal(["equa_0", "equa_1", "equa_2", "equa_3", "equa_4", "btnHint", "btnSetting", "equa_0"], walk(Key.Tab, false, 8));
        Assert.Equal(["btnSetting", "btnHint", "equa_4"], walk(Key.Tab, true, 3));

        // A placed chip leaves the walk; while a filled slot is selected no chip can be pressed, and its DELETE joins it.
        game.Press("cell_0_1");
        // The first press selected the slot, this one puts the chip into it, and the next press on
        // the square selects the now filled slot.
        game.Press("equa_0");
        game.Press("cell_0_1");
        Assert.True(game.IsShown("btnDelete"));
        Assert.Equal(["btnDelete", "btnHint", "btnSetting", "btnDelete"], walk(Key.Tab, false, 4));
        // Pressing the square again drops the selection: DELETE leaves the walk and the chips
        // return, without equa_0, which is still placed.
        game.Press("cell_0_1");
        Assert.Equal(["equa_1", "equa_2", "equa_3", "equa_4", "btnHint"], walk(Key.Tab, false, 5));
    }

    [Fact]
    public void EnterPressesTheFocusedSquareAndChipAsClicksDo()
    {
        using var game = GameHarness.Start(level: 1);
        // The first Right shows cell_0_0, the second moves to cell_0_1, and Enter selects the
        // row's slot, index 0.
        Keys(game, Key.Right, Key.Right, Key.Enter);
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(Common.cellHighlightColor, c));

        // Tab goes from the square to the first free chip, equa_0, and Space presses it just as
        // Enter would.
        Keys(game, Key.Tab, Key.Space);
        Assert.True(game.Board.State.IsUsed(0));
        Assert.Equal("+", game.CellText(0, 1));

        // The focus goes back to the square focused last, which Enter presses as a click does.
        Assert.Equal("cell_0_1", Focused(game));
        Keys(game, Key.Enter);
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.True(game.IsShown("btnDelete"));
        Assert.Empty(game.Headless.Audio.Played);
    }

    /// <summary>
    /// On an open board these keys would select a slot, press a chip, ask for a hint, open the
    /// settings and press a button. Each sequence must leave no trace here.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right, Key.Enter })]
    [InlineData(new[] { Key.Tab, Key.Enter })]
    [InlineData(new[] { Key.H })]
    [InlineData(new[] { Key.Escape })]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Space })]
    public void ALockedBoardIgnoresKeysAsItIgnoresClicks(Key[] keys)
    {
        using var game = GameHarness.Start(level: 1);
        game.Board.touchAllowed = false;

        Keys(game, keys);

        // -1 means that no slot is selected.
        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.False(game.IsShown("canvasAlert") || game.IsShown("canvasRequest") || game.IsShown("canvasSetting"));
        Assert.Empty(game.Headless.Audio.Played);
        Assert.DoesNotContain(Enumerable.Range(0, game.Board.equaLst.Count), game.Board.State.IsUsed);
    }

    [Fact]
    public void ATapReachesOnlyWhatAClickAtThatPointWould()
    {
        using var game = GameHarness.Start(level: 1);
        game.Press("btnSetting");
        var square = game.Board.mapInfo[0, 1].cellObj!;
        var hint = game.Find("btnHint")!;
        // Parks the pointer at a known place away from both targets, so the last assertion can
        // tell whether Tap moved it.
        game.Host.Input.Enqueue(new PointerEvent(PointerAction.Move, 5, 5));
        game.Step();

        // Under the open panel's backdrop neither the square nor HUD's button takes the tap.
        game.Host.Input.Tap(square);
        game.Host.Input.Tap(hint);
        game.Step();

        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.False(game.IsShown("canvasRequest"));
        // Tap delivers a press without moving the pointer, so the position is still the one set
        // above.
        Assert.Equal((5f, 5f), (game.Host.Input.PointerX, game.Host.Input.PointerY));
    }

    /// <summary>
    /// Key.Tab stands for a longer way in, Tab and then Enter on a chip; the other two keys open
    /// their dialog directly.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, "canvasSetting", "canvasSetting/btnClose")]
    [InlineData(Key.H, "canvasRequest", "canvasRequest/btnAgree")]
    [InlineData(Key.Tab, "canvasAlert", "canvasAlert/btnClose")]
    public void ADialogTakesTheFocusOnItsMainWayOutAndEscapePressesItsWayBack(Key opener, string dialog, string first)
    {
        using var game = GameHarness.Start(level: 1);
        // Gives a square the focus first, so that there is something to return to when the dialog
        // closes.
        Keys(game, Key.Right);
        if (opener == Key.Tab)
        {
            // A chip pressed with no slot selected opens the guide.
            Keys(game, Key.Tab, Key.Enter);
        }
        else
        {
            Keys(game, opener);
        }

        Assert.True(game.IsShown(dialog));
        Assert.Equal(first, Focused(game));
        // Right comes first so that Escape has to close the dialog whether or not the focus has
        // moved off its first button.
        Keys(game, Key.Right, Key.Escape);

        Assert.False(game.IsShown(dialog));
        Assert.True(game.Board.touchAllowed);
        // The focus returns to whatever had it when the dialog opened: the chip that Enter
        // pressed, or the square shown by Right.
        Assert.Equal(opener == Key.Tab ? "equa_0" : "cell_0_0", Focused(game));
    }

    [Fact]
    public void TabCyclesADialogsButtonsAndEnterPressesTheFocusedOne()
    {
        using var game = GameHarness.Start(level: 1);
        Keys(game, Key.Escape, Key.Tab, Key.Tab);
        Assert.Equal("canvasSetting/btnHome", Focused(game));
        // Six more Tabs make eight since the panel opened on btnClose, which brings the focus
        // round to it again.
        Keys(game, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("canvasSetting/btnClose", Focused(game));
        Keys(game, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter);

        // MORE COINS: the panel gives way to the coin request, whose main way out takes the focus.
        Assert.Equal("WANT MORE COIN ?", game.TextOf("canvasRequest/txtTitle"));
        Assert.Equal("canvasRequest/btnAgree", Focused(game));
        // Tab leaves btnAgree for the button that declines, and Enter presses that one, so the
        // request closes without being granted.
        Keys(game, Key.Tab, Key.Enter);
        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
        // Nothing had the focus when Escape opened the first panel, so nothing gets it back.
        Assert.Null(Focused(game));
    }

    [Fact]
    public void TheSuccessDialogOpensOnNextAndHasNoWayBack()
    {
        using var game = GameHarness.Start(level: 0, data: null, options: GameHarness.NoAds);
        game.SolveTheCrossing();
        // The dialog follows the win with a delay, so the clock has to run past it before the
        // focus is read.
        game.Advance(3.1);

        Assert.Equal("canvasSuccess/btnNext", Focused(game));
        // Escape finds no button to press and leaves the dialog open; Tab then moves from btnNext
        // to btnHome.
        Keys(game, Key.Escape, Key.Tab);
        Assert.True(game.IsShown("canvasSuccess"));
        Assert.Equal("canvasSuccess/btnHome", Focused(game));
        Keys(game, Key.Enter);
        game.Step();
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void AnAdOverlayFocusesItsCloseOrSkipButtonAndTakesOnlyTheKeysThatPressIt(Key press)
    {
        using var game = GameHarness.Start(level: 1);
        game.Advance(1.1);
        // H opens the hint request with the focus on btnAgree, and Enter accepts it, which starts
        // the video.
        Keys(game, Key.H, Key.Enter);
        // Either of the two rewarded overlays may be the one that shows, so the test takes its
        // name from the game.
        var video = game.IsShown("adRewardedA") ? "adRewardedA" : "adRewardedB";
        Assert.True(game.IsShown(video));
        Assert.Contains(Focused(game), new[] { video + "/btnClose", video + "/btnSkip" });

        Keys(game, Key.Tab, Key.Right, Key.H, Key.Delete);
        Assert.True(game.IsShown(video));
        // The two clicks belong to H and Enter above; a third would mean that one of the four keys
        // just sent had pressed something.
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
        Keys(game, press);

        Assert.False(game.IsShown(video));
        Assert.True(game.IsShown("canvasRequest"));
        // Leaving the video early pays nothing and returns to the request it was started from.
        Assert.Equal(0, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    [Fact]
    public void TheTitleStartsOnEnterOrSpace()
    {
        using var game = GameHarness.Start(scene: "StartScene");
        // Unlike the board, the title gives its button the focus before any key is pressed.
        Assert.Equal("btnStart", Focused(game));
        game.Headless.Key(Key.Space);
        game.Step();
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
        Assert.Empty(game.Headless.Audio.Played);
    }

    [Fact]
    public void TheTitleQuitsOnlyOnASecondEscapeWithinTwoSeconds()
    {
        using var game = GameHarness.Start(scene: "StartScene");

        Keys(game, Key.Escape);
        Assert.Equal("PRESS ESC AGAIN TO QUIT", game.TextOf("notice"));
        // 2.1 seconds pass the limit, so the notice goes and the next Escape counts as a first one
        // again; the 1.9 seconds further down stay within it.
        game.Advance(2.1);
        Assert.False(game.IsShown("notice"));
        Keys(game, Key.Escape);
        Assert.False(game.Host.QuitRequested);
        game.Advance(1.9);
        Keys(game, Key.Escape);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void TheDegreeSelectionStartsOnTheLastDegreeAndTakesArrowsDigitsAndEscape()
    {
        using var game = GameHarness.Start(degree: 1, scene: "LevelScene");
        Assert.Equal("btnMedium", Focused(game));
        // A digit only moves the focus to its degree; the level starts on Enter.
        Keys(game, Key.Digit3);
        Assert.Equal("btnHard", Focused(game));
        // Down from the last degree wraps to the first and passes over btnBack, which Tab does
        // reach.
        Keys(game, Key.Down);
        Assert.Equal("btnEasy", Focused(game));
        Keys(game, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("btnBack", Focused(game));
        Keys(game, Key.Up, Key.Up, Key.Up, Key.Enter);
        game.Step();
        Assert.Equal("EASY: LEVEL 1", game.TextOf("txtLevel"));
        // The game was started with degree 1, so 0 shows that the choice of EASY was stored.
        Assert.Equal(0, game.Store.GetInt(Common.KEY_GAME_DEGREE));

        game.Press("btnSetting");
        game.Press("canvasSetting/btnHome");
        game.Step();
        Keys(game, Key.Escape);
        game.Step();
        Assert.Equal("StartScene", game.Host.Scenes.ActiveScene);
    }

    [Fact]
    public void WhatAPressWouldActOnHoversAndTheSnapshotMarksItAndTheFocus()
    {
        using var game = GameHarness.Start(level: 1);
        game.Headless.PointAt("equa_2");
        Assert.Equal("equa_2", Hovered(game));
        game.Headless.PointAt("txtLevel");
        Assert.Null(Hovered(game));
        game.Headless.PointAt("btnHint");
        Assert.Equal("btnHint", Hovered(game));
        // The key moves the focus to cell_0_0 while the pointer stays on btnHint, so the snapshot
        // must mark two different objects.
        Keys(game, Key.Right);

        var snapshot = UiSnapshot.Write(game.Host, 540, 960, rect => rect);
        using var json = System.Text.Json.JsonDocument.Parse(snapshot);
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // The snapshot writes the property only on the object concerned, so its presence is what
        // counts, not its value.
        Assert.Equal(["cell_0_0"], objects.Where(o => o.TryGetProperty("focused", out _)).Select(o => o.GetProperty("name").GetString()));
        Assert.Equal(["btnHint"], objects.Where(o => o.TryGetProperty("hover", out _)).Select(o => o.GetProperty("name").GetString()));

        // Over the panel only its buttons would act; a locked board's squares would not.
        game.Press("btnSetting");
        game.Headless.PointAt("cell_0_0");
        Assert.Null(Hovered(game));
        game.Headless.PointAt("canvasSetting/btnRate");
        Assert.Equal("canvasSetting/btnRate", Hovered(game));
        game.Press("canvasSetting/btnClose");
        game.Board.touchAllowed = false;
        game.Headless.PointAt("cell_0_0");
        Assert.Null(Hovered(game));
        game.Headless.PointAt(-1, -1);
        Assert.Null(Hovered(game));
    }

    /// <summary>
    /// The cases place btnNext above, btnHome at the lower left and btnRate at the lower right.
    /// Down from btnNext chooses btnHome, Up from btnRate returns to btnNext, and an arrow with no
    /// button that way leaves the focus alone, without wrapping.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, "canvasSuccess/btnRate")]
    [InlineData(new[] { Key.Left }, "canvasSuccess/btnHome")]
    [InlineData(new[] { Key.Up }, "canvasSuccess/btnNext")]
    [InlineData(new[] { Key.Down }, "canvasSuccess/btnHome")]
    [InlineData(new[] { Key.Down, Key.Right }, "canvasSuccess/btnRate")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Right }, "canvasSuccess/btnRate")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Up }, "canvasSuccess/btnNext")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Left, Key.Down }, "canvasSuccess/btnHome")]
    public void ArrowsInADialogMoveToTheNearestButtonThatWay(Key[] keys, string focused)
    {
        using var game = GameHarness.Start(level: 0, options: GameHarness.NoAds);
        game.SolveTheCrossing();
        game.Advance(3.1);
        Assert.Equal("canvasSuccess/btnNext", Focused(game));

        Keys(game, keys);

        Assert.Equal(focused, Focused(game));
    }

    [Fact]
    public void ArrowsInARowOfButtonsGoSidewaysOnly()
    {
        using var game = GameHarness.Start(level: 1, coins: 60);
        Keys(game, Key.H);
        Assert.Equal("canvasRequest/btnAgree", Focused(game));
        Keys(game, Key.Down);
        Assert.Equal("canvasRequest/btnAgree", Focused(game));
        Keys(game, Key.Right);
        Assert.Equal("canvasRequest/btnClose", Focused(game));
        // btnClose ends the row: Right does not wrap to btnAgree, and Up finds nothing.
        Keys(game, Key.Right, Key.Up);
        Assert.Equal("canvasRequest/btnClose", Focused(game));
    }

    [Fact]
    public void CtrlQQuitsAsClosingTheWindowDoesAndAPendingWinIsCredited()
    {
        using var game = GameHarness.Start(level: 0, coins: 10);
        // Q without the modifier must do nothing.
        Keys(game, Key.Q);
        Assert.False(game.Host.QuitRequested);
        game.SolveTheCrossing();

        game.Headless.Key(Key.Q, OperatingSystem.IsMacOS() ? KeyModifiers.Command : KeyModifiers.Control);
        Assert.True(game.Host.QuitRequested);
        // The request only sets a flag; the store is read after Quit has run the closing. No time
        // has passed since the win, so its 5 coins (10 + 5 = 15) and the next level must be
        // credited on the way out.
        game.Headless.Quit();

        Assert.Equal(15, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(1, game.Store.GetInt("CURR_EASY_LEVEL"));
    }

    /// <summary>The focus table and the dialogs agree: each dialog a scene builds, shown alone, takes the
    /// focus, and Tab visits every button of it that shows and takes a press, and nothing else.</summary>
    [Theory]
    [InlineData("StartScene")]
    [InlineData("LevelScene")]
    [InlineData("GameScene")]
    public void TabReachesEveryPressableButtonOfEachDialogASceneBuilds(string scene)
    {
        using var game = GameHarness.Start(level: 1, scene: scene, options: GameHarness.NoAds);
        var dialogs = game.Host.Roots.SelectMany(Within).Where(o => o.Kind == "dialog").ToList();
        Assert.NotEmpty(dialogs);
        foreach (var dialog in dialogs)
        {
            dialog.SetActive(true);
            game.Step();
            // The expected set is read from the objects themselves: active with all their parents,
            // and interactable.
            var buttons = Within(dialog).Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Interactable: true }).Select(FullName).ToHashSet();
            var reached = new HashSet<string?>();
            // Runs once more than there are buttons. With three, it records the opening focus and
            // the focus after one, two and three Tabs; the fourth record must repeat one of them,
            // so a stop that is no button shows up as an extra name. A dialog that takes no focus
            // adds null and fails as well.
            for (var i = 0; i <= buttons.Count; i++)
            {
                reached.Add(Focused(game));
                Keys(game, Key.Tab);
            }

            Assert.True(buttons.SetEquals(reached), $"{dialog.Name}: Tab reached {string.Join(", ", reached)}; its buttons are {string.Join(", ", buttons)}");
            // Closes the dialog before the next one opens, so that each is tested alone.
            dialog.SetActive(false);
            game.Step();
        }
    }

    /// <summary>
    /// Lists the object itself first and then its descendants, depth first, including inactive
    /// ones; the dialogs are found this way before they are shown.
    /// </summary>
    private static IEnumerable<GameObject> Within(GameObject o) => o.Children.SelectMany(Within).Prepend(o);
}
