using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.StoreCrashWriter;

/// <summary>
/// Plays the built-in levels on the headless host over the store and the files beside it, one step a
/// frame, resuming the board a killed run left: on a fresh board a video granted and a hint bought,
/// on a board without one an explanation bought, then each chip placed into its slot, every third deleted and placed again, then the level's end.
/// After each step, once its frame and so its save have ended, it prints the moves the board in
/// progress holds and the chips it has used.
/// </summary>
internal static class BoardStepWriter
{
    public static void Run(string path)
    {
        var log = new Log();
        log.AddSink(new WarningSink());
        var store = new FileIntStore(path, log);
        using var headless = new HeadlessHost(GameApp.Resources(null), store, seed: Environment.ProcessId, sideStores: store.Beside);
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        while (true)
        {
            GameStepWriter.OpenBoard(headless);
            var board = GameScene.Inst!;
            if (!Enumerable.Range(0, board.State.Level.SquareCount).Any(board.State.IsBought))
            {
                headless.Host.Post(Common.RewardSuccess);
                headless.Step();
                headless.Press("btnHint");
                headless.Press("canvasRequest/btnAgree");
                Report(headless, board);
            }

            if (!board.State.AllChipsUsed && Board(headless).GetInt("EXPLAINS") == 0)
            {
                headless.Key(Key.E);
                headless.Press("canvasRequest/btnAgree");
                Report(headless, board);

                // EXPLAIN leaves its slot selected; each placement below selects its own.
                headless.Press($"cell_{board.currCell.row}_{board.currCell.col}");
            }

            for (var i = 0; i < board.equaLst.Count; i++)
            {
                if (board.State.IsUsed(i))
                {
                    continue;
                }

                Place(headless, board, i);
                if (i % 3 == 0 && !board.State.AllChipsUsed)
                {
                    Select(headless, board, i);
                    headless.Press("btnDelete");
                    if (headless.Find("canvasAlert/btnClose") is not null)
                    {
                        // The board refuses a delete that could hide no square (each is held by a
                        // crossing slot, shown from the start or bought); the chip stays.
                        headless.Press("canvasAlert/btnClose");
                        continue;
                    }

                    Report(headless, board);
                    Place(headless, board, i);
                }
            }

            headless.Advance(3.1);
            Report(headless, board);
        }
    }

    /// <summary>Selects chip <paramref name="chip"/>'s own slot through its first operator square, which no other slot holds.</summary>
    private static void Select(HeadlessHost headless, GameScene board, int chip)
    {
        var square = board.equaLst[chip].cells[1];
        headless.Press($"cell_{square.row}_{square.col}");
    }

    private static void Place(HeadlessHost headless, GameScene board, int chip)
    {
        Select(headless, board, chip);
        headless.Press("equa_" + chip);
        Report(headless, board);
    }

    private static IIntStore Board(HeadlessHost headless) => headless.Host.SideStore(BoardSave.StoreName, BoardSave.Holds);

    private static void Report(HeadlessHost headless, GameScene board)
    {
        var moves = Board(headless).GetInt(BoardSave.KeyMoves);
        var used = Enumerable.Range(0, board.equaLst.Count).Count(board.State.IsUsed);
        Console.WriteLine($"{moves} {used}");
    }
}
