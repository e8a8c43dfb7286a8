/*
 * Checks what is kept between games: the level of each degree, coins, reward count and number of
 * saves. The first class installs a host over an in-memory store and calls Common directly, so
 * Bind must run before anything of Common is used. The second class plays a level of two chips and
 * checks coin limits, grouped saves and quitting. Outside a frame each write is saved on its own,
 * while writes made within one frame share a save.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// Null until Bind runs. The test framework creates a new instance for each test and disposes
    /// it afterwards, so every test gets its own host.
    /// </summary>
    private HeadlessHost? headless;

    public void Dispose() => headless?.Dispose();

    private MemoryIntStore Bind()
    {
        var store = new MemoryIntStore();
        // The fixed seed makes the random draws the same on every run.
        headless = new HeadlessHost(GameApp.Resources(GameHarness.FixtureData), store, seed: 4);
        // Common is static and works on the installed host, so installing comes before the store
        // is handed to the test.
        GameApp.Install(headless.Host, new GameOptions());
        return store;
    }

    [Fact]
    public void AFreshStoreReadsAsTheFirstLevelOfEveryDegreeWithNoCoins()
    {
        Bind();
        Assert.Equal(0, Common.GetGameDegree());
        Assert.All(new[] { 0, 1, 2 }, d => Assert.Equal(0, Common.GetCurrLevel(d)));
        Assert.Equal(0, Common.GetInt(Common.KEY_TOTAL_COIN));
    }

    /// <summary>
    /// Two writes made outside a frame give two saves. Degree 2 is stored under the hard key, and
    /// writing it must not touch degree 0.
    /// </summary>
    [Fact]
    public void EachDegreeKeepsItsOwnLevelAndEveryWriteIsSavedAtOnce()
    {
        var store = Bind();
        Common.SetCurrLevel(2, 7);
        Common.SetGameDegree(1);

        Assert.Equal(7, Common.GetCurrLevel(2));
        Assert.Equal(0, Common.GetCurrLevel(0));
        Assert.Equal(7, store.GetInt("CURR_HARD_LEVEL"));
        Assert.Equal(1, store.GetInt("GAME_DEGREE"));
        Assert.Equal(2, store.Saves);
    }

    /// <summary>
    /// The maximum is exclusive: (0, 2) yields 0 and 1, and (0, 1) leaves 0 as the only result.
    /// With 500 draws both values are sure to turn up in practice.
    /// </summary>
    [Fact]
    public void RandomIntegersStayBelowTheirMaximum()
    {
        Bind();
        var draws = Enumerable.Range(0, 500).Select(_ => Common.RndInt(0, 2)).ToList();
        Assert.Equal([0, 1], draws.Distinct().Order());
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, Common.RndInt(0, 1)));
    }

    [Fact]
    public void RewardsAreCountedFromOne()
    {
        var store = Bind();
        Common.RewardSuccess();
        Assert.Equal(1, store.GetInt(Common.KEY_REWARD_COUNT));
        Common.RewardSuccess();
        Assert.Equal(2, store.GetInt(Common.KEY_REWARD_COUNT));
        Assert.Equal(2 * Common.COIN_REWARD, store.GetInt(Common.KEY_TOTAL_COIN));

        // At the largest integer the count must stay put; a plain increment would wrap round to a
        // negative number.
        store.SetInt(Common.KEY_REWARD_COUNT, int.MaxValue);
        Common.RewardSuccess();
        Assert.Equal(int.MaxValue, store.GetInt(Common.KEY_REWARD_COUNT));
    }
}

/// <summary>The balance and the steps that write several keys, on the first fixture level (two chips).</summary>
public class BalanceAndStepTests
{
    /// <summary>
    /// A level pays 5 and a video 150. A sum past the largest integer is held there, so
    /// int.MaxValue - 3 plus 5 does not wrap, and a negative balance counts as zero before the
    /// gain, so -500 becomes 5 or 150.
    /// </summary>
    [Theory]
    [InlineData(120, "a completed level", 125)]
    [InlineData(20, "a granted video", 170)]
    [InlineData(int.MaxValue, "a completed level", int.MaxValue)]
    [InlineData(int.MaxValue - 3, "a completed level", int.MaxValue)]
    [InlineData(int.MaxValue - 100, "a granted video", int.MaxValue)]
    [InlineData(-500, "a completed level", 5)]
    [InlineData(-500, "a granted video", 150)]
    public void TheBalanceStaysBetweenZeroAndTheLargestInteger(int stored, string gain, int expected)
    {
        using var game = GameHarness.Start(coins: stored);
        if (gain == "a completed level")
        {
            game.SolveTheCrossing();
            // The coins are credited when the three-second pause after the last chip ends, so the
            // test runs past it.
            game.Advance(3.1);
        }
        else
        {
            Common.RewardSuccess();
        }

        Assert.Equal(expected, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    /// <summary>
    /// The balance is read for the head-up display, the settings and the hint, yet only one warning
    /// is logged. Reading shows 0 but leaves the stored -500 alone.
    /// </summary>
    [Fact]
    public void ANegativeStoredBalanceReadsAsZeroWithOneWarning()
    {
        using var game = GameHarness.Start(coins: -500);
        Assert.Equal("0", game.TextOf("txtCoins"));
        game.Press("btnSetting");
        Assert.Equal("0", game.TextOf("canvasSetting/txtTotalCoin"));
        game.Press("canvasSetting/btnClose");
        game.Press("btnHint");
        Assert.Equal("NOT ENOUGH COIN !", game.TextOf("canvasRequest/txtTitle"));

        var warning = Assert.Single(game.Headless.LogLines.Lines, l => l.Level == Engine.LogLevel.Warning);
        Assert.Contains("-500", warning.Message, StringComparison.Ordinal);
        Assert.Equal(-500, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    [Fact]
    public void AStepThatWritesTwoKeysSavesThemOnce()
    {
        using var game = GameHarness.Start(coins: 10);
        game.SolveTheCrossing();
        // This stops just short of the three seconds, so the six frames that follow contain the
        // win and little else. The level and the coins, 10 + 5 = 15, must then cost a single save.
        game.Advance(2.95);
        var saves = game.Store.Saves;
        game.Step(6);
        Assert.Equal((1, 15, saves + 1), (game.Store.GetInt("CURR_EASY_LEVEL"), game.Store.GetInt(Common.KEY_TOTAL_COIN), game.Store.Saves));

        saves = game.Store.Saves;
        // Posting runs the reward inside a frame, where its count and its coins, 15 + 150 = 165,
        // are saved together.
        game.Host.Post(Common.RewardSuccess);
        game.Step();
        Assert.Equal((1, 165, saves + 1), (game.Store.GetInt(Common.KEY_REWARD_COUNT), game.Store.GetInt(Common.KEY_TOTAL_COIN), game.Store.Saves));
    }

    /// <summary>Quitting, as closing the window does, at three moments of a level.</summary>
    [Theory]
    [InlineData("with a chip still free", 0, 10)]
    [InlineData("in the pause after the last chip", 1, 15)]
    [InlineData("on the success dialog", 1, 15)]
    public void QuittingKeepsAWinThatIsPendingAndCreditsItOnce(string moment, int level, int coins)
    {
        // With a chip still free nothing is won. One second into the pause the win is pending, so
        // quitting must credit it; on the dialog it has been credited already, and quitting must
        // not add it again.
        using var game = GameHarness.Start(coins: 10);
        if (moment == "with a chip still free")
        {
            game.Press("cell_0_1");
            game.Press("equa_0");
        }
        else
        {
            game.SolveTheCrossing();
            game.Advance(moment == "on the success dialog" ? 3.1 : 1);
        }

        game.Headless.Quit();
        Assert.Equal((level, coins), (game.Store.GetInt("CURR_EASY_LEVEL"), game.Store.GetInt(Common.KEY_TOTAL_COIN)));

        // Three more seconds would carry a pause that was still running past its end, so a second
        // credit would show here.
        game.Advance(3);
        Assert.Equal((level, coins), (game.Store.GetInt("CURR_EASY_LEVEL"), game.Store.GetInt(Common.KEY_TOTAL_COIN)));
    }
}
