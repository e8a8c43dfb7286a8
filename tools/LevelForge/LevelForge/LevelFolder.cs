using System.Text;
using Equagrid.Engine;

namespace LevelForge;

/// <summary>The verdicts on every level file under a folder, in a stable order, and the problems of the set.</summary>
public sealed record FolderCheck(IReadOnlyList<LevelVerdict> Levels, IReadOnlyList<LevelProblem> SetProblems)
{
    public IEnumerable<LevelProblem> Problems => Levels.SelectMany(l => l.Problems).Concat(SetProblems);

    public bool Ok => !Problems.Any();
}

/// <summary>Level files on disk: where each level of a degree lives, and checking a whole folder of them.</summary>
public static class LevelFolder
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    public static string PathOf(string root, DegreeProfile profile, int index) => Path.Combine(root, LevelFile.Of(profile.Degree, index));

    /// <summary>Writes a level's text as the game reads it: UTF-8 without a byte order mark.</summary>
    public static void Write(string root, DegreeProfile profile, int index, string text)
    {
        var path = PathOf(root, profile, index);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, StrictUtf8);
    }

    /// <summary>
    /// Checks every level file (<see cref="LevelFile.Pattern"/>) under <paramref name="root"/>, all cores at once. A folder named
    /// after a degree must hold exactly that degree's levels, numbered from 0, unless the folder is one
    /// of endless levels (<see cref="EndlessFolder"/>), whose levels must be those its IDs name.
    /// </summary>
    public static FolderCheck Check(string root)
    {
        var files = Directory.EnumerateFiles(root, LevelFile.Pattern, SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var levels = new LevelVerdict[files.Length];
        Parallel.For(0, files.Length, i => levels[i] = CheckFile(root, files[i]));
        return new FolderCheck(levels, EndlessFolder.IsEndless(root) ? EndlessFolder.SetProblems(root, files) : SetProblems(root, files));
    }

    public static LevelVerdict CheckFile(string root, string relativePath)
    {
        var shown = ShownPath(root, relativePath);
        // Read as the game reads a level of --data: a pipe or a device named lst_0 neither hangs the check nor fills its memory.
        if (PlainFile.Read(Path.Combine(root, relativePath), DirectoryResources.SizeLimit, out var unread) is not { } bytes)
        {
            return LevelVerdict.Failed(shown, new LevelProblem(shown, 0, "file", unread));
        }

        if (bytes.AsSpan().StartsWith(ByteOrderMark))
        {
            return LevelVerdict.Failed(shown, new LevelProblem(shown, 1, "encoding", "a byte order mark opens the file; write plain UTF-8 without one"));
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return LevelVerdict.Failed(shown, new LevelProblem(shown, 0, "encoding", "the file is not UTF-8 text"));
        }

        return LevelVerdict.Of(shown, text);
    }

    private static string ShownPath(string root, string relativePath) => Path.Combine(root, relativePath).Replace('\\', '/');

    private static List<LevelProblem> SetProblems(string root, string[] files)
    {
        var problems = new List<LevelProblem>();
        foreach (var profile in DegreeProfile.All)
        {
            var folder = Path.Combine(root, profile.Folder);
            if (!Directory.Exists(folder))
            {
                continue;
            }

            var expected = Enumerable.Range(0, profile.LevelCount).Select(i => LevelFile.Of(profile.Degree, i)).ToHashSet(StringComparer.Ordinal);
            var missing = expected.Count(name => Array.BinarySearch(files, name, StringComparer.Ordinal) < 0);
            var extra = files.Where(f => f.StartsWith(profile.Folder + "/", StringComparison.Ordinal) && !expected.Contains(f)).ToList();
            if (missing > 0)
            {
                problems.Add(new LevelProblem(ShownPath(root, profile.Folder), 0, "levels",
                    $"{missing} of the {expected.Count} levels {LevelFile.NameOf(0)} to {LevelFile.NameOf(expected.Count - 1)} {(missing == 1 ? "is" : "are")} missing"));
            }

            foreach (var name in extra)
            {
                problems.Add(new LevelProblem(ShownPath(root, name), 0, "levels", $"not one of the levels {LevelFile.NameOf(0)} to {LevelFile.NameOf(expected.Count - 1)} of {profile.Folder}"));
            }
        }

        return problems;
    }
}
