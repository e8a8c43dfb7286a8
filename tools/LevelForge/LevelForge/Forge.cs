namespace LevelForge;

/// <summary>The checked levels of a folder, sorted by degree.</summary>
public static class Forge
{
    /// <summary>The facts of the levels of each degree folder found, in level order.</summary>
    public static List<DegreeLevels> ByDegree(FolderCheck check)
    {
        var degrees = new List<DegreeLevels>();
        foreach (var profile in DegreeProfile.All)
        {
            var levels = new List<(int Index, LevelFacts Facts, ScreenFit Fit)>();
            foreach (var level in check.Levels)
            {
                if (LevelFile.TryRead(level.File, out var degree, out var index) && degree == profile.Degree && level.Facts is { } facts && level.Fit is { } fit)
                {
                    levels.Add((index, facts, fit));
                }
            }

            if (levels.Count > 0)
            {
                var ordered = levels.OrderBy(l => l.Index).ToList();
                degrees.Add(new DegreeLevels(profile, [.. ordered.Select(l => l.Facts)], [.. ordered.Select(l => l.Fit)]));
            }
        }

        return degrees;
    }
}
