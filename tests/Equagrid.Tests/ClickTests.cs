/*
 * Drives the game through a test harness with chosen click counts and checks which clicks take
 * effect. The two double-click theories tap one fixed point: the first tap changes the screen, the
 * outcome is recorded, and taps with a count of 2 or 3 must leave that record as it was. The other
 * tests queue both clicks within one frame, click one square in quick succession, or click in a
 * dialog that was open already. Reach brings the game to the button under test, and Shown and
 * State turn the game's condition into values that compare by content.
 */
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Tests;

/// <summary>Double and triple clicks: a later click of one never acts on what the click before it
/// opened, and every single click, however quick, counts once.</summary>
public class ClickTests
{
    private static GameHarness Start(string scene) =>
        GameHarness.Start(scene: scene, options: GameHarness.NoAds);

    /// <summary>Brings the game to a screen with a button that opens another screen or a dialog.</summary>
    public static TheoryData<string, string> Openers => new()
    {
        { "StartScene", "btnStart" },
        { "LevelScene", "btnBack" },
        { "GameScene", "canvasSetting/btnHome" },
        { "GameScene", "success:canvasSuccess/btnHome" },
        { "GameScene", "btnSetting" },
        { "GameScene", "btnHint" },
    };

    /// <summary>
    /// The opener's prefix decides the way there. "success:canvasSuccess/btnHome" needs a solved
    /// level first and loses its prefix to become an object path, while "canvasSetting/btnHome" is
    /// a path already and needs the settings panel opened. Other names are looked up as they stand.
    /// </summary>
    private static RectF Reach(GameHarness game, string opener)
    {
        if (opener.StartsWith("success:", StringComparison.Ordinal))
        {
            game.SolveTheCrossing();
            game.Advance(3.1);
            opener = opener["success:".Length..];
        }
        else if (opener.StartsWith("canvasSetting/", StringComparison.Ordinal))
        {
            game.Press("btnSetting");
        }

        return game.Headless.Get(opener).ScreenRect()!.Value;
    }

    [Theory]
    [MemberData(nameof(Openers))]
    public void TheSecondClickOfADoubleClickDoesNotActOnWhatTheFirstOpened(string scene, string opener)
    {
        using var game = Start(scene);
        // Taken before the first tap, as the button may be gone after it; the later taps reuse the
        // point and land on whatever has taken its place.
        var point = Reach(game, opener);
        var degree = game.Store.GetInt(Common.KEY_GAME_DEGREE);
        game.Headless.Tap(point.CenterX, point.CenterY);
        game.Step();
        // The baseline is read after the first click has been handled, so that click's own scene
        // load, dialog and sound don't count against the later ones.
        var screen = game.Host.Scenes.ActiveScene;
        var loads = game.Host.Scenes.LoadCount;
        var shown = Shown(game);
        var sounds = game.Headless.Audio.Played.Count;

        game.Headless.Tap(point.CenterX, point.CenterY, clicks: 2);
        game.Headless.Tap(point.CenterX, point.CenterY, clicks: 3);
        game.Step();

        // The load count stands beside the scene's name because loading the same scene again would
        // leave the name unchanged.
        Assert.Equal((screen, loads), (game.Host.Scenes.ActiveScene, game.Host.Scenes.LoadCount));
        Assert.Equal(shown, Shown(game));
        Assert.Equal(sounds, game.Headless.Audio.Played.Count);
        Assert.Equal(degree, game.Store.GetInt(Common.KEY_GAME_DEGREE));
    }

    /// <summary>A dialog over the last HARD level, whose squares lie close, in a window of each shape,
    /// and its way out: the alert of a chip pressed with no slot selected, the request of a hint, the
    /// settings panel.</summary>
    public static TheoryData<string, string, int, int> Closers => new()
    {
        { "equa_0", "canvasAlert/btnClose", 1366, 768 },
        { "btnHint", "canvasRequest/btnClose", 1280, 720 },
        { "btnSetting", "canvasSetting/btnClose", 800, 600 },
        { "equa_0", "canvasAlert/btnClose", 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void TheSecondClickOfADoubleClickDoesNotReachWhatTheFirstUncovered(string opener, string closer, int width, int height)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt(Common.KEY_GAME_DEGREE, 2);
        store.SetInt("CURR_HARD_LEVEL", 299);
        using var game = GameHarness.Start(store, GameHarness.NoAds, width, height, data: GameHarness.ShippedLevels, window: true);
        game.Press(opener);

        // Where the way out lies over a square, as the first click finds it.
        var button = game.Headless.Get(closer).ScreenRect()!.Value;
        // First throws if no square overlaps the button by more than a pixel each way, so each row
        // of Closers has to give such an overlap.
        var point = BoardFocus.Squares(game.Board.mapInfo).Select(s => s.Square.Image!.ScreenRect().Intersect(button)).First(r => r.w > 1 && r.h > 1);
        game.Headless.Tap(point.CenterX, point.CenterY);
        // Proves the setup: the dialog has gone and a square now lies under the pointer, where a
        // second click could reach it.
        Assert.StartsWith("cell_", game.Host.Input.Hovered?.Name ?? "nothing", StringComparison.Ordinal);
        var before = State(game);

        game.Headless.Tap(point.CenterX, point.CenterY, clicks: 2);

        Assert.Equal(before, State(game));
        // A tap with the default count at the same point does change the state, so the equality
        // above can't pass merely because the point is dead.
        game.Headless.Tap(point.CenterX, point.CenterY);
        Assert.NotEqual(before, State(game));
    }

    [Fact]
    public void BothClicksOfADoubleClickWithinOneFrameMeetTheScreenTheFirstOpened()
    {
        using var game = Start("GameScene");
        game.Press("btnSetting");
        var home = game.Headless.Get("canvasSetting/btnHome").ScreenRect()!.Value;
        foreach (var clicks in new[] { 1, 2 })
        {
            // Both pairs are queued before a frame runs, so the second click is already waiting
            // when the first one asks for the new scene.
            game.Host.Input.Enqueue(new PointerEvent(PointerAction.Down, home.CenterX, home.CenterY, clicks));
            game.Host.Input.Enqueue(new PointerEvent(PointerAction.Up, home.CenterX, home.CenterY, clicks));
        }

        game.Step(3);

        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
        // Three clicks are made, one on btnSetting and two on btnHome, yet two sounds are
        // expected: the last click presses nothing.
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
    }

    [Fact]
    public void EveryClickOnTheSameBoardCountsHoweverFast()
    {
        using var game = Start("GameScene");
        game.Press("cell_0_1");
        Assert.Equal(0, game.Board.currSlotIndex);
        // Each press of the square toggles slot 0: selected, then -1 for none, then selected
        // again. A dropped click would leave the wrong value at one of these checks.
        game.Headless.Press("cell_0_1", clicks: 2);
        Assert.Equal(-1, game.Board.currSlotIndex);
        game.Headless.Press("cell_0_1", clicks: 3);
        Assert.Equal(0, game.Board.currSlotIndex);

        game.Headless.Press("equa_0", clicks: 4);
        Assert.Equal("+", game.CellText(0, 1));
    }

    [Fact]
    public void ALaterClickStillReachesADialogThatWasOpenBeforeIt()
    {
        using var game = Start("GameScene");
        game.Press("btnSetting");
        game.Press("canvasSetting/btnRate");
        // The panel was opened by a separate click and btnRate leaves it open, so the second click
        // must open the address again.
        game.Headless.Press("canvasSetting/btnRate", clicks: 2);

        Assert.Equal([Common.aUrl, Common.aUrl], game.Headless.Urls.Opened);
    }

    private static string State(GameHarness game) => $"{game.Board.currCell} {game.Board.currSlotIndex} {string.Join(",", Shown(game))}";

    /// <summary>
    /// Names come out in the order of this array, whatever order the dialogs opened in, so two
    /// results can be compared directly.
    /// </summary>
    private static string[] Shown(GameHarness game) =>
        [.. new[] { "canvasAlert", "canvasRequest", "canvasSetting", "canvasSuccess" }.Where(game.IsShown)];
}
