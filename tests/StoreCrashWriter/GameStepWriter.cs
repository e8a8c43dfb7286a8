using Equagrid.Ads.Networks;
using Equagrid.Engine;
using Equagrid.Puzzle;

namespace Equagrid.StoreCrashWriter;

/// <summary>
/// Plays the built-in levels on the headless host over the store, level after level: a rewarded video
/// granted, a hint bought, every chip placed into its slot, the level's end waited for, the next level.
/// Those three steps each write keys that must agree: the reward count and the balance, the balance and
/// the writer's own count of bought hints (kept in "HINTS", written in the hint's own step), the stored
/// levels and the balance. The step's name is printed once its frame, and so its save, has ended.
/// </summary>
internal static class GameStepWriter
{
    public const string HintsKey = "HINTS";

    public static void Run(string path)
    {
        var log = new Log();
        log.AddSink(new WarningSink());
        var store = new FileIntStore(path, log);
        using var headless = new HeadlessHost(GameApp.Resources(null), store, seed: Environment.ProcessId);
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        var host = headless.Host;
        while (true)
        {
            OpenBoard(headless);
            headless.Host.Post(Common.RewardSuccess);
            headless.Step();
            Console.WriteLine("reward");

            headless.Press("btnHint");
            var hidden = Board.GameScene.Inst!.State.HintCandidates().Count > 0;
            host.Post(() => host.Store.SetInt(HintsKey, host.Store.GetInt(HintsKey) + (hidden ? 1 : 0)));
            headless.Press("canvasRequest/btnAgree");
            Console.WriteLine("hint");

            PlaceEveryChip(headless);
            headless.Advance(3.1);
            Console.WriteLine("completion");
        }
    }

    /// <summary>Opens the stored level of the first degree not yet at its last level, past the guide.</summary>
    internal static void OpenBoard(HeadlessHost headless)
    {
        var degree = Degrees.All.Select(d => (int)d).FirstOrDefault(d => Common.GetCurrLevel(d) < Common.maxLevels[d] - 1);
        headless.Host.Scenes.Load("LevelScene");
        headless.Step();
        headless.Press(degree switch { 1 => "btnMedium", 2 => "btnHard", _ => "btnEasy" });
        headless.Step(2);
        if (headless.Find("canvasAlert/btnClose") is not null)
        {
            headless.Press("canvasAlert/btnClose");
        }
    }

    /// <summary>Each chip into its own slot, selected through the slot's first operator square, which no
    /// other slot holds; chips the board has placed by itself are passed over.</summary>
    internal static void PlaceEveryChip(HeadlessHost headless)
    {
        var board = Board.GameScene.Inst!;
        for (var i = 0; i < board.equaLst.Count; i++)
        {
            if (board.State.IsUsed(i))
            {
                continue;
            }

            var square = board.equaLst[i].cells[1];
            headless.Press($"cell_{square.row}_{square.col}");
            headless.Press("equa_" + i);
        }
    }
}
