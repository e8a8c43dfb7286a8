namespace LevelForge;

/// <summary>Whole degrees at once: generation on every core, and the checked levels sorted by degree.</summary>
public static class Forge
{
    /// <summary>Levels 0 to <paramref name="count"/> - 1 of a degree. Each level depends only on the seed
    /// and its index, so running them in parallel changes nothing in the result.</summary>
    public static GeneratedLevel[] GenerateDegree(DegreeProfile profile, ulong degreeSeed, int count)
    {
        var levels = new GeneratedLevel[count];
        Parallel.For(0, count, i => levels[i] = LevelGenerator.Generate(profile, degreeSeed, i));
        return levels;
    }

    /// <summary>The facts of the levels of each degree folder found, in level order.</summary>
    public static List<DegreeLevels> ByDegree(FolderCheck check)
    {
        var degrees = new List<DegreeLevels>();
        foreach (var profile in DegreeProfile.All)
        {
            var levels = new List<(int Index, LevelFacts Facts)>();
            foreach (var level in check.Levels)
            {
                var name = level.File.Replace('\\', '/');
                var marker = $"/{profile.Folder}/lst_";
                var at = name.LastIndexOf(marker, StringComparison.Ordinal);
                if (at >= 0 && level.Facts is { } facts && int.TryParse(name.AsSpan(at + marker.Length), out var index))
                {
                    levels.Add((index, facts));
                }
            }

            if (levels.Count > 0)
            {
                degrees.Add(new DegreeLevels(profile, [.. levels.OrderBy(l => l.Index).Select(l => l.Facts)]));
            }
        }

        return degrees;
    }
}
