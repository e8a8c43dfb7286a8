namespace Equagrid.Puzzle;

/// <summary>The three degrees, with the codes the game stores. Each one's facts live in its
/// <see cref="DegreeProfile"/>; the properties below read them from there.</summary>
public enum Degree
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}

public static class Degrees
{
    /// <summary>The degrees in the order of their codes.</summary>
    public static IReadOnlyList<Degree> All { get; } = [.. DegreeProfile.All.Select(p => p.Degree)];

    /// <summary>Whether a stored code names a degree.</summary>
    public static bool IsCode(int code) => code >= 0 && code < All.Count;

    extension(Degree degree)
    {
        public DegreeProfile Profile => DegreeProfile.Of(degree);

        /// <summary>The folder of the degree's levels, also its name as the game shows it.</summary>
        public string Folder => degree.Profile.Folder;

        /// <summary>The first character of the degree's level IDs.</summary>
        public char Letter => degree.Profile.Letter;

        /// <summary>How many levels the degree ships, numbered from 0.</summary>
        public int LevelCount => degree.Profile.LevelCount;
    }
}
