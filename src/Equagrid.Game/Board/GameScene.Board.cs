namespace Equagrid.Board;

/// <summary>The board state the scene draws, and the drawing of what changed between two boards.</summary>
public sealed partial class GameScene
{
    /// <summary>The board's history; before a level is set up, that of a board without squares.</summary>
    private BoardHistory history = new(new BoardLevel(new LevelData()));

    /// <summary>The board as it stands: what each square shows and which chip fills which slot.</summary>
    public BoardState State => history.Current;

    /// <summary>Draws the squares and chips that differ from <paramref name="before"/> as the board shows them
    /// now: each square's text and its token's colour, a used chip dimmed and a free one in its normal look.</summary>
    private void ShowChanges(BoardState before)
    {
        foreach (var pos in State.SquaresChangedFrom(before))
        {
            var cell = mapInfo[pos.row, pos.col];
            if (cell.cellObj?.Label is { } label)
            {
                label.Value = State.TextOf(pos);
                SquareLook.ColorToken(cell, State.StateOf(pos));
            }
        }

        foreach (var chip in State.ChipsChangedFrom(before))
        {
            if (State.IsUsed(chip))
            {
                DimChip(chip);
            }
            else
            {
                RestoreChip(chip);
            }
        }
    }
}
