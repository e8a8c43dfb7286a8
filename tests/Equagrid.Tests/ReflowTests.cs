/*
 * Changes the window size of a running headless game and checks that the layout follows while the
 * play stays as it was. A new size takes effect in the next frame, so a resize is followed by a
 * step or by LayOutNow. Two kinds of comparison are used: State holds no positions and must be
 * equal at every size, while the raw snapshot of the objects must be equal only when the same size
 * returns. Other tests resize in the middle of an animation, a video or an open dialog.
 */
using System.Numerics;
using System.Text.Json;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>A window resized while the game runs: the layout follows at once, between portrait and
/// landscape too, and nothing of the game is lost on the way.</summary>
public class ReflowTests
{
    /// <summary>
    /// The tour mixes landscape, portrait and square, and ends on 540x960, the size Start uses by
    /// default, so the final layout can be compared with the first.
    /// </summary>
    private static readonly (int Width, int Height)[] Tour = [(1280, 720), (720, 1280), (1920, 1080), (360, 360), (540, 960)];

    private static GameHarness Start(int width = 540, int height = 960, int coins = 0, AdMode ads = AdMode.None, int degree = 2, int level = 299, string data = GameHarness.ShippedLevels) =>
        GameHarness.Start(degree, level, coins, data: data, ads: ads, width: width, height: height, window: true);

    private static void Resize(GameHarness game, int width, int height)
    {
        // The new size alone moves nothing; the step runs the frame that lays the screen out for
        // it.
        game.Headless.Resize(width, height);
        game.Step();
    }

    /// <summary>What the player has made of the board: every square's text and colours, every chip's
    /// colours, the selection, the lock, the focus and the dialogs that show.</summary>
    private static string State(GameHarness game)
    {
        // Positions and sizes are left out on purpose, since they change with the window. The
        // squares are filtered to those that have an object, as the map also holds cells without
        // one.
        var board = game.Board;
        var squares = board.mapInfo.Cast<MapCell>().Where(c => c.cellObj is not null)
            .Select(c => $"{c.cellObj!.Name}={c.cellObj.Label!.Value}/{c.cellObj.Image!.Color}/{c.cellObj.Label.Color}");
        // One index serves twice here: whether chip i is used, and the text that fills slot i.
        var chips = board.equaLst.Select((e, i) => $"{e.equaObj!.Name}={board.State.IsUsed(i)}/{board.State.FilledText(i)}/{e.equaObj.Image!.Color}");
        string[] dialogs = ["canvasAlert", "canvasRequest", "canvasSuccess", "canvasSetting"];
        return string.Join(";", [.. squares, .. chips, $"{board.currCell}/{board.currSlotIndex}/{board.touchAllowed}",
            $"{game.Host.Input.Focused?.Name}", .. dialogs.Where(game.IsShown)]);
    }

    /// <summary>A window that took another size as it showed is laid out for it before its first
    /// picture, as the frame after it would lay it out, and no frame is counted for it.</summary>
    [Fact]
    public void LayingOutNowGivesTheLayoutTheNextFrameWouldWithoutAFrame()
    {
        string laidOut;
        // The layout is taken as text, so it outlives the first game, which is disposed before the
        // second one starts.
        using (var later = Start())
        {
            Resize(later, 1280, 720);
            laidOut = later.Snapshot().GetProperty("objects").GetRawText();
        }

        using var now = Start();
        now.Headless.Resize(1280, 720);
        // The count is read after the resize, so the check shows that laying out added no frame.
        var frames = now.Host.FrameCount;
        now.Host.LayOutNow();

        Assert.Equal(frames, now.Host.FrameCount);
        Assert.Equal(laidOut, now.Snapshot().GetProperty("objects").GetRawText());
    }

    [Fact]
    public void ResizingWhilePlayingLaysOutAtOnceAndKeepsTheSelectionTheFillsAndAnOpenDialog()
    {
        using var game = Start(degree: 0, level: 1, data: GameHarness.FixtureData);
        // Sets up everything State looks at: a filled slot, a selection in another slot, a focus
        // moved by Tab, and an alert raised by pressing chip 0 a second time.
        game.Press("cell_0_1");
        game.Press("equa_0");
        game.Press("cell_1_0");
        game.Headless.Key(Key.Tab);
        game.Press("equa_0");
        Assert.Equal(Common.ALERT_FILLED_IN_ALREADY, game.TextOf("canvasAlert/txtContent"));
        // The shake has to be over first; otherwise the reference would be taken in the middle of
        // an animation.
        game.Advance(BoardFeedback.ShakeSeconds);
        var before = State(game);
        var layout = game.Snapshot().GetProperty("objects").GetRawText();

        foreach (var (width, height) in Tour)
        {
            game.Headless.Resize(width, height);
            game.Step();
            Assert.Equal(before, State(game));
            var snapshot = game.Snapshot();
            Assert.Equal(width, snapshot.GetProperty("screen").GetProperty("w").GetInt32());
            Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
            Assert.Empty(SnapshotChecks.OutsideThePanel(snapshot, "canvasAlert"));
            // The alert is about chip 0, so the player must be able to see that chip beside the
            // panel at every size.
            Assert.False(SnapshotChecks.BoxOf(snapshot, "canvasAlert/panel").Overlaps(SnapshotChecks.BoxOf(snapshot, "equa_0")), $"at {width}x{height} the alert covers the chip it is about");
            var backdrop = SnapshotChecks.BoxOf(snapshot, "canvasAlert");
            // One pixel of tolerance allows for rounding in the backdrop's size.
            Assert.True(backdrop.W >= width - 1 && backdrop.H >= height - 1, $"the alert's backdrop {backdrop} does not cover {width}x{height}");
        }

        // The tour is back at the starting size, so the objects must match to the character: no
        // error may build up over the resizes.
        Assert.Equal(layout, game.Snapshot().GetProperty("objects").GetRawText());
        game.Press("canvasAlert/btnClose");
        Assert.True(game.Board.touchAllowed);
        SnapshotChecks.AssertClean(game.Snapshot());
    }

    /// <summary>
    /// The pulse is resized twice while it runs, after half a second and after one. If it returned
    /// to the size it started from, the hinted square would end up differing from its neighbours.
    /// </summary>
    [Fact]
    public void AHintsPulseRunningThroughAResizeEndsAtItsSquaresNewSize()
    {
        using var game = Start(coins: 500);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        var (row, col) = game.HintedSquare();
        var hinted = game.Board.mapInfo[row, col].cellObj!;
        game.Advance(0.5);
        Assert.Equal(1, game.Host.Tweens.Count);
        Resize(game, 1280, 720);
        game.Advance(0.5);
        Resize(game, 1920, 1080);
        game.Advance(1);

        Assert.Equal(0, game.Host.Tweens.Count);
        // The hinted square is measured twice: against another square of the board, and against
        // the cell size times the ratio that squares are drawn at.
        var other = game.Board.mapInfo.Cast<MapCell>().First(c => c.cellObj is not null && c.cellObj != hinted).cellObj!;
        Assert.Equal(other.Image!.ScreenRect().w, hinted.Image!.ScreenRect().w, 3);
        Assert.Equal(game.Board.cellSize * Common.CELL_R, hinted.Image.ScreenRect().w, 2);
    }

    [Fact]
    public void APlacedChipsTextLandsInItsSlotWhereTheSlotNowStands()
    {
        using var game = Start(degree: 0, level: 1, data: GameHarness.FixtureData);
        game.Press("cell_0_1");
        // Counted before the chip is pressed, so that the comparison at the end shows the
        // travelling text left no object behind.
        var roots = game.Host.Roots.Count;
        game.Press("equa_0");
        var travel = game.Host.Roots.Single(r => r.Name == "travel");
        Resize(game, 1280, 720);

        var slot = game.Board.equaLst[0].cells;
        // Worked out from the squares' present positions on every call, so it gives the slot's
        // middle after the resize. The slot's first and last squares are enough for that.
        Vector2 Middle() => (game.Board.mapInfo[slot[0].row, slot[0].col].cellObj!.WorldPosition + game.Board.mapInfo[slot[^1].row, slot[^1].col].cellObj!.WorldPosition) / 2;
        var last = travel.WorldPosition;
        while (!travel.IsDestroyed)
        {
            // The position is noted before each step, because the step that ends the journey also
            // destroys the object.
            last = travel.WorldPosition;
            game.Step();
        }

        Assert.Equal(roots, game.Host.Roots.Count);
        // World distance is turned into pixels, and the text may end up to one cell away, since
        // the last position noted is from before the final step.
        Assert.True(Vector2.Distance(last, Middle()) * GameHost.PixelsPerUnit < game.Board.cellSize, $"the text ended {Vector2.Distance(last, Middle()) * GameHost.PixelsPerUnit:F1} px from its slot");
    }

    [Fact]
    public void AVideoPlaysOnOverTheWholeWindowThroughAResizeStormAndPays()
    {
        using var game = Start(coins: 0, ads: AdMode.Fill);
        game.Advance(1.1);
        game.Press("btnHint");
        // With 0 coins the hint button leads to the offer of a video, so agreeing starts one.
        game.Press("canvasRequest/btnAgree");
        // Either of the two networks may supply the video, so the test asks which one is showing.
        var video = game.IsShown("adRewardedA") ? "adRewardedA" : "adRewardedB";
        (int, int)[] storm = [(1, 1), (4000, 3000), (640, 360), (360, 640), (1280, 720), (2, 900), (900, 2)];
        // Sixty frames go through the seven sizes more than eight times, with a new size in every
        // frame.
        for (var frame = 0; frame < 60; frame++)
        {
            var (width, height) = storm[frame % storm.Length];
            game.Headless.Resize(width, height);
            game.Step();
            var snapshot = game.Snapshot();
            var overlay = SnapshotChecks.BoxOf(snapshot, video);
            Assert.True(overlay.X <= 0 && overlay.Y <= 0 && overlay.Right >= width && overlay.Bottom >= height, $"the video {overlay} leaves part of {width}x{height} uncovered");
            Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot).Select(b => $"{b} in {width}x{height}"));
        }

        Resize(game, 1280, 720);
        // The video has gone on during the storm, and five more seconds bring it to its end. The
        // balance must equal one reward, so the resizes neither lose the payment nor repeat it.
        game.Advance(5);
        Assert.Equal("REWARD EARNED", game.TextOf(video + "/txtRemaining"));
        Assert.Equal(Common.COIN_REWARD, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        game.Press(video + "/btnClose");
        Assert.True(game.Board.touchAllowed);
    }

    [Fact]
    public void TheBannerGoesWithTheRoomALayoutLeavesAndComesBackWithIt()
    {
        using var game = Start(ads: AdMode.Fill, degree: 0, level: 0, data: GameHarness.FixtureData);
        game.Advance(1.1);
        game.Press("btnSetting");
        game.Press("canvasSetting/btnClose");
        Assert.True(game.IsShown("adBanner"), "a small board in a portrait window leaves room for the banner");

        // Turning the window takes away the room under the board, and turning it back restores it;
        // the banner has to follow both ways.
        Resize(game, 1280, 720);
        Assert.False(game.IsShown("adBanner"), "the desktop layout fills the height");
        Resize(game, 540, 960);
        Assert.True(game.IsShown("adBanner"));

        // A dialog opened from the head-up display hides the banner: no resize brings it back before the dialog closes.
        game.Press("btnSetting");
        Resize(game, 1280, 720);
        Resize(game, 540, 960);
        // There is room for the banner again at this size, but the open dialog still forbids it.
        // Both conditions must hold before it shows.
        Assert.False(game.IsShown("adBanner"));
        game.Press("canvasSetting/btnClose");
        Assert.True(game.IsShown("adBanner"));
    }

    [Fact]
    public void AWindowResizedToOnePixelAndToTwentyThousandComesBackAsItWas()
    {
        using var game = Start();
        game.Press("cell_0_1");
        // The focus is taken out of the comparison because the arrow keys pressed below move it.
        var layout = Without(game.Snapshot().GetProperty("objects"), "focused");
        // The sizes go to both extremes and to strips one pixel wide or high, where a layout that
        // divides by a side or subtracts margins is most likely to go wrong.
        foreach (var (width, height) in new[] { (1, 1), (20000, 20000), (1, 20000), (20000, 1) })
        {
            Resize(game, width, height);
            var snapshot = game.Snapshot();
            Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot).Select(b => b.ToString()));
            // Keyboard navigation must still find something to focus, even where the objects have
            // hardly any size.
            game.Headless.Key(Key.Right);
            Assert.NotNull(game.Host.Input.Focused);
        }

        game.Headless.Key(Key.Escape);
        game.Headless.Key(Key.Escape);
        Resize(game, 540, 960);
        Assert.Equal(layout, Without(game.Snapshot().GetProperty("objects"), "focused"));
    }

    /// <summary>The snapshot's objects without one of their properties.</summary>
    private static string Without(JsonElement objects, string property) =>
        JsonSerializer.Serialize(objects.EnumerateArray().Select(o => o.EnumerateObject().Where(p => p.Name != property).ToDictionary(p => p.Name, p => p.Value)));
}
