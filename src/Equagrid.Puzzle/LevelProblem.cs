namespace Equagrid.Puzzle;

/// <summary>One thing wrong with a level file: where it is (the line counted from 1, 0 for the file or
/// folder as a whole, and the field on that line) and what is wrong, in words.</summary>
public sealed record LevelProblem(string File, int Line, string Field, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Field}: {Message}";
}
