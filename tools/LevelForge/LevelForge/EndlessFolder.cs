using System.Globalization;

namespace LevelForge;

/// <summary>
/// A folder of endless levels: <c>DIR/&lt;DEGREE&gt;/lst_&lt;n&gt;</c> for endless level n (counted from 1), in
/// the format of the shipped levels, and <c>DIR/ids.txt</c>, one "n ID" a line. Its check makes the
/// level of every ID again and compares the files byte for byte.
/// </summary>
public static class EndlessFolder
{
    public const string IdsFile = "ids.txt";

    /// <summary>The most levels one run writes.</summary>
    public const int MostLevels = 100_000;

    public static bool IsEndless(string root) => File.Exists(Path.Combine(root, IdsFile));

    /// <summary>Writes the levels and merges their IDs into the folder's list, sorted by degree and level.</summary>
    public static void Write(string root, DegreeProfile profile, int first, IReadOnlyList<LevelId> ids, IReadOnlyList<string> texts)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            LevelFolder.Write(root, profile, first + i, texts[i]);
        }

        var listed = new SortedDictionary<(Degree, int), string>();
        var path = Path.Combine(root, IdsFile);
        if (File.Exists(path))
        {
            foreach (var line in File.ReadAllLines(path))
            {
                if (ReadLine(line, out var n, out var id, out _))
                {
                    listed[(id.Degree, n)] = id.ToString();
                }
            }
        }

        for (var i = 0; i < ids.Count; i++)
        {
            listed[(profile.Degree, first + i)] = ids[i].ToString();
        }

        File.WriteAllLines(path, listed.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Key.Item2} {l.Value}")));
    }

    /// <summary>What is wrong with the folder as a set: lines of the list that do not read, levels missing,
    /// not listed, or other than the level their ID names.</summary>
    public static List<LevelProblem> SetProblems(string root, string[] files)
    {
        var problems = new List<LevelProblem>();
        var listPath = Path.Combine(root, IdsFile).Replace('\\', '/');
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(Path.Combine(root, IdsFile));
        for (var i = 0; i < lines.Length; i++)
        {
            if (!ReadLine(lines[i], out var n, out var id, out var problem))
            {
                problems.Add(new LevelProblem(listPath, i + 1, "id", problem));
                continue;
            }

            var name = LevelFile.Of(id.Degree, n);
            listed.Add(name);
            var file = Path.Combine(root, name);
            if (!File.Exists(file))
            {
                problems.Add(new LevelProblem(listPath, i + 1, "levels", $"{name}, the level of {id}, is missing"));
            }
            else if (File.ReadAllText(file) != LevelGenerator.Make(id).Text)
            {
                problems.Add(new LevelProblem(Path.Combine(root, name).Replace('\\', '/'), 0, "level", $"is not the level that {id} names"));
            }
        }

        foreach (var file in files.Where(f => !listed.Contains(f)))
        {
            problems.Add(new LevelProblem(Path.Combine(root, file).Replace('\\', '/'), 0, "levels", $"is not listed in {IdsFile}"));
        }

        return problems;
    }

    private static bool ReadLine(string line, out int level, out LevelId id, out string problem)
    {
        id = default;
        level = 0;
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length != 2 || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out level))
        {
            problem = $"{OutsideText.Quote(line)} is not \"n ID\"";
            return false;
        }

        if (!LevelId.TryParse(fields[1], out id, out var why))
        {
            problem = $"the level ID {OutsideText.Quote(fields[1])} {why}";
            return false;
        }

        if (id.IsDaily || id.EndlessLevel != level)
        {
            problem = $"{id} is not endless level {level} of its degree";
            return false;
        }

        problem = "";
        return true;
    }
}
