using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The game on a headless host over the test levels, with a store prepared for each case.
/// A test that starts a second game disposes the first.</summary>
internal sealed class GameHarness : IDisposable
{
    public static readonly string FixtureData = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data");

    /// <summary>Names the game's own levels as the data folder, in place of the test levels.</summary>
    public const string ShippedLevels = "(shipped)";

    private GameHarness(HeadlessHost headless) => Headless = headless;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public MemoryIntStore Store => (MemoryIntStore)Headless.Store;

    public GameScene Board => GameScene.Inst ?? throw new InvalidOperationException("no board scene");

    public IEnumerable<string> Log => Headless.LogLines.Messages;

    /// <summary>Starts the game on the board scene; the guide has been seen unless <paramref name="firstPlay"/>.</summary>
    public static GameHarness Start(int degree = 0, int level = 0, int coins = 0, bool firstPlay = false, int seed = 1, string scene = "GameScene", string? data = null, GameOptions? options = null)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_GAME_DEGREE, degree);
        store.SetInt("CURR_" + Common.folderNames[degree] + "_LEVEL", level);
        if (coins != 0)
        {
            store.SetInt(Common.KEY_TOTAL_COIN, coins);
        }

        if (!firstPlay)
        {
            store.SetInt(Common.KEY_FIRST_PLAY, 1);
        }

        return Start(store, options ?? new GameOptions(), seed: seed, scene: scene, data: data);
    }

    /// <summary>Starts the game on a prepared store and a screen of the given size: a virtual phone
    /// screen, or a window whose shape the layout follows when <paramref name="window"/>.</summary>
    public static GameHarness Start(MemoryIntStore store, GameOptions options, int width = 1080, int height = 1920, int seed = 1, string scene = "GameScene", string? data = null, Func<string, string, IIntStore>? sideStores = null, bool window = false)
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

    public CellState StateOf(int row, int col) => (CellState)Board.State.StateOf(new CellPos(row, col));

    /// <summary>The first square bought with a hint, slot by slot.</summary>
    public CellPos HintedSquare() => Board.equaLst.SelectMany(e => e.cells).First(p => Board.State.StateOf(p) == (int)CellState.EXPOSED_BY_HINT);
}
