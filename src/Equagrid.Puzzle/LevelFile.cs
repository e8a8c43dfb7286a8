using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>Where a level of a degree lives: the file "lst_" + its index (from 0, in decimal) in the
/// folder of its degree, without an extension, such as "MEDIUM/lst_0".</summary>
public static class LevelFile
{
    /// <summary>How every level file's name begins.</summary>
    public const string Prefix = "lst_";

    /// <summary>The pattern of level files' names, for a folder's listing.</summary>
    public const string Pattern = Prefix + "*";

    /// <summary>The name of a level's file within its degree's folder, such as "lst_0".</summary>
    public static string NameOf(int index) => Prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The path of a level's file under a folder of degrees, with "/" between its parts.</summary>
    public static string Of(Degree degree, int index) => degree.Folder + "/" + NameOf(index);

    /// <summary>The degree and index of a path that ends in a level file of a degree's folder.</summary>
    public static bool TryRead(string path, out Degree degree, out int index)
    {
        var parts = path.Replace('\\', '/').Split('/');
        degree = default;
        index = 0;
        if (parts.Length < 2 || !parts[^1].StartsWith(Prefix, StringComparison.Ordinal)
            || !int.TryParse(parts[^1].AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out index))
        {
            return false;
        }

        var folder = parts[^2];
        var profile = DegreeProfile.All.FirstOrDefault(p => p.Folder == folder);
        degree = profile?.Degree ?? default;
        return profile is not null;
    }
}
