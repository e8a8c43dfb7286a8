using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>The board's feedback beside its rules: the moves and the lights of <see cref="BoardFeedback"/>.</summary>
public sealed partial class GameScene
{
    /// <summary>Seconds between the last chip placed and the level's end.</summary>
    public const float LevelEndSeconds = 3.0f;

    private BoardFeedback? Feedback => GameObject.GetComponent<BoardFeedback>();

    private List<GameObject> SquaresOf(List<CellPos> cells)
    {
        var squares = new List<GameObject>(cells.Count);
        foreach (var pos in cells)
        {
            if (mapInfo[pos.row, pos.col].cellObj is { } square)
            {
                squares.Add(square);
            }
        }

        return squares;
    }

    /// <summary>The whole board lights up while the level's end waits.</summary>
    private void CelebrateBoard()
    {
        var squares = new List<GameObject>();
        foreach (var cell in mapInfo)
        {
            if (cell.cellObj is { } square)
            {
                squares.Add(square);
            }
        }

        Feedback?.Celebrate(squares, LevelEndSeconds);
    }
}
