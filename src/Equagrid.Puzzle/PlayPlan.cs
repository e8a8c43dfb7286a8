
namespace Equagrid.Puzzle;

/// <summary>
/// One move of a player who knows the solution: touch <see cref="Touch"/> (a square of this slot
/// alone, so the touch selects it) and then chip <see cref="Chip"/>, which belongs in slot
/// <see cref="Slot"/>, the same index. An automatic move is the board filling the slot by itself
/// after the move before it; the player does nothing then.
/// </summary>
public sealed record PlayMove(int Chip, int Slot, CellPos Touch, bool Automatic);

/// <summary>The moves that finish a level, in the order the no-guess chain makes them.</summary>
public static class PlayPlan
{
    public static IReadOnlyList<PlayMove> For(string levelText)
    {
        var check = LevelChecker.Check("level", levelText);
        if (check.Facts is null)
        {
            throw new ArgumentException($"the level does not pass the check: {check.Problems[0]}", nameof(levelText));
        }

        var slots = LevelReader.Parse(levelText).slots;
        return [.. check.Facts.Deduction.Steps.Select(step => new PlayMove(step.Chip, step.Slot,
            step.Rule == DeductionRule.AutoFill ? CellPos.None : slots[step.Slot][1],
            step.Rule == DeductionRule.AutoFill))];
    }
}
