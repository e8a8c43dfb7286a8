using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// Undo and redo over the board's history: each placement with its automatic fills, each delete and
/// each restart is one step. Neither acts while the board is locked (a dialog, an advertisement, the
/// level's end), nor while a placement the board takes back waits for its take-back.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>A placement left a slot no chip completes, and the wrong-slot alert's close takes it back.</summary>
    private bool takeBackPending;

    public bool CanUndo => history.CanUndo && !takeBackPending;

    public bool CanRedo => history.CanRedo && !takeBackPending;

    /// <summary>The last step taken back, the board as it was before it (with every bought square).</summary>
    public void Undo() => MoveThroughHistory(CanUndo, history.Undo);

    /// <summary>The last step taken back made again.</summary>
    public void Redo() => MoveThroughHistory(CanRedo, history.Redo);

    private void MoveThroughHistory(bool possible, Func<bool> move)
    {
        if (!touchAllowed || !possible)
        {
            return;
        }

        Deselect();
        var before = State;
        move();
        ShowChanges(before);
        BoardChanged();
    }

    /// <summary>After every change of the board: UNDO and REDO show whether there is a step to take, and
    /// the board in progress is kept with the step.</summary>
    private void BoardChanged()
    {
        ShowHistory();
        KeepBoard();
    }

    /// <summary>Keeps the board in progress with the level's time so far, unless a placement waits to be
    /// taken back.</summary>
    private void KeepBoard()
    {
        if (!takeBackPending)
        {
            BoardSave.Save(boardOf, history, GameObject.GetComponent<LevelTimer>()?.Milliseconds ?? 0, explainsBought);
        }
    }

    private void ShowHistory() => GameFace.Inst?.ShowHistory(CanUndo, CanRedo);

    /// <summary>RESTART LEVEL: the level's start again as a step, with the squares bought kept; the board
    /// scene then loads again and resumes it.</summary>
    public void RestartLevel()
    {
        if (!takeBackPending && history.Restart())
        {
            BoardChanged();
        }
    }
}
