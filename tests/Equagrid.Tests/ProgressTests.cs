using Equagrid.Engine;

namespace Equagrid.Tests;

public class ProgressTests
{
    private static MemoryIntStore Bind()
    {
        var store = new MemoryIntStore();
        var headless = new HeadlessHost(GameApp.Resources(GameHarness.FixtureData), store, seed: 4);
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
    }
}
