/*
 * Drives the game through presses and simulated time, then reads what a player would see from two
 * sources: the automation snapshot, which gives names, texts and boxes, and the draw list, which
 * gives order, colour and shape. Layout tests repeat AssertFits over many window sizes after each
 * dialog opens. Other tests follow the alert's placement, the board's animations, the coin counter
 * and the notices through time. Those advance by the game's own duration constants, so the checks
 * fall before, during or after an effect even if a duration changes.
 */
using System.Text.Json;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>The interface around the board: its layout on every screen, the alert beside what it is
/// about, the balance, the notices and the board's feedback, read from the automation snapshot and
/// the draw list as the window would show them.</summary>
public class InterfaceTests
{
    /// <summary>
    /// Puts level first, unlike the harness, where degree leads. The defaults leave the player with
    /// no coins and no ads, so a test that needs a hint or a video must ask for them.
    /// </summary>
    private static GameHarness Start(int level = 1, int coins = 0, AdMode ads = AdMode.None, int degree = 0, bool firstPlay = false, int width = 1080, int height = 1920) =>
        GameHarness.Start(degree, level, coins, firstPlay, ads: ads, width: width, height: height);

    /// <summary>
    /// The dialog's name is also the prefix of its children's names, so it must be the exact name
    /// of the dialog that is open now.
    /// </summary>
    private static void AssertFits(GameHarness game, string dialog)
    {
        var snapshot = game.Snapshot();
        Assert.Empty(SnapshotChecks.OutsideThePanel(snapshot, dialog));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
        Assert.Empty(CoveredByARing(game, snapshot, dialog));
    }

    /// <summary>The dialog's buttons that a ring around another one reaches over: the keyboard's focus
    /// ring, drawn around the main button from the moment the dialog opens, and the pointer's.</summary>
    private static IEnumerable<string> CoveredByARing(GameHarness game, JsonElement snapshot, string dialog)
    {
        // An empty dialog name selects the buttons that stand directly on the screen, whose names
        // start with "btn" and no prefix.
        var buttons = SnapshotChecks.Boxes(snapshot).Where(b => b.Name.StartsWith(dialog.Length > 0 ? dialog + "/btn" : "btn", StringComparison.Ordinal)).ToList();
        return game.Host.BuildDrawList().Items.ToArray()
            .Where(i => i.Kind == DrawKind.Image && i.Shape == ImageShape.Ring)
            .Select(i => new SnapshotChecks.Box("ring", (int)i.Rect.x, (int)i.Rect.y, (int)i.Rect.w, (int)i.Rect.h))
            .SelectMany(ring => buttons.Where(b => ring.Overlaps(b) && !b.Inside(ring)).Select(b => $"{ring} / {b}"));
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(320, 480)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1440, 2560)]
    [InlineData(1440, 3200)]
    public void EveryScreenAndDialogFitsFromTheSmallestScreenToTheLargest(int width, int height)
    {
        // Large values make the texts long: a seven-digit balance and a three-digit level. Levels
        // count from 0, so level 198 is shown as 199. The first play opens the alert at once.
        using var game = Start(degree: 1, level: 198, coins: 1234567, ads: AdMode.Fill, firstPlay: true, width: width, height: height);
        Assert.Equal("MEDIUM: LEVEL 199", game.TextOf("txtLevel"));
        AssertFits(game, "canvasAlert");
        game.Press("canvasAlert/btnClose");

        game.Press("cell_0_1");
        game.Press("equa_0");
        // Pressing the filled square again brings up the delete button, so the overlap check sees
        // the controls with it present.
        game.Press("cell_0_1");
        Assert.True(game.IsShown("btnDelete"));
        Assert.Empty(SnapshotChecks.Overlapping(game.Snapshot(), SnapshotChecks.HudControls));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));

        game.Press("btnHint");
        AssertFits(game, "canvasRequest");
        game.Press("canvasRequest/btnClose");
        game.Press("btnSetting");
        AssertFits(game, "canvasSetting");
        game.Press("canvasSetting/btnClose");

        game.Press("cell_0_1");
        game.Press("cell_1_0");
        // This chip finishes the level; the success dialog comes only after LevelEndSeconds, and
        // the extra 0.05 puts the check safely past it.
        game.Press("equa_1");
        game.Advance(GameScene.LevelEndSeconds + 0.05);
        Assert.True(game.IsShown("canvasSuccess/txtReward"));
        // A store page that fails to open raises a notice while the success dialog is up, which is
        // how both can be checked for overlap.
        game.Headless.Urls.Fails = true;
        game.Press("canvasSuccess/btnRate");
        AssertFits(game, "canvasSuccess");
        var notice = SnapshotChecks.BoxOf(game.Snapshot(), "notice");
        Assert.False(notice.Overlaps(SnapshotChecks.BoxOf(game.Snapshot(), "canvasSuccess/panel")));

        // Once the level is done the coins have arrived, and an interstitial covers everything.
        game.Advance(CoinCounter.GainSeconds);
        Assert.Empty(SnapshotChecks.Overlapping(game.Snapshot(), SnapshotChecks.HudControls));
        Assert.True(game.IsShown("adInterstitial"));
        game.Advance(2);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
        Assert.Empty(SnapshotChecks.OutsideOf(game.Snapshot(), "adInterstitial", "adInterstitial"));
    }

    [Theory]
    [InlineData(240, 320)]
    [InlineData(320, 480)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 3200)]
    [InlineData(1280, 720)]
    public void TheOptionsStatisticsAndGuideFitEveryScreenWhereverTheyOpen(int width, int height)
    {
        using var game = GameHarness.Start(new MemoryIntStore(), GameHarness.NoAds, width, height, scene: "StartScene");
        var title = game.Snapshot();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(title));
        Assert.Empty(SnapshotChecks.Overlapping(title, "btnStart", "btnOptions", "txtSubtitle"));
        // The text of a reported pair includes the button's name, so this looks only for a ring
        // that cuts into btnOptions.
        Assert.DoesNotContain(CoveredByARing(game, title, ""), c => c.Contains("btnOptions", StringComparison.Ordinal));
        game.Press("btnOptions");
        AssertFits(game, "canvasOptions");
        game.Press("canvasOptions/btnPalette");
        game.Press("canvasOptions/btnPalette");
        AssertFits(game, "canvasOptions");
        game.Press("canvasOptions/btnGuide");
        AssertFits(game, "canvasGuide");
        game.Press("canvasGuide/btnClose");
        game.Press("canvasOptions/btnClose");
        game.Press("btnStart");
        game.Step();

        // Fills the list of recent solves to its limit with large numbers before the statistics
        // open, so the dialog is measured with a full list of long texts.
        for (var i = 0; i < Statistics.RecentCount; i++)
        {
            Statistics.Record(new Solve(2, 287 + i, 6_000_000 + i, 12));
        }

        Assert.Empty(SnapshotChecks.Overlapping(game.Snapshot(), "btnEasy", "btnMedium", "btnHard", "btnBack", "btnStats"));
        game.Press("btnStats");
        AssertFits(game, "canvasStats");
        game.Press("canvasStats/btnClose");
        game.Press("btnHard");
        game.Step();
        game.Press("btnSetting");
        AssertFits(game, "canvasSetting");
        // From here statistics and options open on top of the settings dialog rather than from a
        // screen, and must fit there as well.
        game.Press("canvasSetting/btnStats");
        Assert.True(game.IsShown("canvasStats/txtBest"));
        AssertFits(game, "canvasStats");
        game.Press("canvasStats/btnClose");
        game.Press("canvasSetting/btnOptions");
        AssertFits(game, "canvasOptions");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1440, 3200)]
    public void FullScreenAdsDrawAboveTheBannerTextsAndAll(int width, int height)
    {
        using var game = Start(ads: AdMode.Fill, width: width, height: height);
        // The first wait lets the ads load, and the second outlasts the video. With no coins to
        // pay for the hint, agreeing to the request plays the video.
        game.Advance(1.1);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        game.Advance(5.1);
        Assert.True(game.IsShown("adBanner"), "a granted reward shows the banner again, under the video");

        var items = game.Host.BuildDrawList().Items.ToArray();
        // Finds the first image that covers the window, with one pixel allowed for rounding, in
        // the full-screen order range. Later items are drawn over earlier ones, so what stands
        // before this index lies under the video: the banner's text must be there, the video's own
        // text must not.
        var video = Array.FindIndex(items, i => i.Kind == DrawKind.Image && i.Rect.w >= width - 1 && i.Rect.h >= height - 1 && i.SortOrder >= AdStage.FullScreenOrder);
        Assert.True(video >= 0, "no full-screen video is drawn");
        Assert.DoesNotContain(items[..video], i => i.Text == "SAMPLE VIDEO - NETWORK A" || i.Text == "SAMPLE VIDEO - NETWORK B");
        Assert.Contains(items[..video], i => i.Text == "SAMPLE ADVERTISEMENT - NETWORK A BANNER");
    }

    /// <summary>A board of fifteen rows whose first column, one long slot, runs from the chips to the
    /// foot of the board; the middle row's chip placed in the last row completes it wrongly.</summary>
    [Fact]
    public void OnAFullBoardTheAlertGoesBesideTheRedSlotAndLeavesItUndimmed()
    {
        using var game = Start(level: 4);
        game.Press("cell_14_1");
        game.Press("equa_2");
        game.Advance(0.3);

        // The slot's squares are taken from the board's own data, and their alert colour is
        // checked first, so the overlap checks below are about the right squares.
        var red = game.Board.equaLst[0].cells.Select(p => game.Board.mapInfo[p.row, p.col].cellObj!).ToList();
        Assert.All(red, square => Assert.Equal(Common.alertColor, square.Image!.Color));
        var snapshot = game.Snapshot();
        var panel = SnapshotChecks.BoxOf(snapshot, "canvasAlert/panel");
        Assert.All(red, square => Assert.False(SnapshotChecks.BoxOf(snapshot, square.Name).Overlaps(panel), $"the panel covers {square.Name}"));
        Assert.True(panel.W < Alert.PanelWidth, "the panel beside a slot as tall as the board is narrower");
        AssertFits(game, "canvasAlert");
        Assert.Empty(CoveringInterface(game, red));

        game.Press("canvasAlert/btnClose");
        game.Advance(0.1);
        // With no square selected this chip is refused, and the new alert has no red slot to keep
        // clear. It does cover these squares, which shows that the empty result above was not due
        // to a check that finds nothing.
        game.Board.EquaTouchedOn("equa_0");
        Assert.True(game.IsShown("canvasAlert"));
        Assert.NotEmpty(CoveringInterface(game, red));
    }

    /// <summary>The interface items drawn over any of <paramref name="squares"/>.</summary>
    private static List<DrawItem> CoveringInterface(GameHarness game, List<GameObject> squares)
    {
        // Screen rectangles are turned into the top-left coordinates that the draw list uses
        // before the two are compared.
        var rects = squares.Select(s => game.Host.ToTopLeft(s.Image!.ScreenRect())).ToList();
        return [.. game.Host.BuildDrawList().Items.ToArray().Where(i => i.Ui && i.Color.a > 0 && rects.Any(r => Intersect(i.Rect, r)))];
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not intersect.
    /// </summary>
    private static bool Intersect(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>Rectangles to keep in view on the 1080 x 1920 canvas: rows, columns as tall as a full
    /// board at the middle and at the edge, a chip at the top; and where the panel goes.</summary>
    [Theory]
    [InlineData(100, 900, 880, 145, "above")]
    [InlineData(100, 270, 880, 145, "below")]
    [InlineData(40, 170, 250, 65, "below")]
    [InlineData(295, 261, 98, 1467, "right")]
    [InlineData(900, 261, 98, 1467, "left")]
    public void TheAlertsPanelGoesWhereItLeavesTheRectangleInView(float x, float y, float w, float h, string side)
    {
        var keep = new RectF(x, y, w, h);
        // The rows decide between above and below: a row at y = 900 leaves room over it, one at y
        // = 270 does not. Tall columns leave room only at the sides: the one from x = 295 to 393
        // has more on its right, the one at x = 900 has just 82 units there, so the panel goes
        // left.
        var panel = DialogPlacement.Around(keep, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight, Alert.PanelWidth, Alert.PanelHeight, Alert.MinPanelHeight);

        // The first side that is clear of the rectangle by at least the gap names the placement;
        // "over it" matches no expected side and so fails.
        var placed = panel.y + panel.h <= keep.y - DialogPlacement.Gap ? "above"
            : panel.y >= keep.y + keep.h + DialogPlacement.Gap ? "below"
            : panel.x >= keep.x + keep.w + DialogPlacement.Gap ? "right"
            : panel.x + panel.w <= keep.x - DialogPlacement.Gap ? "left" : "over it";
        Assert.Equal(side, placed);
        Assert.True(panel.x >= DialogPlacement.Margin && panel.y >= DialogPlacement.Margin, $"{panel} leaves the canvas");
        Assert.True(panel.x + panel.w <= UiCanvas.ReferenceWidth - DialogPlacement.Margin && panel.y + panel.h <= UiCanvas.ReferenceHeight - DialogPlacement.Margin, $"{panel} leaves the canvas");
        Assert.True(panel.h >= Alert.MinPanelHeight, $"{panel} is too low for its message");
        // A panel lower than its normal height must keep 90 percent of its normal width, as its
        // height cancels out. At normal height or taller, it must keep 90 percent of the normal
        // area, so narrowing has to be paid for with height.
        Assert.True(panel.w * panel.h >= 0.9f * Alert.PanelWidth * Math.Min(Alert.PanelHeight, panel.h), $"{panel} shrank more than it grew");
    }

    [Fact]
    public void ARefusedChipShakesInViewAndComesBackToItsPlace()
    {
        using var game = Start();
        var chip = game.Board.equaLst[0].equaObj!;
        var home = chip.LocalPosition;
        var rect = chip.Image!.ScreenRect();

        // No square is selected, so the chip is refused with the guide alert. The position and
        // rectangle were read before the press, as the shake moves the chip itself.
        game.Press("equa_0");
        Assert.Equal(Common.ALERT_USER_GUIDE, game.TextOf("canvasAlert/txtContent"));
        game.Advance(BoardFeedback.ShakeSeconds / 3);
        Assert.NotEqual(home, chip.LocalPosition);
        var snapshot = game.Snapshot();
        Assert.False(SnapshotChecks.BoxOf(snapshot, "canvasAlert/panel").Overlaps(SnapshotChecks.BoxOf(snapshot, "equa_0")));
        Assert.Empty(CoveringInterface(game, [chip]));

        // By now 4/3 of the shake has passed, and the chip must be back exactly, with no drift
        // left from the movement.
        game.Advance(BoardFeedback.ShakeSeconds);
        Assert.Equal(home, chip.LocalPosition);
        Assert.Equal(rect, chip.Image.ScreenRect());
    }

    [Fact]
    public void APlacementsAnimationEndsWithTheSnapshotThePlacementMade()
    {
        using var game = Start();
        game.Press("cell_0_1");
        // Counted after the square is selected and before the chip is pressed, so the only
        // difference later is what the placement adds.
        var roots = game.Host.Roots.Count;
        game.Press("equa_0");
        Assert.Equal("+", game.CellText(0, 1));
        // The board holds the "+" at once, and the animation is only for show: the snapshot's
        // objects must stay the same text while it runs and after it ends.
        var placed = game.Snapshot().GetProperty("objects").GetRawText();
        var drawnAtPlacement = game.Host.BuildDrawList().Count;

        game.Advance(BoardFeedback.TravelSeconds / 2);
        // One extra root object exists during the travel. It is missing from the snapshot, and
        // once it is gone the draw list is two items shorter than right after the placement.
        Assert.Equal(roots + 1, game.Host.Roots.Count);
        Assert.Equal(placed, game.Snapshot().GetProperty("objects").GetRawText());
        game.Advance(BoardFeedback.TravelSeconds);

        Assert.Equal(placed, game.Snapshot().GetProperty("objects").GetRawText());
        Assert.Equal(roots, game.Host.Roots.Count);
        Assert.Equal(drawnAtPlacement - 2, game.Host.BuildDrawList().Count);
    }

    [Fact]
    public void TheFinishedBoardLightsUpUntilTheSuccessDialogAndFilledSlotsLightInTurn()
    {
        using var game = Start(level: 3);
        game.Press("cell_1_2");
        game.Press("equa_1");
        Assert.Contains("Double Fit at 0, equa: 1 + 2 = 3", game.Log);
        // A slot's light is seen soon after the chip lands and must be out a second later, so it
        // cannot be counted among the lights of the finished board.
        game.Advance(0.1);
        Assert.True(Lit(game) > 0, "the slot filled by the board lights up");
        game.Advance(1);
        Assert.Equal(0, Lit(game));

        game.Press("cell_1_4");
        game.Press("equa_2");
        game.Advance(GameScene.LevelEndSeconds / 2);
        // Halfway to the dialog at least half of the squares, rounded down, must be lit. Lights go
        // in turn, so not all need to be on together.
        Assert.True(Lit(game) >= game.Board.mapInfo.Cast<MapCell>().Count(c => c.cellObj is not null) / 2);
        Assert.False(game.IsShown("canvasSuccess"));
        game.Advance(GameScene.LevelEndSeconds / 2);
        Assert.True(game.IsShown("canvasSuccess"));
        Assert.Equal(0, Lit(game));
    }

    /// <summary>How many squares' lights are drawn.</summary>
    private static int Lit(GameHarness game) =>
        game.Host.BuildDrawList().Items.ToArray().Count(i => !i.Ui && i.Kind == DrawKind.Image && i.Color.r == SceneKit.Accent.r && i.Color.g == SceneKit.Accent.g && i.Color.a > 0);

    [Fact]
    public void TheBalanceOnTheBoardFollowsEveryCreditAndDebit()
    {
        // 45 coins are below the hint's price of 50, so the first request is paid with a video and
        // the second, at 195, with coins.
        using var game = Start(level: 0, coins: 45, ads: AdMode.Fill);
        Assert.Equal("45", game.TextOf("txtCoins"));

        game.Advance(1.1);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        var video = game.IsShown("adRewardedA") ? "adRewardedA" : "adRewardedB";
        game.Advance(5.1);
        // The store is credited as soon as the reward is earned, 45 + 150 = 195, while the counter
        // still shows the old balance.
        Assert.Equal(195, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal("45", game.TextOf("txtCoins"));
        Assert.False(game.IsShown("txtCoinGain"), "the credit waits while the video covers the counter");
        game.Press(video + "/btnClose");
        game.Step(2);
        // Two frames after the video closes the count is under way, so the text lies strictly
        // between 45 and 195.
        Assert.InRange(int.Parse(game.TextOf("txtCoins"), System.Globalization.CultureInfo.InvariantCulture), 46, 194);
        Assert.Equal("+150", game.TextOf("txtCoinGain"));
        game.Advance(CoinCounter.CountSeconds);
        Assert.Equal("195", game.TextOf("txtCoins"));
        game.Advance(CoinCounter.GainSeconds);
        Assert.False(game.IsShown("txtCoinGain"));

        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        game.Advance(CoinCounter.CountSeconds);
        // 195 - 50 = 145, and the 5 coins for the solved level then make 150.
        Assert.Equal("145", game.TextOf("txtCoins"));
        Assert.False(game.IsShown("txtCoinGain"), "a debit shows no amount");

        game.SolveTheCrossing();
        game.Advance(GameScene.LevelEndSeconds + CoinCounter.CountSeconds);
        Assert.Equal("150", game.TextOf("txtCoins"));
        Assert.Equal("+5", game.TextOf("txtCoinGain"));
        Assert.Equal("+5", game.TextOf("canvasSuccess/txtReward"));
        Assert.True(game.IsShown("canvasSuccess/imgReward"));
    }

    [Fact]
    public void TheLastLevelOfADegreeShowsNoReward()
    {
        // Levels count from 0, so 99 is the hundredth. Solving it leaves the 10 coins as they
        // were, and the dialog hides both the amount and its picture.
        using var game = Start(level: 99, coins: 10);
        game.SolveTheCrossing();
        game.Advance(GameScene.LevelEndSeconds + 0.05);

        Assert.True(game.IsShown("canvasSuccess"));
        Assert.False(game.IsShown("canvasSuccess/txtReward"));
        Assert.False(game.IsShown("canvasSuccess/imgReward"));
        Assert.Equal("10", game.TextOf("txtCoins"));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, Common.NOTICE_STORE_PAGE_FAILED)]
    public void ARateButtonThatCannotOpenTheStorePageSaysSo(bool fails, string? notice)
    {
        using var game = Start();
        game.Headless.Urls.Fails = fails;
        game.Press("btnSetting");
        game.Press("canvasSetting/btnRate");

        // The address is recorded whether or not opening it fails. On success no notice object is
        // found, and the chain of null checks gives the expected null.
        Assert.Equal([Common.aUrl], game.Headless.Urls.Opened);
        Assert.Equal(notice, game.Find("notice")?.Label?.Value);
        Assert.True(game.IsShown("canvasSetting"));
        game.Advance(NoticeLine.ShowSeconds);
        Assert.False(game.IsShown("notice"));
    }

    [Theory]
    [InlineData(AdMode.None)]
    [InlineData(AdMode.FailShow)]
    public void AVideoThatCannotPlaySaysSoAndKeepsTheRequestOpen(AdMode mode)
    {
        using var game = Start(ads: mode);
        game.Advance(1.1);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        game.Step();

        Assert.Equal(Common.NOTICE_NO_VIDEO, game.TextOf("notice"));
        Assert.True(game.IsShown("canvasRequest"));
        // The board stays locked because the request is still open, which lets the player try
        // again.
        Assert.False(game.Board.touchAllowed);
        game.Advance(NoticeLine.ShowSeconds / 2);
        game.Press("canvasRequest/btnAgree");
        game.Step();
        // This is 1.25 show times after the first notice but only 0.75 after the second, so the
        // notice is still up only if the second press restarted its time. Half a show time more
        // takes it past the second one's end as well.
        game.Advance(NoticeLine.ShowSeconds * 0.75);
        Assert.True(game.IsShown("notice"), "a second notice shows for its own time");
        game.Advance(NoticeLine.ShowSeconds / 2);
        Assert.False(game.IsShown("notice"));
        Assert.True(game.IsShown("canvasRequest"));
    }
}
