/*
 * Plays daily, endless and by-ID levels through the whole game on a headless host, pressing
 * buttons and reading the texts on screen. Tests open the level select through Start, or build
 * their own GameHarness where the store or the way in must differ, then press into a level and
 * solve it with PlayToTheEnd. Step counts matter: one frame shows the empty board and the next
 * makes the level, unless it was made ahead. Endless and daily progress lives in a side store,
 * read through Endless, while StoreKeysOf checks that none of it reaches the main store. The board
 * is found through a static, so a second game starts after the first is disposed.
 */
using System.Globalization;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>The daily level, endless play and levels by ID, played through the game as a player would.</summary>
public class GeneratedLevelTests
{
    /// <summary>
    /// Ten in the morning leaves fourteen hours until midnight UTC, when the next daily level
    /// comes. The countdown texts rest on this: a few seconds of play turn 14:00:00 into 13:59:5x.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The names the main store may hold. A test passes each key found by StoreKeysOf through this
    /// list, so an endless or daily key written to the main store fails it.
    /// </summary>
    private static readonly string[] StoreKeys =
        ["GAME_DEGREE", "CURR_EASY_LEVEL", "CURR_MEDIUM_LEVEL", "CURR_HARD_LEVEL", "TOTAL_COIN", "FIRST_PLAY", "REWARD_COUNT", "CURRENT_REQUEST", "ALERT_TYPE"];

    /// <summary>
    /// Follows one daily level from the level select through a win, the statistics and a second win
    /// on the same day. The second win must change neither the coins nor the count of days solved.
    /// </summary>
    [Fact]
    public void TheDailyLevelIsMadeOffTheFrameSaysWhatItIsAndPaysOnceADay()
    {
        // Starting from 10 coins shows the payment as a difference: the first win brings 15, and
        // the replay must leave 15.
        using var game = Start(coins: 10);
        game.Press("btnDaily");
        game.Step();

        Assert.Equal("DAILY: 2026-12-30", game.TextOf("txtLevel"));
        Assert.Equal("ID M-1G00-2FV0 - CTRL+C COPIES", game.TextOf("txtLevelId"));
        Assert.True(game.IsShown("txtMaking"), "the first frame of the board shows that the level is being made");
        Assert.Empty(game.Board.equaLst);

        // The level is made in this second frame, after the first has had its chance to show the
        // notice.
        game.Step();
        Assert.False(game.IsShown("txtMaking"));
        PlayToTheEnd(game);

        // The text stops before the last digit of the seconds, since the frames stepped and the
        // wait in PlayToTheEnd use up a few seconds of the game's clock.
        Assert.StartsWith("YOU'VE SOLVED THE DAILY LEVEL OF 2026-12-30. THE NEXT ONE COMES IN 13:59:5", game.TextOf("canvasSuccess/txtContent"), StringComparison.Ordinal);
        Assert.Equal(15, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        var endless = Endless(game);
        Assert.Equal(1, endless.GetInt(Common.KEY_DAILY_STREAK));
        Assert.Equal(1, endless.GetInt(Common.KEY_DAILY_DAYS_SOLVED));
        // The day is stored as a count of days from 1 January 2020, which makes 30 December 2026
        // day 2555.
        Assert.Equal(new DateOnly(2026, 12, 30).DayNumber - new DateOnly(2020, 1, 1).DayNumber, endless.GetInt(Common.KEY_DAILY_LAST_DAY));
        Assert.All(StoreKeysOf(game), key => Assert.Contains(key, StoreKeys));

        game.Press("canvasSuccess/btnHome");
        game.Step();
        Assert.StartsWith("TODAY'S DAILY IS SOLVED - NEXT IN 13:59:", game.TextOf("txtDaily"), StringComparison.Ordinal);
        game.Press("btnStats");
        Assert.Equal("DAILY  STREAK 1 DAY  1 SOLVED", game.TextOf("canvasStats/txtDaily"));
        game.Press("canvasStats/btnClose");
        // One second on the game's clock must change the line, which shows that the countdown runs
        // on while the level select stays open.
        var shown = game.TextOf("txtDaily");
        game.Advance(1);
        Assert.NotEqual(shown, game.TextOf("txtDaily"));
        game.Press("btnDaily");
        game.Step(2);
        PlayToTheEnd(game);
        Assert.Equal(15, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(1, endless.GetInt(Common.KEY_DAILY_DAYS_SOLVED));

        // After a daily level the next button goes on with the stored level.
        game.Press("canvasSuccess/btnNext");
        game.Step();
        Assert.Equal("EASY: LEVEL 1", game.TextOf("txtLevel"));
        Assert.False(game.IsShown("txtLevelId"));
    }

    /// <summary>
    /// With no daily level solved there is no countdown to draw, so the line should ask for its
    /// next update at the change of day instead of each second.
    /// </summary>
    [Fact]
    public void TheLevelSelectSleepsUntilTheNextDayWhileNoDailyCountsDown()
    {
        using var game = Start();
        game.Step(3);

        Assert.Equal("", game.TextOf("txtDaily"));
        IUpdateHandler line = game.Headless.Get("LevelScene").GetComponent<MoreLevels>()!;
        // UpdateDue gives a moment on the host's clock, so the present time is taken off to get
        // the wait. From 10:00 to midnight is 14 hours, or 50400 seconds; the lower bound leaves
        // an hour of slack.
        Assert.InRange(line.UpdateDue(game.Host.Time) - game.Host.Time, 13 * 3600, 14 * 3600);
    }

    /// <summary>
    /// Wins two endless levels running in each degree, checking after each win the coins and the
    /// stored number of the level to play next.
    /// </summary>
    [Theory]
    [InlineData(Degree.EASY)]
    [InlineData(Degree.MEDIUM)]
    [InlineData(Degree.HARD)]
    public void EndlessLevelsOfEveryDegreePlayToTheEndAndTheNextButtonOpensTheNextOne(Degree degree)
    {
        using var game = Start();
        var name = degree.ToString();
        // Builds the button's name from the degree's: HARD becomes btnEndlessHard, the first
        // letter kept and the rest put in lower case.
        var button = "canvasEndless/btnEndless" + name[0] + name[1..].ToLowerInvariant();
        game.Press("btnEndless");
        Assert.Equal(name + ": LEVEL 1", game.TextOf(button));
        game.Press(button);
        game.Step(2);

        Assert.Equal($"ENDLESS {name}: LEVEL 1", game.TextOf("txtLevel"));
        PlayToTheEnd(game);
        Assert.Equal($"YOU'VE COMPLETED ENDLESS LEVEL 1 OF {name}", game.TextOf("canvasSuccess/txtContent"));
        Assert.StartsWith("TIME 0:", game.TextOf("canvasSuccess/txtTime"), StringComparison.Ordinal);
        // Passes both when no statistics store was opened and when one was opened without this
        // key.
        Assert.False(game.Headless.SideStores.TryGetValue("stats", out var stats) && stats.HasKey("SOLVES_" + name), "the statistics are the stored levels'");
        Assert.Equal(Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        // The stored number is the level to open next, not the last one won, so winning level 1
        // leaves 2.
        Assert.Equal(2, Endless(game).GetInt(Common.EndlessLevelKey((int)degree)));

        // The second level was made while the first was played: it is on the board at once.
        Assert.Equal(4, game.Headless.WorkAheadWaiting);
        // The headless host holds work ahead until it is told to run it. Running it before the
        // next button is pressed is what lets a single Step bring level 2 with its chips; without
        // it the first frame would show an empty board.
        game.Headless.RunWorkAhead();
        game.Press("canvasSuccess/btnNext");
        game.Step();
        Assert.Equal($"ENDLESS {name}: LEVEL 2", game.TextOf("txtLevel"));
        Assert.Equal("ID " + LevelId.Endless(degree, 2) + " - CTRL+C COPIES", game.TextOf("txtLevelId"));
        Assert.NotEmpty(game.Board.equaLst);
        PlayToTheEnd(game);
        Assert.Equal(3, Endless(game).GetInt(Common.EndlessLevelKey((int)degree)));
        Assert.Equal(2 * Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.All(StoreKeysOf(game), key => Assert.Contains(key, StoreKeys));
    }

    /// <summary>
    /// Takes the same level twice, once made ahead and once made when the board opens, and compares
    /// square by square and chip by chip. An ID must give one level whichever way it was made.
    /// </summary>
    [Fact]
    public void EachDegreesEndlessLevelReachedIsMadeAheadAndOpensAtOnceTheSameLevelTokenForTokenAsMadeOnDemand()
    {
        var endless = new MemoryIntStore();
        endless.SetInt(Common.EndlessLevelKey((int)Degree.HARD), 7);
        // Declared outside the block because the first game must be disposed before the second
        // starts, and its board can no longer be read then. Plain names and texts are kept, not
        // the board's objects.
        List<(string?, string?)> madeAhead;
        List<string> chipsAhead;
        using (var game = Start(endless: endless))
        {
            // Start has already stepped one frame, and nothing is asked for in it. The next frame
            // queues three levels, one for each degree.
            Assert.Equal(0, game.Headless.WorkAheadWaiting);
            game.Step();
            Assert.Equal(3, game.Headless.WorkAheadWaiting);

            // The title asks again on its way to the level select: what is made or being made is made once.
            game.Headless.Host.Scenes.Load(SceneNames.Start);
            game.Step(2);
            game.Press("btnStart");
            game.Step(2);
            Assert.Equal(3, game.Headless.WorkAheadWaiting);

            game.Headless.RunWorkAhead();
            Assert.Equal(0, game.Headless.WorkAheadWaiting);
            game.Press("btnEndless");
            game.Press("canvasEndless/btnEndlessHard");
            game.Step();
            // A level made ahead skips the frame of making, so after one Step the notice is absent
            // and the scene counts as ready.
            Assert.False(game.IsShown("txtMaking"));
            Assert.True(game.Host.Scenes.Ready);
            Assert.Equal("ENDLESS HARD: LEVEL 7", game.TextOf("txtLevel"));
            (madeAhead, chipsAhead) = (Tokens(game), [.. game.Board.equaLst.Select(e => e.equaStr)]);
        }

        using var onDemand = GameHarness.Start(new MemoryIntStore(), GameHarness.NoAds with { OpenLevelId = LevelId.Endless(Degree.HARD, 7) });
        // Start stepped the frame that shows the empty board, so the scene is not ready until the
        // next Step has made the level.
        Assert.False(onDemand.Host.Scenes.Ready);
        onDemand.Step();
        Assert.True(onDemand.Host.Scenes.Ready);
        Assert.Equal(Tokens(onDemand), madeAhead);
        Assert.Equal(onDemand.Board.equaLst.Select(e => e.equaStr), chipsAhead);
    }

    /// <summary>
    /// The level wanted is still waiting in the queue when the board opens. The board makes it
    /// itself, and the queued work that runs later must leave the board alone.
    /// </summary>
    [Fact]
    public void ALevelAskedForBeforeItsTurnIsMadeAtOnceAndItsTurnThenChangesNothing()
    {
        using var game = Start();
        game.Step();
        game.Press("btnEndless");
        game.Press("canvasEndless/btnEndlessMedium");
        game.Step();
        Assert.True(game.IsShown("txtMaking"));
        Assert.False(game.Host.Scenes.Ready);

        game.Step();
        Assert.False(game.IsShown("txtMaking"));
        Assert.True(game.Host.Scenes.Ready);
        // Keeps the chips' objects instead of their texts. Had the late work built the board
        // again, the texts would be the same and a comparison of them would notice nothing.
        var chips = game.Board.equaLst.Select(e => e.equaObj).ToList();
        Assert.NotEmpty(chips);

        // The level select's three and the board's next level.
        Assert.Equal(4, game.Headless.WorkAheadWaiting);
        game.Headless.RunWorkAhead();
        Assert.Equal(chips, game.Board.equaLst.Select(e => e.equaObj));
        Assert.All(chips, chip => Assert.True(chip!.ActiveInHierarchy));
        PlayToTheEnd(game);
    }

    /// <summary>
    /// A scene is not ready while its level is being made. Leaving at that moment must end the
    /// hold, or the next scene would never be ready; the second Step checks that it does not come
    /// back.
    /// </summary>
    [Fact]
    public void ABoardLeftWhileItsLevelIsMadeLeavesTheNextSceneReady()
    {
        using var game = Start();
        game.Press("btnEndless");
        game.Press("canvasEndless/btnEndlessEasy");
        game.Step();
        Assert.False(game.Host.Scenes.Ready);
        game.Host.Scenes.Load(SceneNames.Level);
        game.Step();
        Assert.True(game.Host.Scenes.Ready);
        game.Step();
        Assert.True(game.Host.Scenes.Ready);
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
    }

    /// <summary>HINT, EXPLAIN and MENU, by their keys, over the empty board of a level being made: a
    /// dialog opened there would lie under the first board's guide once the level came, the guide's
    /// CLOSE out of reach and its close unlocking the board under the other.</summary>
    [Theory]
    [InlineData(Key.H)]
    [InlineData(Key.E)]
    [InlineData(Key.Escape)]
    public void KeysPressedWhileALevelIsMadeOpenNothingAndTheFirstBoardsGuideThenShowsAlone(Key key)
    {
        // Builds its own store because Start marks the guide as seen, and here the guide must
        // open. The 500 coins let the last line show that a key pressed too early charged nothing.
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_TOTAL_COIN, 500);
        using var game = GameHarness.Start(store, GameHarness.NoAds, scene: "LevelScene");
        game.Press("btnEndless");
        game.Press("canvasEndless/btnEndlessMedium");

        // Handled in the frame the board first shows, after its start, before the level is made.
        game.Host.Input.Enqueue(new KeyPress(key));
        game.Step();
        Assert.True(game.IsShown("txtMaking"));
        Assert.False(game.IsShown("canvasRequest") || game.IsShown("canvasSetting"));

        game.Step();
        Assert.NotEmpty(game.Board.equaLst);
        Assert.True(game.IsShown("canvasAlert"));
        Assert.False(game.IsShown("canvasRequest") || game.IsShown("canvasSetting"));
        game.Press("canvasAlert/btnClose");
        Assert.False(game.IsShown("canvasAlert"));
        Assert.True(game.Board.touchAllowed);
        Assert.Equal(500, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    /// <summary>
    /// Covers three ways to fill the field: typing with a correction, typing an ID already won, and
    /// pasting. The second win on one ID must pay nothing, so the coins stay at a single reward.
    /// </summary>
    [Fact]
    public void ALevelIdIsTypedOrPastedAndOpensItsLevelWhichPaysOnceAndCopiesWithControlC()
    {
        using var game = Start();
        game.Press("btnLevelId");
        Assert.True(game.Host.TextInput.Active);
        // Lower case goes in and upper case comes out: m-1000-0c, then 0X, gives M-1000-0C0X;
        // Backspace takes the X, and Y completes M-1000-0C0Y. The underscore at the end of the
        // shown text is the field's cursor, not part of the ID.
        game.Headless.Type("m-1000-0c");
        game.Headless.Type("0X");
        game.Headless.Key(Key.Backspace);
        Assert.Equal("M-1000-0C0_", game.TextOf("canvasLevelId/txtField"));
        game.Headless.Type("Y");
        game.Headless.Key(Key.Enter);
        game.Step(2);

        // The field is gone; the board takes typed text from here, to find its chips.
        Assert.False(game.IsShown("canvasLevelId"));
        Assert.True(game.Host.TextInput.Active);
        Assert.Equal("LEVEL ID", game.TextOf("txtLevel"));
        PlayToTheEnd(game);
        Assert.Equal("YOU'VE COMPLETED THE LEVEL M-1000-0C0Y", game.TextOf("canvasSuccess/txtContent"));
        Assert.Equal(Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));

        game.Headless.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("M-1000-0C0Y", game.Headless.TextInput.Clipboard);
        Assert.Equal("LEVEL ID COPIED: M-1000-0C0Y", game.TextOf("notice"));
        // Emptied so that the Command shortcut has to fill the clipboard itself; the text left by
        // Control+C would pass the check otherwise.
        game.Headless.TextInput.Clipboard = null;
        game.Headless.Key(Key.C, KeyModifiers.Command);
        Assert.Equal("M-1000-0C0Y", game.Headless.TextInput.Clipboard);

        game.Press("canvasSuccess/btnHome");
        game.Step();
        game.Press("btnLevelId");
        game.Headless.Type("M-1000-0C0Y");
        game.Headless.Key(Key.Enter);
        game.Step(2);
        PlayToTheEnd(game);
        Assert.Equal(Common.COIN_WIN_LEVEL, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.All(StoreKeysOf(game), key => Assert.Contains(key, StoreKeys));

        game.Press("canvasSuccess/btnHome");
        game.Step();
        game.Press("btnLevelId");
        // Spaces around the ID, the line break after it and its lower case must all be gone from
        // the field after the paste.
        game.Headless.TextInput.Clipboard = "  e-1000-000r\r\n";
        game.Headless.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("E-1000-000R_", game.TextOf("canvasLevelId/txtField"));
        game.Press("canvasLevelId/btnPlay");
        game.Step(2);
        Assert.Equal(LevelGenerator.Make(LevelId.Endless(Degree.EASY, 1)).Text.Split('\n').Length - 1, game.Board.equaLst.Count);
    }

    [Fact]
    public void AnIdRecordedByAnEarlierVersionUnderItsEarlierCheckCharacterPaysNoMore()
    {
        // The stored key is the ID without dashes, and it differs from the ID typed below in the
        // last character alone. The win must count as already paid, and no second key may be
        // written under the newer spelling.
        var endless = new MemoryIntStore();
        endless.SetInt("ID_M177WGZ0S", 1);
        using var game = Start(endless: endless);
        game.Press("btnLevelId");
        game.Headless.Type("M-177W-GZ0Q");
        game.Press("canvasLevelId/btnPlay");
        game.Step(2);
        PlayToTheEnd(game);

        Assert.Equal(0, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.False(endless.HasKey("ID_M177WGZ0Q"));
    }

    /// <summary>
    /// Each row holds the text typed, the text pasted after it and the start of the message
    /// expected. A null in the middle means nothing is pasted and Play is pressed. In the third row
    /// M-1000-0C0 has ten characters, two of them dashes, hence the 8 in its message.
    /// </summary>
    public static TheoryData<string, string?, string> BadEntries() => new()
    {
        { "", null, "THIS LEVEL ID IS EMPTY; A LEVEL ID LOOKS LIKE M-1000-000B" },
        { "M-1000-0C0X", null, "THIS LEVEL ID IS MISTYPED: ITS LAST CHARACTER DOES NOT AGREE WITH THE OTHERS" },
        { "M-1000-0C0", null, "THIS LEVEL ID IS TOO SHORT: IT HAS 8 CHARACTERS BESIDES ITS DASHES" },
        { new LevelId(Degree.MEDIUM, 7, 0).ToString(), null, "THIS LEVEL ID IS MADE BY LEVEL GENERATOR VERSION 7, WHICH THIS GAME DOES NOT HAVE" },
        { "M-1000", new string('7', 10 * 1024 * 1024), "THE PASTED TEXT IS TOO LONG FOR A LEVEL ID (10485760 CHARACTERS)" },
        { "M-1000", "M-1000\u001b[2J", "THE PASTED TEXT IS NO LEVEL ID: IT HOLDS \"\\u001B\"" },
        { "M-1000", "", "THE CLIPBOARD HOLDS NO TEXT" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadIdIsSaidInTheDialogAndNothingElseHappens(string typed, string? pasted, string message)
    {
        using var game = Start();
        game.Press("btnLevelId");
        game.Headless.Type(typed);
        if (pasted is not null)
        {
            game.Headless.TextInput.Clipboard = pasted;
            game.Press("canvasLevelId/btnPaste");
        }
        else
        {
            game.Press("canvasLevelId/btnPlay");
        }

        Assert.StartsWith(message, game.TextOf("canvasLevelId/txtProblem"), StringComparison.Ordinal);
        // The field keeps what was typed, so a refused paste adds nothing to it. With no choice
        // recorded and the level select still active, no board was opened.
        Assert.Equal(typed + "_", game.TextOf("canvasLevelId/txtField"));
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
        Assert.Null(GeneratedPlay.Of(game.Host).Choice);
    }

    [Fact]
    public void TheEndlessAndLevelIdDialogsTakeTheKeyboard()
    {
        using var game = Start();
        // The count of five is the place of btnEndless in the order of focus; a button put before
        // it changes the number.
        for (var i = 0; i < 5; i++)
        {
            game.Headless.Key(Key.Tab);
        }

        Assert.Equal("btnEndless", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Enter);
        game.Step();
        Assert.Equal("btnEndlessEasy", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Escape);
        Assert.False(game.IsShown("canvasEndless"));

        game.Press("btnLevelId");
        game.Step();
        Assert.Equal("btnPlay", game.Host.Input.Focused?.Name);
        // The focus is on btnPlay while the field takes text, so Space could mean either a
        // character or a press. The dialog still being open shows that it was taken as text.
        game.Headless.Type("H 1000 000K");
        game.Headless.Key(Key.Space);
        Assert.True(game.IsShown("canvasLevelId"), "Space types in the field and presses nothing");
        game.Headless.Key(Key.Escape);
        Assert.False(game.IsShown("canvasLevelId"));
        Assert.False(game.Host.TextInput.Active);
    }

    [Fact]
    public void TheDailyStreakGrowsDayByDayAndEndsAfterADayMissed()
    {
        // The daily methods of Common are static and work on the running game's store, so a game
        // has to be started though its screen is not used.
        using var game = Start();
        var day = new DateOnly(2026, 12, 28);
        // Solving the 28th and 29th gives a streak of 2, which still stands when asked on the
        // 30th, as that day can yet be solved. Asked on the 31st it is 0, the 30th having been
        // missed. A win on 1 January starts again at 1, while the days solved go on to 3. Solving
        // a day twice returns false and counts once.
        Assert.Equal(new DailyRecord(0, 0, null), Common.GetDailyRecord(day));
        Assert.True(Common.RecordDailySolved(day));
        Assert.False(Common.RecordDailySolved(day));
        Assert.True(Common.RecordDailySolved(day.AddDays(1)));
        Assert.Equal(new DailyRecord(2, 2, day.AddDays(1)), Common.GetDailyRecord(day.AddDays(2)));
        Assert.Equal(0, Common.GetDailyRecord(day.AddDays(3)).Streak);
        Assert.True(Common.RecordDailySolved(day.AddDays(4)));
        Assert.Equal(new DailyRecord(1, 3, day.AddDays(4)), Common.GetDailyRecord(day.AddDays(4)));

        // Numbers out of range are read as if nothing were stored: no last day, and level 1. The
        // bad endless level is also reported in the log.
        Endless(game).SetInt(Common.KEY_DAILY_LAST_DAY, -5);
        Endless(game).SetInt(Common.EndlessLevelKey(2), -7);
        Assert.Null(Common.GetDailyRecord(day).LastSolved);
        Assert.Equal(1, Common.GetEndlessLevel(2));
        Assert.Contains(game.Log, line => line.Contains("The stored endless level -7 of HARD does not exist", StringComparison.Ordinal));
    }

    public static TheoryData<string> HostileEndlessFiles => ["garbage", "a named pipe", "a link to a device", "a folder", "a file over 1 MB"];

    [Theory]
    [MemberData(nameof(HostileEndlessFiles))]
    public void AHostileEndlessFileLosesNothingAndTheGameGoesOn(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("equagrid-endless-").FullName;
        try
        {
            var prefs = Path.Combine(folder, "prefs");
            var path = prefs + ".endless";
            switch (kind)
            {
                case "garbage":
                    // One good line, then two bytes that are not text, then a value that is no
                    // number. The good line must survive, which is why level 4 is expected further
                    // down.
                    File.WriteAllBytes(path, [.. "ENDLESS_EASY_LEVEL=4\n"u8, 0xff, 0x00, .. "\nDAILY_STREAK=x\n"u8]);
                    break;
                case "a named pipe":
                    SpecialFiles.Fifo(folder, "prefs.endless");
                    break;
                case "a link to a device":
                    SpecialFiles.LinkTo(folder, "prefs.endless", "/dev/zero");
                    break;
                case "a folder":
                    SpecialFiles.Folder(folder, "prefs.endless");
                    break;
                default:
                    SpecialFiles.Large(folder, "prefs.endless", FileIntStore.SizeLimit + 1);
                    break;
            }

            var log = new Log();
            // Opening a named pipe or reading an endless device can block for ever, so the time
            // limit turns a hang into a failed test.
            var endless = SpecialFiles.WithinSeconds(() => new FileIntStore(prefs, log).Beside(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS));
            using var game = Start(endless: endless);
            if (kind != "garbage")
            {
                // These four kinds cannot serve as the store's file, so the player is told that
                // saving fails and which file is to blame. The game is then played from level 1.
                Assert.StartsWith(Notices.SaveFailurePrefix, game.TextOf("txtSaveFailure"), StringComparison.Ordinal);
                Assert.EndsWith("prefs.endless", game.TextOf("txtSaveFailure"), StringComparison.Ordinal);
            }

            game.Press("btnEndless");
            var level = kind == "garbage" ? 4 : 1;
            Assert.Equal("EASY: LEVEL " + level.ToString(CultureInfo.InvariantCulture), game.TextOf("canvasEndless/btnEndlessEasy"));
            game.Press("canvasEndless/btnEndlessEasy");
            game.Step(2);
            PlayToTheEnd(game);

            if (kind == "garbage")
            {
                // The damaged file is kept under another name, and the new one holds just the
                // progress that could be read, moved on from 4 to 5 by the win.
                Assert.Single(Directory.GetFiles(folder, "prefs.endless.corrupt*"));
                Assert.Equal("ENDLESS_EASY_LEVEL=5\n", File.ReadAllText(path));
            }
            else
            {
                // What stood at the path must not be replaced by a save: the folder is still a
                // folder and the link still points to its device.
                Assert.Equal(kind == "a folder", Directory.Exists(path));
                Assert.Equal(kind == "a link to a device" ? "/dev/zero" : null, new FileInfo(path).LinkTarget);
            }
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Opens the level select with the guide seen and the clock at Morning. A store given as
    /// endless is handed out under its own name alone, other names getting an empty one; with null
    /// the host supplies the side stores itself.
    /// </summary>
    private static GameHarness Start(int coins = 0, IIntStore? endless = null)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        if (coins > 0)
        {
            store.SetInt(Common.KEY_TOTAL_COIN, coins);
        }

        return GameHarness.Start(store, GameHarness.NoAds with { UtcStart = Morning }, scene: "LevelScene",
            sideStores: endless is null ? null : (name, _) => name == Common.ENDLESS_STORE ? endless : new MemoryIntStore());
    }

    /// <summary>Every square's name and the token it shows, in the board's order.</summary>
    private static List<(string?, string?)> Tokens(GameHarness game) =>
        [.. game.Board.mapInfo.Cast<MapCell>().Where(cell => cell.cellObj is not null).Select(cell => (cell.cellObj!.Name, cell.cellObj.Label?.Value))];

    private static IIntStore Endless(GameHarness game) => game.Host.SideStore(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS);

    /// <summary>
    /// Looks for the names listed here and no others, so a new side-store key has to be added to
    /// this list before a leak of it can be noticed.
    /// </summary>
    private static IEnumerable<string> StoreKeysOf(GameHarness game) =>
        StoreKeys.Concat(["ENDLESS_EASY_LEVEL", "ENDLESS_MEDIUM_LEVEL", "ENDLESS_HARD_LEVEL", "DAILY_LAST_DAY", "DAILY_STREAK", "DAILY_DAYS_SOLVED"]).Where(game.Store.HasKey);

    /// <summary>Each chip into its own slot, by touching the slot's operator square, then waits for the success dialog.</summary>
    internal static void PlayToTheEnd(GameHarness game)
    {
        var board = game.Board;
        Assert.NotEmpty(board.equaLst);
        // Relies on chip and slot sharing an index in a generated level, so no solving is needed.
        // A slot whose chip is already used is passed over.
        for (var slot = 0; slot < board.equaLst.Count; slot++)
        {
            if (board.State.IsUsed(slot))
            {
                continue;
            }

            var op = board.equaLst[slot].cells[1];
            game.Press("cell_" + op.row.ToString(CultureInfo.InvariantCulture) + "_" + op.col.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(slot, board.currSlotIndex);
            game.Press("equa_" + slot.ToString(CultureInfo.InvariantCulture));
            Assert.False(game.IsShown("canvasAlert"));
            Assert.Equal(board.equaLst[slot].equaStr, board.State.FilledText(slot));
        }

        // The success dialog comes some time after the last chip, so the game's clock is moved on.
        // Callers that read a countdown must allow for these three seconds.
        game.Advance(3.05);
        Assert.True(game.IsShown("canvasSuccess"));
    }
}
