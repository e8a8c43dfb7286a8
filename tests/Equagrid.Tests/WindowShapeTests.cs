/*
 * Starts the game at chosen window sizes and measures what it draws from JSON snapshots, using the
 * box arithmetic in SnapshotChecks. Some tests start a virtual phone screen first, keep its
 * measurements and compare a real window with them. Others walk through scenes and dialogs by
 * pressing buttons, taking a new snapshot after each change, since a snapshot describes only the
 * moment it was taken.
 */
using System.Text.Json;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Screens;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>The game laid out on the window itself: the phone's layout in a portrait window, the
/// desktop's in a landscape one, and everything laid out again, and kept, as the window changes.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// The defaults open the last hard level: degree 2 is HARD, and level 299, counted from 0,
    /// shows as LEVEL 300. With window false the size is that of a virtual phone screen, which
    /// keeps the phone's layout whatever its shape.
    /// </summary>
    private static GameHarness Start(int width, int height, int degree = 2, int level = 299, bool window = true, int coins = 0, AdMode ads = AdMode.None, bool firstPlay = false, string data = GameHarness.ShippedLevels, string scene = SceneNames.Game) =>
        GameHarness.Start(degree, level, coins, firstPlay, scene: scene, data: data, ads: ads, width: width, height: height, window: window);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ALandscapeWindowShowsTheLastHardLevelWideLargeAndReadable(int width, int height)
    {
        using var phone = Start(1080, 1920, window: false);
        // The pitch the phone's picture would have if shrunk whole into the window. For 1280 x 720
        // the factor is the smaller of 1.185 and 0.375, so the height decides.
        var letterboxed = SnapshotChecks.SquarePitch(phone.Snapshot()) * Math.Min(width / 1080.0, height / 1920.0);
        // Ends the first game before the second starts, so that the two never run side by side.
        // The using statement disposes it once more at the end of the method, so Dispose has to
        // bear a second call.
        phone.Dispose();

        using var game = Start(width, height);
        game.Press("cell_0_1");
        var snapshot = game.Snapshot();

        Assert.Equal(BoardShape.Desktop, game.Board.GameObject.GetComponent<BoardView>()!.Plan!.Shape);
        Assert.True(SnapshotChecks.Span(snapshot) >= 90, $"the objects span {SnapshotChecks.Span(snapshot):F1} % of the width");
        // The wide layout has to earn its place: squares at least 1.6 times as far apart as in the
        // shrunken phone picture.
        Assert.True(SnapshotChecks.SquarePitch(snapshot) >= 1.6 * letterboxed, $"pitch {SnapshotChecks.SquarePitch(snapshot):F1} against {letterboxed:F1} letterboxed");
        Assert.All(SnapshotChecks.ChipTextHeights(snapshot), chip => Assert.True(chip.Pixels >= 14, $"{chip.Chip}'s text is {chip.Pixels:F1} px high"));
        Assert.Equal(game.Board.equaLst.Count, SnapshotChecks.OfKind(snapshot, "chip").Count());
        SnapshotChecks.AssertClean(snapshot);

        // The chips stand in a panel to the right of the board, below the head-up display.
        var squares = SnapshotChecks.OfKind(snapshot, "square").ToList();
        var chips = SnapshotChecks.OfKind(snapshot, "chip").ToList();
        Assert.True(chips.Min(c => c.X) > squares.Max(s => s.Right));
        // The lowest bottom edge among the head-up display's parts. Y grows downwards, so the
        // board and the chips must begin at a larger Y.
        var hudFoot = new[] { "txtLevel", "btnHint", "btnSetting", "txtCoins" }.Max(n => SnapshotChecks.BoxOf(snapshot, n).Bottom);
        Assert.True(squares.Min(s => s.Y) > hudFoot && chips.Min(c => c.Y) > hudFoot);
        Assert.True(squares.Max(s => s.Bottom) > 0.9 * height, "the board fills the height below the head-up display");
    }

    [Fact]
    public void APortraitWindowLooksAsThePhoneScreenOfItsShape()
    {
        using var phone = Start(1080, 1920, window: false);
        phone.Press("cell_0_1");
        var expected = SnapshotChecks.Boxes(phone.Snapshot()).ToDictionary(b => b.Name);
        phone.Dispose();

        using var game = Start(540, 960);
        game.Press("cell_0_1");
        var shown = SnapshotChecks.Boxes(game.Snapshot()).ToList();

        // The names are compared first, so a box missing on either side fails here; the loop below
        // looks only at what the window shows.
        Assert.Equal(expected.Keys.Order(), shown.Select(b => b.Name).Order());
        Assert.All(shown, b =>
        {
            // 540 x 960 is exactly half of 1080 x 1920, so every edge and size should halve. One
            // pixel of slack allows for rounding to whole pixels.
            var e = expected[b.Name];
            Assert.True(Math.Abs(b.X - (e.X / 2.0)) <= 1 && Math.Abs(b.Y - (e.Y / 2.0)) <= 1 && Math.Abs(b.W - (e.W / 2.0)) <= 1 && Math.Abs(b.H - (e.H / 2.0)) <= 1, $"{b} against {e} halved");
        });
        // Read after the phone's game was disposed, so its Host has to keep the screen's figures.
        // The density halves with the size, which makes both screens equally large in inches.
        Assert.Equal(phone.Host.Screen.Dpi / 2, game.Host.Screen.Dpi);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(640, 360)]
    public void DialogsCentreOverTheWholeWindowAndTheirBackdropCoversIt(int width, int height)
    {
        // On a first play the game opens with canvasAlert showing, which gives the first dialog
        // without a press.
        using var game = Start(width, height, firstPlay: true, ads: AdMode.Fill);
        var window = new SnapshotChecks.Box("window", 0, 0, width, height);
        AssertCovers(game.Snapshot(), "canvasAlert", window);
        game.Press("canvasAlert/btnClose");
        game.Press("btnHint");
        AssertCovers(game.Snapshot(), "canvasRequest", window);
        game.Press("canvasRequest/btnClose");
        game.Press("btnSetting");
        AssertCovers(game.Snapshot(), "canvasSetting", window);
        game.Press("canvasSetting/btnOptions");
        AssertCovers(game.Snapshot(), "canvasOptions", window);
        // Closing the options returns to the settings panel, which stayed open beneath, so the
        // statistics can be opened from it without pressing btnSetting again.
        game.Press("canvasOptions/btnClose");
        game.Press("canvasSetting/btnStats");
        AssertCovers(game.Snapshot(), "canvasStats", window);

        static void AssertCovers(JsonElement snapshot, string dialog, SnapshotChecks.Box window)
        {
            var backdrop = SnapshotChecks.BoxOf(snapshot, dialog);
            // Each box lying inside the other means that the two coincide, so a backdrop too small
            // or too large fails.
            Assert.True(window.Inside(backdrop) && backdrop.Inside(window), $"{backdrop} is not the window");
            var panel = SnapshotChecks.BoxOf(snapshot, dialog + "/panel");
            // The panel's middle may be one pixel off the window's: in a window 1280 wide it has
            // to lie between 639 and 641.
            Assert.InRange(panel.X + (panel.W / 2.0), (window.W / 2.0) - 1, (window.W / 2.0) + 1);
            Assert.InRange(panel.Y + (panel.H / 2.0), (window.H / 2.0) - 1, (window.H / 2.0) + 1);
            Assert.Empty(SnapshotChecks.OutsideThePanel(snapshot, dialog));
            Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
        }
    }

    /// <summary>Only a window wider than tall gets the desktop layout; a square one, and a virtual phone
    /// screen of any shape, show the phone's.</summary>
    [Theory]
    [InlineData(720, 720, true, BoardShape.Phone)]
    [InlineData(721, 720, true, BoardShape.Desktop)]
    [InlineData(720, 721, true, BoardShape.Phone)]
    [InlineData(1920, 1080, false, BoardShape.Phone)]
    public void TheDesktopLayoutIsForAWindowWiderThanTall(int width, int height, bool window, BoardShape shape)
    {
        // The cases stand on both sides of the limit: 721 x 720 is one pixel wider than tall and
        // gets the desktop's layout, while 720 x 720 does not. The last case is wide but no
        // window, so its shape does not count.
        using var game = Start(width, height, window: window);
        Assert.Equal(shape, game.Board.GameObject.GetComponent<BoardView>()!.Plan!.Shape);
    }

    /// <summary>Every screen in windows from the smallest to the largest, square, tall and wide.</summary>
    [Theory]
    [InlineData(360, 360)]
    [InlineData(360, 640)]
    [InlineData(640, 360)]
    [InlineData(540, 960)]
    [InlineData(721, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 1080)]
    public void EveryScreenFitsAWindowOfAnyShape(int width, int height)
    {
        // Seven digits of coins make a long label, which is more likely to run out of a narrow
        // window than a small number.
        using var game = Start(width, height, coins: 1234567, scene: SceneNames.Start);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
        game.Press("btnStart");
        // A press that changes the scene needs a further frame before the new scene can be
        // measured or pressed.
        game.Step();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
        game.Press("btnHard");
        game.Step();
        game.Press("cell_0_1");
        Assert.Equal("HARD: LEVEL 300", game.TextOf("txtLevel"));
        SnapshotChecks.AssertClean(game.Snapshot());

        // The game's short lines stay in the window, as it changes too; in a landscape one they stand in
        // the head-up display's band, clear of the board, which reaches down to the foot.
        Notices.ShowSaveFailure(game.Host, "/home/player/.local/share/equagrid/a-long-folder-name/prefs");
        Common.ShowNotice(Common.NOTICE_NO_VIDEO);
        game.Step();
        var lines = game.Snapshot();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(lines));
        // Only the landscape layout keeps a band for these lines clear of the board, so the
        // overlap is not checked in tall or square windows.
        if (width > height)
        {
            Assert.Empty(SnapshotChecks.Overlapping(lines, [.. SnapshotChecks.BoardParts(lines, "txtSaveFailure")]));
        }

        // Width and height change places while the game runs, so 640 x 360 turns from the
        // desktop's layout to the phone's and 360 x 640 the other way. Only the square window
        // keeps its size.
        game.Headless.Resize(height, width);
        game.Step();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));

        // The panel is opened after the change of size, so it has to be laid out for the new
        // window and not for the one the scene began in.
        game.Press("btnSetting");
        Assert.Empty(SnapshotChecks.OutsideThePanel(game.Snapshot(), "canvasSetting"));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
    }
}
