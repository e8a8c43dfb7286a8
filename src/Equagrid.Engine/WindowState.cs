using System.Globalization;
using System.Text;

namespace Equagrid.Engine;

/// <summary>
/// What the window keeps from one run to the next: its size and position while not fullscreen,
/// whether it is fullscreen, and the player's options kept with it: the colour palette and the sound.
/// </summary>
public sealed record WindowState
{
    /// <summary>The size of a window at its first start where no display is known: a phone screen's
    /// shape, at half its pixels.</summary>
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    /// <summary>The window's size; a side the file does not hold is null, and a start takes a first
    /// start's for it.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>The window's top-left corner on the desktop; null lets the system place it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The palette's name, kept as it was given; the game checks it.</summary>
    public string? Palette { get; init; }

    public bool Sound { get; init; } = true;
}

/// <summary>
/// The window-state file: a few KEY=value lines (width, height, x, y, fullscreen, palette, sound) in a file
/// of its own beside the progress store. A line that does not read is skipped with a warning and the
/// rest still counts; a missing file is a first start, and anything but a small regular file is not
/// read. Each save writes a new temporary file beside it and renames it over the old one, so the file
/// on disk is always whole and a link planted at a temporary name redirects nothing.
/// </summary>
public sealed class WindowStateFile(string path, Log log)
{
    /// <summary>Sizes outside this are not a window's.</summary>
    public const int MaxSide = 16384;

    /// <summary>A window's corner lies at most this far from the desktop's origin, either way.</summary>
    public const int MaxOffset = MaxSide * 4;

    /// <summary>The file holds a few short lines; anything far larger is not one the game wrote.</summary>
    private const int SizeLimit = 64 * 1024;

    private bool saveFailed;

    public string FilePath { get; } = Path.GetFullPath(path);

    /// <summary>The file beside the store at <paramref name="storePath"/>: the store's name with ".window" added.</summary>
    public static string BesideStore(string storePath) => storePath + ".window";

    /// <summary>The saved state; null when there is none or none can be read.</summary>
    public WindowState? Load()
    {
        PlainFile.RemoveStaleTemporaries(FilePath);
        if (PlainFile.KindOf(FilePath) == PathKind.Missing)
        {
            return null;
        }

        if (PlainFile.Read(FilePath, SizeLimit, out var problem) is not { } bytes)
        {
            log.Warning($"The window settings {FilePath} {problem}; the window opens at its default size.");
            return null;
        }

        var state = new WindowState();
        foreach (var line in PlainFile.TextLines(bytes))
        {
            if (line.Length > 0 && !TryApply(ref state, line))
            {
                log.Warning($"The window settings {FilePath} hold a line that does not read, \"{line}\"; it is skipped.");
            }
        }

        // A corner is both its coordinates or none: one alone places nothing, as a save would write it.
        return state.X is null || state.Y is null ? state with { X = null, Y = null } : state;
    }

    public void Save(WindowState state)
    {
        var text = new StringBuilder();
        if (state.Width is { } width)
        {
            Line(text, "width", width.ToString(CultureInfo.InvariantCulture));
        }

        if (state.Height is { } height)
        {
            Line(text, "height", height.ToString(CultureInfo.InvariantCulture));
        }

        if (state.X is { } x && state.Y is { } y)
        {
            Line(text, "x", x.ToString(CultureInfo.InvariantCulture));
            Line(text, "y", y.ToString(CultureInfo.InvariantCulture));
        }

        Line(text, "fullscreen", state.Fullscreen ? "1" : "0");
        if (state.Palette is { } palette)
        {
            Line(text, "palette", palette);
        }

        Line(text, "sound", state.Sound ? "1" : "0");

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            PlainFile.Replace(FilePath, Encoding.UTF8.GetBytes(text.ToString()), durable: false);
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the window's place is no reason to stop the game; say so once, not on every move.
            if (!saveFailed)
            {
                log.Warning($"The window settings {FilePath} cannot be saved ({e.Message}).");
            }

            saveFailed = true;
        }
    }

    private static void Line(StringBuilder text, string key, string value) => text.Append(key).Append('=').Append(value).Append('\n');

    private static bool TryApply(ref WindowState state, string line)
    {
        var eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
        {
            return false;
        }

        var key = line[..eq];
        var value = line[(eq + 1)..];
        if (key == "palette")
        {
            var known = value.Length > 0 && value.All(c => c is (>= 'a' and <= 'z') or '-');
            state = state with { Palette = known ? value : state.Palette };
            return known;
        }

        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return false;
        }

        WindowState? read = key switch
        {
            "width" when number is > 0 and <= MaxSide => state with { Width = number },
            "height" when number is > 0 and <= MaxSide => state with { Height = number },
            "x" when number is >= -MaxOffset and <= MaxOffset => state with { X = number },
            "y" when number is >= -MaxOffset and <= MaxOffset => state with { Y = number },
            "fullscreen" when number is 0 or 1 => state with { Fullscreen = number == 1 },
            "sound" when number is 0 or 1 => state with { Sound = number == 1 },
            "width" or "height" or "x" or "y" or "fullscreen" or "sound" => null,
            // A key that a later version writes is left alone.
            _ => state,
        };
        if (read is null)
        {
            return false;
        }

        state = read;
        return true;
    }
}
