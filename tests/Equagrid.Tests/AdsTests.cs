/*
 * Plays whole games in the headless harness and checks what rewarded videos, interstitials and the
 * banner do to the coins, the log and the screen. A test starts a game in a chosen ad mode, moves
 * the fake clock so that the simulated networks load, presses buttons by path, then reads the
 * store and the log. Ad objects are reached through static Inst fields and Common, which a running
 * game shares with the test, so a second game starts only after the first is disposed. Seeds fix
 * the random draws, and tests that run over several seeds accept a video from either network.
 */
using Equagrid.Ads;
using Equagrid.Ads.Networks;
using Equagrid.Board;

namespace Equagrid.Tests;

/// <summary>Coins from rewarded videos and the ads around the board, with the simulated networks on the fake clock.</summary>
public class AdsTests
{
    private static GameHarness Start(AdMode mode = AdMode.Fill, int coins = 0, int level = 1, int seed = 1) =>
        GameHarness.Start(level: level, coins: coins, seed: seed, options: new GameOptions { Ads = new AdSettings { Mode = mode } });

    /// <summary>Opens the video request from the hint button and agrees to it, once the networks have loaded.</summary>
    private static void AskForVideo(GameHarness game)
    {
        // In Fill mode 1.1 seconds is enough for both networks to have a video ready; agreeing
        // sooner could find none. The title check proves that the hint button opened the request
        // instead of spending coins, so callers must start with too few for a hint.
        game.Advance(1.1);
        game.Press("btnHint");
        Assert.Equal("NOT ENOUGH COIN !", game.TextOf("canvasRequest/txtTitle"));
        game.Press("canvasRequest/btnAgree");
    }

    /// <summary>
    /// Null means that neither network's video is on screen. Network A is looked at first, so it
    /// would win if both were shown.
    /// </summary>
    private static string? PlayingVideo(GameHarness game) =>
        game.IsShown("adRewardedA") ? "adRewardedA" : game.IsShown("adRewardedB") ? "adRewardedB" : null;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void VideoWatchedToItsEndCreditsTheReward(int seed)
    {
        // 49 coins are still too few for a hint, so the request opens; the reward of 150 then
        // makes 199.
        using var game = Start(coins: 49, seed: seed);
        Assert.True(game.Board.bannerAllowed);
        AskForVideo(game);
        var video = PlayingVideo(game);
        Assert.NotNull(video);
        Assert.False(game.IsShown("adBanner"));

        // The reward arrives when the video has run its length, not when it is closed: the coins,
        // the request and the banner are all checked before the close button is pressed.
        game.Advance(5.1);
        Assert.Equal(199, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(1, game.Store.GetInt(Common.KEY_REWARD_COUNT));
        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
        Assert.True(game.IsShown("adBanner"));

        game.Press(video + "/btnClose");
        Assert.Null(PlayingVideo(game));
        game.Press("btnSetting");
        Assert.Equal("199", game.TextOf("canvasSetting/txtTotalCoin"));
    }

    [Fact]
    public void VideoClosedEarlyOrSkippedGivesNothingAndKeepsTheRequest()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            using var game = Start(seed: seed);
            AskForVideo(game);
            var video = PlayingVideo(game)!;
            game.Advance(2);
            // The two networks are left early by different buttons, close on A and skip on B.
            game.Press(video == "adRewardedA" ? "adRewardedA/btnClose" : "adRewardedB/btnSkip");
            // With the 2 seconds before, this passes the 5.1 after which a watched video has paid,
            // so a reward still running after the close would be caught.
            game.Advance(4);

            Assert.Equal(0, game.Store.GetInt(Common.KEY_TOTAL_COIN));
            // The count's key is created by the first reward, so its absence proves that none was
            // granted, which a count read as 0 would not.
            Assert.False(game.Store.HasKey(Common.KEY_REWARD_COUNT));
            Assert.True(game.IsShown("canvasRequest"));
            Assert.False(game.Board.touchAllowed);
            // Only B's skip reports a failure; closing A early leaves no such line.
            Assert.Equal(video == "adRewardedB", game.Log.Contains("Reward Failed."));
            game.Press("canvasRequest/btnClose");
            Assert.True(game.Board.touchAllowed);
        }
    }

    [Fact]
    public void FailedVideoIsReportedAndTheRequestStaysOpen()
    {
        using var game = Start(AdMode.FailShow);
        AskForVideo(game);

        Assert.Null(PlayingVideo(game));
        Assert.Contains("Reward Failed.", game.Log);
        Assert.Equal(0, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.True(game.IsShown("canvasRequest"));
    }

    [Theory]
    [InlineData(AdMode.None)]
    [InlineData(AdMode.FailLoad)]
    public void NoVideoAtAllOnlyLogs(AdMode mode)
    {
        using var game = Start(mode);
        AskForVideo(game);

        Assert.Contains("No RewardAds available.", game.Log);
        Assert.True(game.IsShown("canvasRequest"));
        Assert.Contains(game.Log, l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: ", StringComparison.Ordinal));
        Assert.False(game.IsShown("adBanner"));
    }

    [Fact]
    public void BothNetworksReadySplitTheCallsAboutEvenly()
    {
        using var game = Start(seed: 11);
        game.Advance(1.1);
        var toA = 0;
        const int Calls = 400;
        for (var i = 0; i < Calls; i++)
        {
            // Both must be ready on each pass, else the choice would be forced and the share would
            // say nothing about the split. The wait at the end of the pass lets the spent one load
            // again.
            Assert.True(AdmobRewardAds.Inst!.IsRewardAdAvailable() && RewardAds.Inst!.IsRewardAvailable());
            Common.CallReward();
            var video = PlayingVideo(game);
            toA += video == "adRewardedA" ? 1 : 0;
            game.Press(video == "adRewardedA" ? "adRewardedA/btnClose" : "adRewardedB/btnSkip");
            Common.CheckRewards();
            game.Advance(1.1);
        }

        // The range is 160 to 240 of 400 calls. An even split has a standard deviation of 10, so
        // the bounds lie four deviations from 200, and the fixed seed makes the result repeatable.
        Assert.InRange(toA, Calls * 0.4, Calls * 0.6);
    }

    [Fact]
    public void NetworkBAloneTakesEveryCall()
    {
        using var game = Start();
        game.Advance(1.1);
        // Dropping A's loaded video makes A unavailable, which leaves B as the only choice.
        AdmobRewardAds.Inst!.rewardedAd = null;

        Common.CallReward();

        Assert.Equal("adRewardedB", PlayingVideo(game));
        Assert.False(RewardAds.Inst!.IsRewardAvailable());
        RewardAds.Inst.OnAdsReady("another");
        Assert.Contains("Network B's rewarded ads are not ready.", game.Log);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("equagrid-b-4010203", false)]
    public void NetworkBWithoutAGameIdentifierOrPlatformNeverGetsReadyAndNetworkAServesAlone(string gameId, bool supported)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            using var game = GameHarness.Start(level: 1, seed: seed, options: new GameOptions { Ads = new AdSettings { NetworkBGameId = gameId } });
            var stage = game.Host.Find("AdStage")!.GetComponent<AdStage>()!;
            // The identifier under test reaches the game through its options; the replacement
            // network carries only the platform support, and is put in place before the next step.
            RewardAds.Inst!.network = new AdNetworkB(stage, new AdSettings()) { IsSupported = supported };
            game.Step();
            Common.CheckRewards();
            AskForVideo(game);

            Assert.False(RewardAds.Inst.network.IsInitialized);
            Assert.False(RewardAds.Inst.IsRewardAvailable());
            Assert.Equal("adRewardedA", PlayingVideo(game));
            game.Advance(5.1);
            Assert.Equal(150, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        }
    }

    [Fact]
    public void InterstitialAfterACompletedLevelAndSlotsThatRefill()
    {
        using var game = Start(level: 0);
        game.Advance(1.1);
        Assert.True(InterAdsDouble.Inst!.IsThisInterAvailable(0) && InterAdsDouble.Inst.IsThisInterAvailable(1));
        game.SolveTheCrossing();
        // The interstitial comes between 3.0 and 3.1 seconds after the solve, once the success
        // panel is already up.
        game.Advance(3.0);
        Assert.True(game.IsShown("canvasSuccess"));
        Assert.False(game.IsShown("adInterstitial"));
        game.Advance(0.1);
        Assert.True(game.IsShown("adInterstitial"));
        // Showing an ad spends its slot alone; slot 0 is loaded again when the next board starts
        // and is ready 1.1 seconds later.
        Assert.False(InterAdsDouble.Inst.IsThisInterAvailable(0));
        Assert.True(InterAdsDouble.Inst.IsThisInterAvailable(1));

        game.Advance(2.1);
        game.Press("adInterstitial/btnClose");
        game.Press("canvasSuccess/btnNext");
        game.Step();
        var slot1 = InterAdsDouble.Inst.interstitials[1];
        Assert.False(InterAdsDouble.Inst.IsThisInterAvailable(0));
        Assert.Same(slot1, InterAdsDouble.Inst.interstitials[1]);
        game.Advance(1.1);
        Assert.True(InterAdsDouble.Inst.IsThisInterAvailable(0));
    }

    [Fact]
    public void BoardStartingWhileASlotLoadsRequestsItAfresh()
    {
        using var game = Start(AdMode.Slow);
        var first = InterAdsDouble.Inst!.interstitials[0];
        game.Press("btnSetting");
        game.Press("canvasSetting/btnResetGame");
        // The reset starts a board while slot 0 is still loading: the pending ad is destroyed and
        // a new one takes its place.
        game.Step();

        Assert.NotSame(first, InterAdsDouble.Inst.interstitials[0]);
        Assert.True(first!.Destroyed);
        Common.ShowAds();
        Assert.False(game.IsShown("adInterstitial"));
    }

    [Fact]
    public void BannerShowsOnlyOnBoardsWithRoomForIt()
    {
        using var roomy = Start();
        roomy.Advance(1.1);
        Assert.False(roomy.IsShown("adBanner"));
        roomy.Press("btnHint");
        roomy.Press("canvasRequest/btnClose");
        Assert.True(roomy.IsShown("adBanner"));
        roomy.Press("adBanner");
        Assert.Contains("HandleAdLeavingApplication event received", roomy.Log);
        roomy.Press("btnHint");
        Assert.False(roomy.IsShown("adBanner"));
        roomy.Press("canvasRequest/btnClose");
        Assert.True(roomy.IsShown("adBanner"));
        // Ends the first game before the second takes over the shared static state. The using
        // disposes it once more at the end of the test, so Dispose has to bear a second call.
        roomy.Dispose();

        var tall = Path.Combine(Path.GetTempPath(), "equagrid-tall-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(tall, "EASY"));
        // Builds 3 lines of 13 slots for a board of 13 rows and 5 columns, using columns 0, 2 and
        // 4. For c = 1, row 0 gives "0,2,0,1,1" and row 1 gives "1,2,1,0,0".
        var slots = string.Join('\n', Enumerable.Range(0, 3).Select(c => string.Join('|', Enumerable.Range(0, 13).Select(r => $"{r},{c * 2},{r % 2},{(r % 2 == 0 ? 1 : 0)},{(r == 0 ? 1 : 0)}"))));
        File.WriteAllText(Path.Combine(tall, "EASY", "lst_0"), "13,5\n" + slots);
        using var crowded = GameHarness.Start(data: tall, options: new GameOptions());
        crowded.Advance(1.1);
        Assert.False(crowded.Board.bannerAllowed);
        // Asks for the banner directly, so the board's own refusal is tested and not just the lack
        // of a request.
        crowded.Board.ShowBanner();
        Assert.False(crowded.IsShown("adBanner"));
        Directory.Delete(tall, true);
    }

    [Fact]
    public void BannerIsCreatedOnceAndHiddenUntilShown()
    {
        using var game = Start();
        Assert.Null(AdmobBanner.Inst!.banner);
        game.Step();
        Assert.Equal(1, AdmobBanner.Inst.network!.Initializations);
        Assert.False(game.IsShown("adBanner"));
        var banner = AdmobBanner.Inst.banner;
        Assert.NotNull(banner);
        Assert.False(banner.Visible);

        // A reset starts the board again, yet the banner object and the single initialisation must
        // outlast it.
        game.Press("btnSetting");
        game.Press("canvasSetting/btnResetGame");
        game.Advance(1.1);

        Assert.Same(banner, AdmobBanner.Inst.banner);
        Assert.Equal(1, AdmobBanner.Inst.network.Initializations);
        Assert.Contains("HandleAdLoaded event received", game.Log);
    }

    [Fact]
    public void RewardGrantedAfterTheBoardIsGoneIsStillCredited()
    {
        using var game = Start(coins: 20);
        game.Press("btnSetting");
        game.Press("canvasSetting/btnHome");
        game.Step();
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
        // Inst still points at the destroyed board, so the null check in Common.RewardSuccess lets
        // the call through to it, and the 150 coins must reach the store from there: 20 + 150 =
        // 170.
        Assert.False(GameScene.Inst!.IsAlive);

        Common.RewardSuccess();

        Assert.Equal(170, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(1, game.Store.GetInt(Common.KEY_REWARD_COUNT));
    }
}
