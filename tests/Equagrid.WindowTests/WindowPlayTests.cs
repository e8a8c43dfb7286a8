using System.Globalization;
using System.Text.Json;
using Equagrid.Tests;

namespace Equagrid.WindowTests;

/// <summary>Whole games in the real window, played with the pointer, across restarts of the game.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowPlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    private string Prefs => Path.Combine(folder, "prefs");

    [WindowFact]
    public void A_level_played_to_its_end_advances_the_stored_level_for_the_next_start()
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        var data = GameHarness.FixtureData;
        string[] board = ["--data", data, "--scene", "GameScene", "--ads", "none", "--seed", "1"];
        using (var game = Start(board))
        {
            Assert.Equal("EASY: LEVEL 1", GameWindow.Text(WaitForBoard(game), "txtLevel"));
            var success = LevelPlayer.Solve(game, GameApp.Resources(data).LoadText("Data/EASY/lst_0")!);
            Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", GameWindow.Text(success, "canvasSuccess/txtContent"));
        }

        Assert.Equal((1, 5), (Stored("CURR_EASY_LEVEL"), Stored("TOTAL_COIN")));
        using (var game = Start(board))
        {
            var next = WaitForBoard(game);
            Assert.Equal("EASY: LEVEL 2", GameWindow.Text(next, "txtLevel"));
            Assert.Equal("3", GameWindow.Text(next, "cell_0_0"));
        }
    }

    /// <summary>A desktop program takes SIGTERM and SIGINT (from a terminal, where it is not ignored) as
    /// closing the window: in the 3 s between the last chip and the level's end, the game ends at once
    /// and keeps the win.</summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_in_the_pause_after_the_last_chip_ends_the_game_and_keeps_the_win(string signal)
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\nTOTAL_COIN=7\n");
        var data = GameHarness.FixtureData;
        string[] args = ["--prefs", Prefs, "--data", data, "--scene", "GameScene", "--ads", "none", "--seed", "1"];
        var snapshot = Path.Combine(folder, "ui.json");
        using var game = GameWindow.Start(signal == "INT" ? GameWindow.Interruptible(GameWindow.ProgramStart()) : GameWindow.ProgramStart(), snapshot, args);
        WaitForBoard(game);
        LevelPlayer.PlaceEveryChip(game, GameApp.Resources(data).LoadText("Data/EASY/lst_0")!);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.False(GameWindow.Shows(game.LastSnapshot(), "canvasSuccess"), "the level's end came before the signal");
        Assert.Equal((1, 12), (Stored("CURR_EASY_LEVEL"), Stored("TOTAL_COIN")));
    }

    /// <summary>A snapshot file that turns into a folder while the game runs: one error line, and the game goes on.</summary>
    [WindowFact]
    public void A_snapshot_that_cannot_be_written_any_more_is_one_error_and_the_game_goes_on()
    {
        var snapshot = Path.Combine(folder, "ui-turning.json");
        using var game = GameWindow.Start(snapshot, "--prefs", Prefs, "--ads", "none", "--seed", "1", "--window", "540x960");
        var title = game.WaitForSnapshot(s => GameWindow.Shows(s, "btnStart"), "the title");
        File.Delete(snapshot);
        Directory.CreateDirectory(snapshot);

        game.Click(GameWindow.Object(title, "btnStart"));
        game.WaitForLogLineStartingWith("error: The automation snapshot " + snapshot);

        // The degree screen's MEDIUM button, at 55 % of the window's height: the board then changes the screen again.
        game.Click(270, 528);
        game.WaitForLogLineStartingWith("Total : ");
        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.LogLinesStartingWith("error: "));
    }

    /// <summary>The seed picks the network when both are ready: one seed for each.</summary>
    [WindowTheory]
    [InlineData(1, "adRewardedB")]
    [InlineData(2, "adRewardedA")]
    public void From_the_title_a_first_easy_level_is_won_kept_across_a_restart_and_a_video_pays_its_coins(int seed, string video)
    {
        string[] ads = ["--seed", seed.ToString(CultureInfo.InvariantCulture), "--ad-seconds", "1"];
        // No store yet: a first start, so the board opens under the how-to-play guide.
        using (var game = Start(ads))
        {
            OpenEasy(game);
            Assert.Equal("EASY: LEVEL 1", GameWindow.Text(WaitForBoard(game), "txtLevel"));
            game.Click("canvasAlert/btnClose");
            game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasAlert"), "the first-play guide closed");
            LevelPlayer.Solve(game, GameApp.Resources(null).LoadText("Data/EASY/lst_0")!);

            game.Click("adInterstitial/btnClose");
            var back = game.WaitForSnapshot(s => !GameWindow.Shows(s, "adInterstitial"), "the interstitial closed");
            Assert.True(GameWindow.Shows(back, "canvasSuccess"));
            game.Click("canvasSuccess/btnNext");
            game.WaitForSnapshot(s => GameWindow.Text(s, "txtLevel") == "EASY: LEVEL 2", "the next level");
        }

        Assert.Equal((1, 5), (Stored("CURR_EASY_LEVEL"), Stored("TOTAL_COIN")));
        using (var game = Start(ads))
        {
            // Both networks ready before the board asks for them, so none is reloaded and the seed alone
            // picks the one that plays.
            game.WaitForLogLine("HandleRewardedAdLoaded event received");
            game.WaitForLogLine("Network B's rewarded ads are ready.");
            OpenEasy(game);
            Assert.Equal("EASY: LEVEL 2", GameWindow.Text(WaitForBoard(game), "txtLevel"));
            game.Click("btnHint");
            game.WaitForSnapshot(s => GameWindow.Text(s, "canvasRequest/txtTitle") == "NOT ENOUGH COIN !", "the request for a video");
            game.Click("canvasRequest/btnAgree");
            var playing = game.WaitForSnapshot(s => GameWindow.Shows(s, "adRewardedA") || GameWindow.Shows(s, "adRewardedB"), "a rewarded video");
            Assert.True(GameWindow.Shows(playing, video), $"seed {seed} played the other network's video, not {video}");
            game.WaitForSnapshot(s => GameWindow.Text(s, video + "/txtRemaining") == "REWARD EARNED" && GameWindow.Shows(s, video + "/btnClose"), video + " at its end");
            game.Click(video + "/btnClose");
            game.WaitForSnapshot(s => !GameWindow.Shows(s, video) && !GameWindow.Shows(s, "canvasRequest"), video + " and the request closed");

            // Escape presses MENU: a click there, next to the video's close button and as quick as
            // xdotool sends it, would be the second click of a double click on what the video covered.
            game.Key("Escape");
            var settings = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSetting/txtTotalCoin"), "the settings panel");
            Assert.Equal("155", GameWindow.Text(settings, "canvasSetting/txtTotalCoin"));
        }

        Assert.Equal(155, Stored("TOTAL_COIN"));
    }

    /// <summary>A new process of the game on this test's store, with its own snapshot file, so no
    /// snapshot of an earlier process is read as this one's, in the portrait window it plays in.</summary>
    private GameWindow Start(string[] args)
    {
        var snapshot = Path.Combine(folder, "ui-" + (++starts).ToString(CultureInfo.InvariantCulture) + ".json");
        return GameWindow.Start(snapshot, ["--prefs", Prefs, "--window", "540x960", .. args]);
    }

    private static void OpenEasy(GameWindow game)
    {
        game.Click("btnStart");
        game.Click("btnEasy");
    }

    private static JsonElement WaitForBoard(GameWindow game) =>
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "GameScene" && GameWindow.Shows(s, "txtLevel"), "the board");

    private int Stored(string key)
    {
        var line = File.ReadAllLines(Prefs).SingleOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        Assert.True(line is not null, $"the store has no {key}");
        return int.Parse(line.AsSpan(key.Length + 1), CultureInfo.InvariantCulture);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
