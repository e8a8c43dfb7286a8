/*
 * Plays the game through GameHarness and checks what a later run finds of a level left unfinished.
 * Run ends the current game and starts another on the same stores, so whatever the new one shows
 * of the earlier play has come through them. The main store holds levels and coins; the board in
 * progress sits in a side store, in memory or as a file in the test's own folder. xUnit makes a
 * new instance of the class for every test, so the fields are shared by the runs of one test and
 * not between tests.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The board in progress kept beside the store: resumed when its level opens again, replaced
/// by another level's, emptied by the level's end, set aside when damaged; and RESTART as a step.</summary>
public sealed class BoardSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-board-").FullName;
    private readonly MemoryIntStore store = new();
    /// <summary>
    /// Side stores by name, kept here and not in the game, so that the next Run is handed the same
    /// ones.
    /// </summary>
    private readonly Dictionary<string, IIntStore> sides = new(StringComparer.Ordinal);
    /// <summary>
    /// Takes the lines of the file stores apart from the game's own log; the damaged-board test
    /// searches both.
    /// </summary>
    private readonly Log fileLog = new();
    private readonly MemoryLogSink fileLines = new();
    private GameHarness? game;

    public BoardSaveTests()
    {
        // With this at 1 the guide does not open and the board takes presses at once. Levels are
        // stored from 0, so the 1 below is shown as LEVEL 2.
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt("CURR_EASY_LEVEL", 1);
        store.SetInt(Common.KEY_TOTAL_COIN, 200);
        fileLog.AddSink(fileLines);
    }

    private string Prefs => Path.Combine(folder, "prefs");

    private string BoardFile => FileIntStore.PathBeside(Prefs, BoardSave.StoreName);

    public void Dispose()
    {
        // The game ends before its folder goes, so nothing it may still hold or write there gets
        // in the way of the delete.
        game?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A new run of the game on the same stores, on the given scene; the side stores are files
    /// in the test's folder when <paramref name="files"/>, as the desktop keeps them.</summary>
    private GameHarness Run(string scene = "GameScene", bool files = false, PlayChoice? choice = null)
    {
        // The harness an earlier Run returned is finished after this, so a test first takes from
        // it what it wants to compare.
        game?.Dispose();
        // A file store is made anew for each run and has to read its file again; a memory store is
        // made when its name is first asked for and then reused. With a choice the game starts on
        // LevelScene, as the choice has to be set before GameScene loads.
        game = GameHarness.Start(store, new GameOptions(), scene: choice is null ? scene : "LevelScene", sideStores: (name, holds) => files
            ? new FileIntStore(FileIntStore.PathBeside(Prefs, name), fileLog, holds)
            : sides.TryGetValue(name, out var kept) ? kept : sides[name] = new MemoryIntStore());
        if (choice is not null)
        {
            GeneratedPlay.Of(game.Host).Choice = choice;
            game.Host.Scenes.Load("GameScene");
            game.Step(2);
            game.Advance(1);
        }

        return game;
    }

    /// <summary>
    /// The square comes first, since it selects the slot that the chip then goes into.
    /// </summary>
    private static void Place(GameHarness game, string square, int chip)
    {
        game.Press(square);
        game.Press("equa_" + chip);
    }

    /// <summary>
    /// Text and colour of the squares in one string, which outlives the run it was taken from;
    /// positions without a square are left out.
    /// </summary>
    private static string Squares(GameHarness game) => string.Join(";",
        game.Board.mapInfo.Cast<MapCell>().Where(c => c.cellObj is not null).Select(c => $"{c.cellObj!.Name}={c.cellObj.Label!.Value}/{c.cellObj.Label.Color}"));

    private static string Chips(GameHarness game) => string.Join(";", Enumerable.Range(0, game.Board.equaLst.Count).Select(i => $"{game.Board.State.IsUsed(i)}/{game.Board.equaLst[i].equaObj!.Image!.Color.a}"));

    [Fact]
    public void ANewStartOfTheSameLevelShowsTheBoardAsItWasLeftWithItsUndo()
    {
        var first = Run();
        Place(first, "cell_0_1", 0);
        first.Press("btnHint");
        first.Press("canvasRequest/btnAgree");
        var (squares, chips) = (Squares(first), Chips(first));

        var again = Run(scene: "LevelScene");
        again.Press("btnEasy");
        again.Step(2);

        Assert.Equal("EASY: LEVEL 2", again.TextOf("txtLevel"));
        Assert.Equal(squares, Squares(again));
        Assert.Equal(chips, Chips(again));
        Assert.Equal(150, again.Store.GetInt(Common.KEY_TOTAL_COIN));
        // The hint came after the chip, yet one undo frees the chip and leaves the bought square
        // shown.
        again.Board.Undo();
        Assert.False(again.Board.State.IsUsed(0));
        Assert.NotEqual(CellPos.None, again.HintedSquare());
    }

    /// <summary>An explanation changes no square, yet it is bought as a hint is: the board in progress
    /// keeps it in the save that takes its coins, and the level's statistics count it, with the square
    /// bought after it, across a quit, a restart and a new start.</summary>
    [Fact]
    public void AnExplanationBoughtBeforeAQuitCountsAsAHintWhenTheLevelEnds()
    {
        var first = Run(files: true);
        first.Headless.Key(Key.E);
        first.Press("canvasRequest/btnAgree");
        Assert.Equal(150, store.GetInt(Common.KEY_TOTAL_COIN));
        // Read before Quit, so the count was written with the purchase and not on the way out.
        Assert.Contains("EXPLAINS=1\n", File.ReadAllText(BoardFile), StringComparison.Ordinal);
        first.Headless.Quit();

        var again = Run(files: true);
        again.Press("btnHint");
        again.Press("canvasRequest/btnAgree");
        again.Press("btnSetting");
        again.Press("canvasSetting/btnResetGame");
        again.Step(2);
        // The bought square stays through the restart and may help to complete a slot, which the
        // board then fills by itself; a chip used that way is skipped, as it cannot be placed
        // again.
        foreach (var (square, chip) in new[] { ("cell_0_1", 0), ("cell_1_0", 1), ("cell_1_2", 2), ("cell_2_1", 3), ("cell_4_1", 4) })
        {
            if (!again.Board.State.IsUsed(chip))
            {
                Place(again, square, chip);
            }
        }

        again.Advance(GameScene.LevelEndSeconds + 0.1);
        Assert.True(again.IsShown("canvasSuccess"));
        Assert.Equal(2, Assert.Single(Statistics.Recent()).Hints);
        // 200 - 50 for the explanation - 50 for the hint + 5 for the finished level = 105.
        Assert.Equal(105, store.GetInt(Common.KEY_TOTAL_COIN));
    }

    private static int TimeOf(GameHarness game) => game.Board.GameObject.GetComponent<LevelTimer>()!.Milliseconds;

    /// <summary>Leaving a level and opening it again, a restart and its undo, or a quit, never make the
    /// level's time shorter: its best time counts every second played.</summary>
    [Fact]
    public void ALevelsTimeGoesOnFromWhereItWasLeftAcrossNewStartsRestartsAndQuits()
    {
        var first = Run();
        first.Advance(10);
        Place(first, "cell_0_1", 0);

        // No Quit before this run: the time has to be in the store already. The upper bounds widen
        // from 100 to 300 ms because presses and steps take some time of their own.
        var again = Run();
        Assert.InRange(TimeOf(again), 10_000, 10_100);
        again.Advance(5);
        again.Press("btnSetting");
        again.Press("canvasSetting/btnResetGame");
        again.Step(2);
        Assert.InRange(TimeOf(again), 15_000, 15_200);
        // Takes back the restart but not the clock: had the time returned to the 10 seconds of the
        // placement, the third run would show about 15 and not 20.
        again.Headless.Key(Key.Z, KeyModifiers.Control);
        again.Advance(5);
        again.Headless.Quit();

        var third = Run();
        Assert.True(third.Board.State.IsUsed(0));
        Assert.InRange(TimeOf(third), 20_000, 20_300);
    }

    [Fact]
    public void AGeneratedLevelResumesByItsIdAsAnotherOpensAfresh()
    {
        var endless = new PlayChoice(PlayKind.Endless, LevelId.Endless(Degree.EASY, 2));
        var first = Run(choice: endless);
        // Entry 0 of equaLst gives both chip 0 and the squares of its slot, so the test need not
        // know what was generated.
        var own = first.Board.equaLst[0].cells[1];
        Place(first, $"cell_{own.row}_{own.col}", 0);
        var squares = Squares(first);

        // Opened by id this time and not as an endless level: the same id is enough to find the
        // board.
        var again = Run(choice: new PlayChoice(PlayKind.LevelId, endless.Id));
        Assert.Equal(squares, Squares(again));

        var other = Run(choice: new PlayChoice(PlayKind.Endless, LevelId.Endless(Degree.EASY, 3)));
        Assert.False(other.Board.State.IsUsed(0));
        // One board is kept at a time, so opening level 3 has cost level 2 its saved one.
        Assert.False(Run(choice: endless).Board.State.IsUsed(0));
    }

    [Fact]
    public void OpeningAnotherLevelReplacesTheBoardAndTheLevelsEndEmptiesIt()
    {
        var first = Run();
        Place(first, "cell_0_1", 0);
        store.SetInt("CURR_EASY_LEVEL", 0);
        var other = Run();
        Assert.False(other.Board.State.IsUsed(0));
        store.SetInt("CURR_EASY_LEVEL", 1);
        Assert.False(Run().Board.State.IsUsed(0));

        store.SetInt("CURR_EASY_LEVEL", 0);
        var finishing = Run();
        // The first level has two chips, so these two placements finish it. The saved moves stay
        // until the level's end has run, which the 3.1 seconds below allow for.
        Place(finishing, "cell_0_1", 0);
        Place(finishing, "cell_1_0", 1);
        Assert.True(sides[BoardSave.StoreName].HasKey("MOVES"));
        finishing.Advance(3.1);
        Assert.True(finishing.IsShown("canvasSuccess"));
        Assert.False(sides[BoardSave.StoreName].HasKey("MOVES"));
        // Quitting after the end must not write the finished board back.
        finishing.Headless.Quit();
        Assert.False(sides[BoardSave.StoreName].HasKey("MOVES"));
    }

    /// <summary>The run ended between the last chip and the level's end: the next start finishes the level.</summary>
    [Fact]
    public void ABoardResumedWithItsLastChipPlacedEndsItsLevel()
    {
        store.SetInt("CURR_EASY_LEVEL", 0);
        var first = Run();
        Place(first, "cell_0_1", 0);
        Place(first, "cell_1_0", 1);
        // With no coins left, the count at the end is the reward alone, which also shows that it
        // is paid once.
        store.SetInt(Common.KEY_TOTAL_COIN, 0);

        var again = Run();
        Assert.Contains("Game finished.", again.Log);
        again.Advance(3.1);
        Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", again.TextOf("canvasSuccess/txtContent"));
        Assert.Equal(1, again.Store.GetInt("CURR_EASY_LEVEL"));
        Assert.Equal(Common.COIN_WIN_LEVEL, again.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    [Fact]
    public void RestartKeepsTheBoughtSquaresAndAnUndoBringsBackTheBoardBeforeIt()
    {
        var play = Run();
        Place(play, "cell_0_1", 0);
        play.Press("btnHint");
        play.Press("canvasRequest/btnAgree");
        var hinted = play.HintedSquare();
        var (squares, chips) = (Squares(play), Chips(play));

        play.Press("btnSetting");
        play.Press("canvasSetting/btnResetGame");
        play.Step(2);

        Assert.False(play.Board.State.IsUsed(0));
        // A restart neither hides a bought square nor gives its 50 coins back.
        Assert.Equal(CellState.EXPOSED_BY_HINT, play.StateOf(hinted.row, hinted.col));
        Assert.NotEqual("", play.CellText(hinted.row, hinted.col));
        Assert.Equal(150, play.Store.GetInt(Common.KEY_TOTAL_COIN));
        play.Headless.Key(Key.Z, KeyModifiers.Control);
        Assert.Equal(squares, Squares(play));
        Assert.Equal(chips, Chips(play));
    }

    [Fact]
    public void ABoardGrownPastItsMovesIsKeptAsItWasWithAWarning()
    {
        var game = Run();
        var history = new BoardHistory(game.Board.State.Level);
        // Each pass adds two moves and leaves the board as it was, so the history ends at exactly
        // MaxMoves, the longest that is still saved.
        for (var step = 0; step < BoardSave.MaxMoves; step += 2)
        {
            history.Place(0, 0);
            history.Clear(0);
        }

        var of = BoardOf.StoredLevel(0, 1);
        BoardSave.Save(of, history, 0, 0);

        // Two moves at once, as a placement and its take-back are saved, then one more.
        history.Place(0, 0);
        history.Clear(0);
        BoardSave.Save(of, history, 0, 0);
        history.Place(0, 0);
        BoardSave.Save(of, history, 0, 0);

        Assert.Equal(BoardSave.MaxMoves, sides[BoardSave.StoreName].GetInt("MOVES"));
        var warning = $"The board in progress has more than {BoardSave.MaxMoves} moves; it is kept as it was at its last {BoardSave.MaxMoves}.";
        // Two saves went past the limit, with 40002 and 40003 moves, but the warning is given
        // once.
        Assert.Single(game.Log, line => line.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text picks the case in the test's switch, the second is looked for in the warning.
    /// Messages count moves from 1 while the file's keys count from 0, so "move 1" is MOVE_0.
    /// </summary>
    public static TheoryData<string, string> DamagedBoards => new()
    {
        { "a move the rules refuse", "holds a move the level's rules refuse: move 1 (Place) places a chip that does not fit" },
        { "a chip out of range", "holds a move the level's rules refuse: move 1 (Place) names a chip or slot the level does not have" },
        { "a move the game does not know", "has no move 1 that the game knows" },
        { "another level's squares", "names squares this level does not have" },
        { "too many moves", "counts 40001 moves, outside 0 to 40000" },
        { "more than 1 MB", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedBoards))]
    public void ADamagedBoardIsSetAsideWithAWarningAndTheLevelStartsAfresh(string damage, string why)
    {
        var first = Run(files: true);
        Place(first, "cell_0_1", 0);
        // The run ends here so that the file can be rewritten between two runs; the field is
        // cleared so that Run does not dispose the same game twice.
        first.Dispose();
        game = null;
        var lines = File.ReadAllLines(BoardFile).ToList();
        // The "=" keeps a key from matching a longer one that begins the same, and Single fails
        // the test if the save no longer has the key.
        string Line(string key) => lines.Single(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        void Set(string key, int value) => lines[lines.IndexOf(Line(key))] = key + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (damage)
        {
            case "a move the rules refuse":
                Set("MOVE_0", BoardMove.Place(2, 0).Code);
                break;
            case "a chip out of range":
                // The level has five chips, 0 to 4, so 9 names none.
                Set("MOVE_0", BoardMove.Place(9, 0).Code);
                break;
            case "a move the game does not know":
                Set("MOVE_0", 7);
                break;
            case "another level's squares":
                // 12 is the length of "LEVEL_CHECK=", so the rest of the line is the number; one
                // more makes it disagree with this level's squares.
                Set("LEVEL_CHECK", int.Parse(Line("LEVEL_CHECK")[12..], System.Globalization.CultureInfo.InvariantCulture) + 1);
                break;
            case "too many moves":
                Set("MOVES", BoardSave.MaxMoves + 1);
                break;
            default:
                // A line such as PAD_10000=1234567890 takes at least 21 bytes with its line break,
                // so one line for every 20 bytes of the limit goes past it; the many long lines
                // make up for the few shorter ones at the start.
                lines.AddRange(Enumerable.Range(0, (FileIntStore.SizeLimit / 20) + 1).Select(i => "PAD_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "=1234567890"));
                break;
        }

        File.WriteAllLines(BoardFile, lines);

        var again = Run(files: true);

        Assert.False(again.Board.State.IsUsed(0));
        Assert.True(File.Exists(BoardFile + ".corrupt"), damage);
        // Damage may be reported by the game or by the file store beneath it, so the lines of both
        // logs are joined.
        var warning = again.Headless.LogLines.Lines.Concat(fileLines.Lines).Select(l => l.Message).Where(m => m.StartsWith("The board in progress", StringComparison.Ordinal)).ToList();
        Assert.Contains(warning, m => m.EndsWith("the level starts afresh.", StringComparison.Ordinal) && m.Contains(why, StringComparison.Ordinal));
        // Saving works again after the damaged file is set aside, and the count starts from this
        // one move.
        Place(again, "cell_1_0", 1);
        Assert.Contains("MOVES=1", File.ReadAllLines(BoardFile));
    }
}
