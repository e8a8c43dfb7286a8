using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>HINT and EXPLAIN ask for coins only where they have something to sell: on the empty board of
/// a level that cannot be read, on a board without a hidden square, a line says why no question comes,
/// no coin is taken and the board stays unlocked, with MENU at hand.</summary>
public sealed class NothingToSellTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("equagrid-unread-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>The game on a level folder whose first EASY level cannot be read, in a landscape window
    /// (EXPLAIN in the head-up display) or on a phone screen (EXPLAIN in MENU).</summary>
    private GameHarness StartOnAnUnreadLevel(int coins, bool desktop)
    {
        Directory.CreateDirectory(Path.Combine(data, "EASY"));
        File.WriteAllText(Path.Combine(data, "EASY", "lst_0"), "this is no level");
        return desktop
            ? GameHarness.Start(coins: coins, data: data, options: GameHarness.NoAds, width: 1200, height: 700, window: true)
            : GameHarness.Start(coins: coins, data: data, options: GameHarness.NoAds);
    }

    [Theory]
    [InlineData("HINT", 100, true, Common.NOTICE_NOTHING_TO_HINT)]
    [InlineData("HINT", 10, true, Common.NOTICE_NOTHING_TO_HINT)]
    [InlineData("H", 100, false, Common.NOTICE_NOTHING_TO_HINT)]
    [InlineData("EXPLAIN", 100, true, Common.NOTICE_NOTHING_TO_EXPLAIN)]
    [InlineData("EXPLAIN", 10, true, Common.NOTICE_NOTHING_TO_EXPLAIN)]
    [InlineData("E", 100, false, Common.NOTICE_NOTHING_TO_EXPLAIN)]
    [InlineData("MENU EXPLAIN", 100, false, Common.NOTICE_NOTHING_TO_EXPLAIN)]
    public void OnALevelThatCannotBeReadNoCoinsAreAskedAndMenuStaysAtHand(string press, int coins, bool desktop, string notice)
    {
        using var game = StartOnAnUnreadLevel(coins, desktop);
        Assert.True(game.IsShown("txtLevelProblem"));

        switch (press)
        {
            case "HINT":
                game.Press("btnHint");
                break;
            case "EXPLAIN":
                game.Press("btnExplain");
                break;
            case "MENU EXPLAIN":
                game.Press("btnSetting");
                game.Press("canvasSetting/btnExplain");
                break;
            default:
                game.Headless.Key(press == "H" ? Key.H : Key.E);
                break;
        }

        Assert.False(game.IsShown("canvasRequest"));
        Assert.Equal(notice, game.TextOf("notice"));
        Assert.Equal(coins, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(press == "MENU EXPLAIN", game.IsShown("canvasSetting"));
        if (press != "MENU EXPLAIN")
        {
            Assert.True(game.Board.touchAllowed);
            game.Press("btnSetting");
        }

        Assert.True(game.IsShown("canvasSetting/btnHome"));
        game.Press("canvasSetting/btnHome");
        game.Step(2);
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
    }

    private static int[] Squares(GameHarness game) => [.. Enumerable.Range(0, game.Board.State.Level.SquareCount).Select(game.Board.State.StateOf)];

    /// <summary>Once hints have shown every hidden square, HINT asks nothing and takes nothing, while
    /// EXPLAIN, which still has chips to place, asks as ever.</summary>
    [Fact]
    public void WithNoHiddenSquareLeftHintAsksNothingAndTakesNothing()
    {
        using var game = GameHarness.Start(coins: 1000, options: GameHarness.NoAds, width: 1200, height: 700, window: true);
        var bought = 0;
        while (game.Board.State.HintCandidates().Count > 0)
        {
            game.Press("btnHint");
            game.Press("canvasRequest/btnAgree");
            bought++;
        }

        Assert.InRange(bought, 1, 20);
        Assert.False(game.Board.State.AllChipsUsed);
        var coins = game.Store.GetInt(Common.KEY_TOTAL_COIN);
        var squares = Squares(game);

        game.Press("btnHint");

        Assert.False(game.IsShown("canvasRequest"));
        Assert.Equal(Common.NOTICE_NOTHING_TO_HINT, game.TextOf("notice"));
        Assert.Equal(coins, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(squares, Squares(game));
        Assert.True(game.Board.touchAllowed);

        game.Press("btnExplain");
        Assert.Equal("EXPLAIN A STEP ?", game.TextOf("canvasRequest/txtTitle"));
    }
}
