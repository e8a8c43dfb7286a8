using System.Text.Json;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

// In the headless tests' namespace, where nearly all of its callers are.
namespace Equagrid.Tests;

/// <summary>The game on a headless host over the test project's levels, with a store prepared for each
/// case. A test that starts a second game disposes the first.</summary>
internal sealed class GameHarness : IDisposable
{
    public static readonly string FixtureData = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data");

    /// <summary>Names the game's own levels as the data folder, in place of the test levels.</summary>
    public const string ShippedLevels = "(shipped)";

    /// <summary>The presses that place both chips of the crossing that the headless tests' levels begin
    /// with, the worked example of the format ("3 + 4 = 7" across, "3 x 2 = 6" down): a square of each
    /// slot, then its chip. They solve EASY levels 0 and 99, which hold nothing else.</summary>
    public static readonly string[] CrossingSolution = ["cell_0_1", "equa_0", "cell_1_0", "equa_1"];

    /// <summary>The game's options with the ads off, for tests that the ads would only disturb.</summary>
    public static readonly GameOptions NoAds = new() { Ads = new AdSettings { Mode = AdMode.None } };

    private GameHarness(HeadlessHost headless) => Headless = headless;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public MemoryIntStore Store => (MemoryIntStore)Headless.Store;

    public GameScene Board => GameScene.Inst ?? throw new InvalidOperationException("no board scene");

    public IEnumerable<string> Log => Headless.LogLines.Messages;

    /// <summary>Starts the game on the board scene at a degree's level; the guide has been seen unless
    /// <paramref name="firstPlay"/>. <paramref name="ads"/>, when given, replaces the options' ad mode.</summary>
    public static GameHarness Start(int degree = 0, int level = 0, int coins = 0, bool firstPlay = false, int seed = 1, string scene = "GameScene", string? data = null,
        GameOptions? options = null, AdMode? ads = null, int width = 1080, int height = 1920, bool window = false)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_GAME_DEGREE, degree);
        store.SetInt(Common.CurrLevelKey(degree), level);
        if (coins != 0)
        {
            store.SetInt(Common.KEY_TOTAL_COIN, coins);
        }

        if (!firstPlay)
        {
            store.SetInt(Common.KEY_FIRST_PLAY, 1);
        }

        options ??= new GameOptions();
        if (ads is { } mode)
        {
            options = options with { Ads = options.Ads with { Mode = mode } };
        }

        return Start(store, options, width, height, seed, scene, data, window: window);
    }

    /// <summary>Starts the game on a prepared store and a screen of the given size: a virtual phone
    /// screen, or a window whose shape the layout follows when <paramref name="window"/>.</summary>
    public static GameHarness Start(IIntStore store, GameOptions options, int width = 1080, int height = 1920, int seed = 1, string scene = "GameScene", string? data = null, Func<string, string, IIntStore>? sideStores = null, bool window = false)
    {
        var folder = data ?? FixtureData;
        var headless = new HeadlessHost(GameApp.Resources(folder == ShippedLevels ? null : folder), store, seed, width, height, sideStores: sideStores, followsWindow: window);
        GameApp.Install(headless.Host, options);
        headless.Host.Scenes.Load(scene);
        headless.Step();
        return new GameHarness(headless);
    }

    public void Dispose() => Headless.Dispose();

    public void Press(string path) => Headless.Press(path);

    /// <summary>Places both chips of the crossing (<see cref="CrossingSolution"/>).</summary>
    public void SolveTheCrossing()
    {
        foreach (var path in CrossingSolution)
        {
            Press(path);
        }
    }

    /// <summary>The automation snapshot of the screen, as a window of the screen's own size would have it.</summary>
    public JsonElement Snapshot()
    {
        using var document = JsonDocument.Parse(UiSnapshot.Write(Host, Host.Screen.Width, Host.Screen.Height, rect => rect));
        return document.RootElement.Clone();
    }

    public void Step(int frames = 1) => Headless.Step(frames);

    public void Advance(double seconds) => Headless.Advance(seconds);

    public GameObject? Find(string path) => Headless.Find(path);

    public bool IsShown(string path) => Headless.Find(path) is not null;

    public Color32 CellColor(int row, int col) => Board.mapInfo[row, col].cellObj!.GetComponent<Image>()!.Color;

    public string CellText(int row, int col) => Board.mapInfo[row, col].cellObj!.GetComponentInChildren<Text>()!.Value;

    public Color32 CellTextColor(int row, int col) => Board.mapInfo[row, col].cellObj!.GetComponentInChildren<Text>()!.Color;

    public Color32 ChipColor(int index) => Board.equaLst[index].equaObj!.GetComponent<Image>()!.Color;

    public Color32 ChipTextColor(int index) => Board.equaLst[index].equaObj!.GetComponentInChildren<Text>()!.Color;

    public string TextOf(string path) => Headless.Get(path).GetComponentInChildren<Text>()!.Value;

    public Color32[] SlotColors(int slot) => [.. Board.equaLst[slot].cells.Select(c => CellColor(c.row, c.col))];

    public Equagrid.Puzzle.CellState StateOf(int row, int col) => (Equagrid.Puzzle.CellState)Board.State.StateOf(new Equagrid.Puzzle.CellPos(row, col));

    /// <summary>The first square bought with a hint, slot by slot.</summary>
    public Equagrid.Puzzle.CellPos HintedSquare() => Board.equaLst.SelectMany(e => e.cells).First(p => Board.State.StateOf(p) == (int)Equagrid.Puzzle.CellState.EXPOSED_BY_HINT);
}
