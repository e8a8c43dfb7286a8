/*
 * Drives the real game process with clicks and keys and judges it by the snapshots, log, exit code
 * and files it writes. Each test opens a private display, seeds the store at `Prefs`, launches the
 * game through `Start`, then alternates input with `WaitForSnapshot`, so a step begins only once
 * the previous one shows. The runs of a test share one temporary folder, which is how saved
 * options reach the next start; tests share nothing there, because xUnit builds a new instance for
 * each. Data kept beside the store is read from `Prefs` plus `.window` or `.stats`.
 */
using System.Globalization;
using System.Text.Json;
using Equagrid.Tests;

namespace Equagrid.WindowTests;

/// <summary>
/// The options, the statistics and the keyboard's last keys in the real window under openbox, with
/// quick and held clicks and keys as a player sends them, across restarts; and a storm of double
/// and triple clicks over every screen.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class WindowOptionsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    /// <summary>
    /// Counts this test's launches and only serves to number their snapshot files.
    /// </summary>
    private int starts;

    private string Prefs => Path.Combine(folder, "prefs");

    private static string Data => GameHarness.FixtureData;

    /// <summary>The game on <paramref name="display"/>, playing its sounds to SDL's dummy device, so that
    /// the sound option switches on a machine without sound too.</summary>
    private GameWindow Start(PrivateDisplay display, params string[] args) => StartWithAudio(display, "dummy", args);

    /// <summary>The game on <paramref name="display"/> with SDL's audio driver <paramref name="audioDriver"/>.</summary>
    private GameWindow StartWithAudio(PrivateDisplay display, string audioDriver, params string[] args)
    {
        // Incremented before use, so the runs write ui-1.json, ui-2.json and so on. With one
        // shared name, a wait in a later run could be met by the snapshot an earlier run left
        // behind.
        var snapshot = Path.Combine(folder, "ui-" + (++starts).ToString(CultureInfo.InvariantCulture) + ".json");
        var start = GameWindow.ProgramStart();
        // Set on the child's start information, not on the test process, so one run can have a
        // different driver from the next.
        start.Environment["SDL_AUDIO_DRIVER"] = audioDriver;
        return GameWindow.Start(display, start, snapshot, ["--prefs", Prefs, "--data", Data, "--seed", "1", .. args]);
    }

    private static bool Fullscreen(JsonElement snapshot) => snapshot.GetProperty("window").GetProperty("fullscreen").GetBoolean();

    /// <summary>
    /// Gives an empty string while the file does not exist, so a `Contains` condition polled before
    /// the first save is merely false instead of throwing.
    /// </summary>
    private string WindowFile() => File.Exists(Prefs + ".window") ? File.ReadAllText(Prefs + ".window") : "";

    /// <summary>
    /// Four runs on one store: the first changes the options, the second reads them back, the third
    /// overrides the palette, the fourth has no sound device. Each run has to end before the next
    /// starts, hence the `using` blocks.
    /// </summary>
    [WindowManagerFact]
    public void Each_option_acts_at_once_is_kept_for_the_next_start_and_palette_on_the_command_line_wins_for_its_run()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        File.WriteAllText(Prefs, "FIRST_PLAY=1\n");
        using (var game = Start(display, "--ads", "none"))
        {
            game.Click("btnOptions");
            // The focus is part of the condition because the key presses further down are counted
            // from CLOSE.
            game.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnPalette") == "PALETTE: CLASSIC" && GameWindow.Focused(s) == "canvasOptions/btnClose", "the options, the focus on CLOSE");
            game.Click("canvasOptions/btnPalette", hold: true);
            // The square `tile_1` belongs to the title behind the dialog, so its colour shows the
            // palette reaching the scene and not just the button's label.
            game.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnPalette") == "PALETTE: COLOUR-BLIND" && GameWindow.Color(s, "tile_1") == "0,90,200,255", "the colour-blind palette on the title's squares");
            game.Click("canvasOptions/btnSound");
            game.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnSound") == "SOUND OFF", "the sound off");

            // From CLOSE, Up reaches the guide, then fullscreen; Enter presses it, F11 goes back.
            game.Key("Up");
            game.WaitForSnapshot(s => GameWindow.Focused(s) == "canvasOptions/btnGuide", "the focus on HOW TO PLAY");
            game.Key("Return");
            game.WaitForSnapshot(s => GameWindow.Text(s, "canvasGuide/txtContent").StartsWith("FILL ALL EQUATIONS", StringComparison.Ordinal), "the guide");
            game.Key("space");
            game.WaitForSnapshot(s => GameWindow.Focused(s) == "canvasOptions/btnGuide" && !GameWindow.Shows(s, "canvasGuide/panel"), "the guide closed back to its button");
            game.Key("Up");
            game.Key("Return");
            // The label names the present state, not what a press would do: FULLSCREEN while
            // fullscreen, WINDOW after F11. Checking it with the window's own flag also shows that
            // F11 updates the open dialog.
            game.WaitForSnapshot(s => Fullscreen(s) && GameWindow.Text(s, "canvasOptions/btnFullscreen") == "FULLSCREEN", "fullscreen from the options");
            game.Key("F11");
            game.WaitForSnapshot(s => !Fullscreen(s) && GameWindow.Text(s, "canvasOptions/btnFullscreen") == "WINDOW", "the window again by F11");
            game.WaitUntil(() => WindowFile().Contains("palette=colorblind", StringComparison.Ordinal) && WindowFile().Contains("sound=0", StringComparison.Ordinal), "the options saved with the window");

            // Three hundred presses of SOUND in a row: an even count leaves it off, and none is lost on the way.
            game.Key("Up");
            game.WaitForSnapshot(s => GameWindow.Focused(s) == "canvasOptions/btnSound", "the focus on SOUND");
            // The sound is off at this point and each press flips it, so 300 flips end at off
            // again, while 299 would end at on. `Down` is sent after them, so the focus reaching
            // the next button marks the end of the queue.
            game.Key("Return", repeat: 300);
            game.Key("Down");
            var after = game.WaitForSnapshot(s => GameWindow.Focused(s) == "canvasOptions/btnFullscreen", "the focus moved on after the presses, each of them handled");
            Assert.Equal("SOUND OFF", GameWindow.Text(after, "canvasOptions/btnSound"));

            game.Key("ctrl+q");
            Assert.Equal(0, game.WaitForExit());
        }

        // Compared whole, so an option written into the store instead of the `.window` file would
        // fail here. The game has exited by now, so nothing is still being written.
        Assert.Equal("FIRST_PLAY=1\n", File.ReadAllText(Prefs));
        using (var again = Start(display, "--ads", "none"))
        {
            again.Click("btnOptions");
            again.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnPalette") == "PALETTE: COLOUR-BLIND" && GameWindow.Text(s, "canvasOptions/btnSound") == "SOUND OFF", "the options as they were left");
        }

        // The saved palette is still the colour-blind one, so HIGH CONTRAST can only come from the
        // argument, while the sound still comes from the file.
        using (var named = Start(display, "--ads", "none", "--palette", "high-contrast"))
        {
            named.Click("btnOptions");
            named.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnPalette") == "PALETTE: HIGH CONTRAST" && GameWindow.Text(s, "canvasOptions/btnSound") == "SOUND OFF", "--palette for this run, the sound as it was left");
        }

        // A machine where SDL finds no sound: the button says so, and pressing it keeps the choice.
        using var silent = StartWithAudio(display, "no-such-driver", "--ads", "none");
        silent.Click("btnOptions");
        silent.Click(GameWindow.Object(silent.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnSound") == "NO SOUND DEVICE", "the sound option without a device"), "canvasOptions/btnSound"));
        silent.Key("ctrl+q");
        Assert.Equal(0, silent.WaitForExit());
        // The first run saved `sound=0`; finding it after the press and a clean exit shows that a
        // press without a device did not turn the choice over.
        Assert.Contains("sound=0", WindowFile(), StringComparison.Ordinal);
        Assert.Contains("No audio", string.Join('\n', silent.LogLines()), StringComparison.Ordinal);
    }

    [WindowManagerFact]
    public void A_solved_level_shows_its_time_and_the_statistics_keep_it_beside_the_store()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        // Levels are stored from zero and shown from one: `CURR_EASY_LEVEL=0` loads `lst_0`, reads
        // as LEVEL 1/100 and is recorded under `BEST_EASY_0`.
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        using var game = Start(display, "--ads", "none", "--scene", "GameScene");
        game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_0"), "the board");
        var success = LevelPlayer.Solve(game, GameApp.Resources(Data).LoadText("Data/EASY/lst_0")!);

        // Only the start of the text is fixed, as the digits after the colon depend on how fast
        // the run was.
        Assert.StartsWith("TIME 0:", GameWindow.Text(success, "canvasSuccess/txtTime"), StringComparison.Ordinal);
        Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", GameWindow.Text(success, "canvasSuccess/txtContent"));
        game.WaitUntil(() => File.Exists(Prefs + ".stats") && File.ReadAllText(Prefs + ".stats").Contains("BEST_EASY_0=", StringComparison.Ordinal), "the statistics file");
        // Takes the key before each `=` and allows just these four, so a `BEST_` key in the store
        // would fail. `TOTAL_COIN` is allowed though the test did not seed it.
        Assert.All(File.ReadAllLines(Prefs).Where(l => l.Length > 0), l => Assert.Contains(l.Split('=')[0], new[] { "FIRST_PLAY", "GAME_DEGREE", "CURR_EASY_LEVEL", "TOTAL_COIN" }));

        game.Click("canvasSuccess/btnHome");
        game.Click("btnStats", hold: true);
        var stats = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasStats/txtRecent1"), "the statistics");
        Assert.StartsWith("EASY  1/100 SOLVED  MEAN 0:", GameWindow.Text(stats, "canvasStats/txtEasy"), StringComparison.Ordinal);
        Assert.StartsWith("EASY 1  0:", GameWindow.Text(stats, "canvasStats/txtRecent1"), StringComparison.Ordinal);
        game.Key("Escape");
        // Opened by mouse, the panel gives the focus back to `btnEasy`, which had it before;
        // opened by Enter below, it returns to `btnStats`.
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasStats/panel") && GameWindow.Focused(s) == "btnEasy", "the statistics closed, the focus where it was");
        game.Key("shift+Tab");
        game.WaitForSnapshot(s => GameWindow.Focused(s) == "btnStats", "the focus on STATISTICS");
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Focused(s) == "canvasStats/btnClose", "the statistics opened by Enter");
        game.Key("Escape");
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasStats/panel") && GameWindow.Focused(s) == "btnStats", "the statistics closed back to their button");
    }

    [WindowManagerFact]
    public void An_ads_close_or_skip_button_takes_the_focus_and_Enter_presses_it()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        using var game = Start(display, "--ads", "fill", "--scene", "GameScene");
        game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_0"), "the board");
        // The hint's video has to be loaded before it is asked for, so the test waits for the log
        // line first.
        game.WaitForLogLine("HandleRewardedAdLoaded event received");
        game.Click("btnHint");
        game.Click("canvasRequest/btnAgree");
        // The pattern also covers a snapshot with no focused object: null does not match, and the
        // wait goes on.
        var video = game.WaitForSnapshot(s => GameWindow.Focused(s) is { } f && f.StartsWith("adRewarded", StringComparison.Ordinal), "the focus on the video's button");
        Assert.Matches("^adRewarded[AB]/(btnClose|btnSkip)$", GameWindow.Focused(video));
        game.Key("Return");
        // Looks for the prefix among all objects, so it holds whichever of the A or B ads was
        // shown.
        var back = game.WaitForSnapshot(s => !s.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("name").GetString()!.StartsWith("adRewarded", StringComparison.Ordinal)), "the video closed by Enter");
        Assert.True(GameWindow.Shows(back, "canvasRequest/panel"));
        Assert.Equal("canvasRequest/btnAgree", GameWindow.Focused(back));
    }

    /// <summary>Double and triple clicks, quick and at once, over every screen: each lands on what
    /// was there when the click began, and the game and its files come through whole.</summary>
    [WindowManagerFact]
    public void A_storm_of_double_and_triple_clicks_over_every_screen_counts_each_press_once()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\nTOTAL_COIN=0\n");
        using var game = Start(display, "--ads", "none");

        game.Click("btnStart", repeat: 2);
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "LevelScene", "the level select");
        game.Click("btnStats", repeat: 3);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasStats/panel"), "the statistics");
        game.Click("canvasStats/btnClose", repeat: 2);
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasStats/panel"), "the statistics closed");
        // Surplus clicks must not carry over to the board that replaces the button.
        game.Click("btnEasy", repeat: 3);
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "GameScene" && GameWindow.Shows(s, "cell_0_1"), "the board");

        // On the board each click counts: three on a square select, release and select its slot.
        game.Click("cell_0_1", repeat: 3);
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_1") == "0,255,0,255", "the slot selected");
        game.Click("btnSetting", repeat: 2);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSetting/panel"), "the settings panel");
        game.Click("canvasSetting/btnOptions", repeat: 3);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasOptions/panel"), "the options");
        game.Click("canvasOptions/btnClose", repeat: 2);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSetting/panel"), "the settings panel again");
        game.Click("canvasSetting/btnHome", repeat: 3);
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "LevelScene", "the level select again");
        // Sent after the clicks, so the focus on `btnMedium` means they have been dealt with, and
        // a late one that opened a level would show in the scene checked next.
        game.Key("Right");
        var last = game.WaitForSnapshot(s => GameWindow.Focused(s) == "btnMedium", "the focus moved, every click before it handled");

        Assert.Equal("LevelScene", last.GetProperty("scene").GetString());
        // Still the seeded degree, so no stray click started a level of another one.
        Assert.Contains("GAME_DEGREE=0", File.ReadAllLines(Prefs));
        Assert.False(game.HasExited);
        Assert.DoesNotContain("Exception", game.StandardError(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs after the test method, whose `using` variables have by then disposed of the games and
    /// the display that worked with this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
