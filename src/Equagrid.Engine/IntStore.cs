using System.Globalization;
using System.Text;

namespace Equagrid.Engine;

/// <summary>The persistent store of integers under string keys.</summary>
public interface IIntStore
{
    bool HasKey(string key);

    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Removes every key; the file keeps them until the next save.</summary>
    void Clear();

    void Save();

    /// <summary>Sets the store's file aside as damaged, whatever its content or size, to the first free
    /// name of ".corrupt", ".corrupt.1" and on, and starts the store afresh: empty, and saved so. Returns
    /// the name the file went to; null when there was no file, or none that could be moved (a folder, a
    /// device, a pipe), or the store keeps none.</summary>
    string? SetAside();

    /// <summary>The file that progress cannot reach, or null while every save reaches its file (or
    /// the store keeps no file): set when a save fails or the store must leave its file as it is.</summary>
    string? SaveFailure { get; }
}

/// <summary>
/// The host's view of its store: a save asked for while a step runs is made once, when the step ends,
/// so the keys one step writes reach the file together; outside a step every save is made at once.
/// A step that throws saves nothing of what it began.
/// </summary>
internal sealed class StepStore(IIntStore inner) : IIntStore
{
    private bool inStep;
    private bool savePending;

    public string? SaveFailure => inner.SaveFailure;

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key) => inner.GetInt(key);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void Clear() => inner.Clear();

    public string? SetAside() => inner.SetAside();

    public void Save()
    {
        if (inStep)
        {
            savePending = true;
        }
        else
        {
            inner.Save();
        }
    }

    public void BeginStep()
    {
        inStep = true;
        savePending = false;
    }

    /// <summary>Ends the step; its saves are made once, unless it did not <paramref name="complete"/>.</summary>
    public void EndStep(bool complete)
    {
        inStep = false;
        if (savePending && complete)
        {
            inner.Save();
        }

        savePending = false;
    }
}

/// <summary>A store kept in memory only, for tests.</summary>
public sealed class MemoryIntStore : IIntStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value) => values[key] = value;

    public void Clear() => values.Clear();

    public void Save() => Saves++;

    /// <summary>A store in memory has no file to set aside; it only starts afresh.</summary>
    public string? SetAside()
    {
        Clear();
        return null;
    }

    /// <summary>Set by a test that plays a store whose saves fail.</summary>
    public string? SaveFailure { get; set; }
}

/// <summary>
/// A store kept in a text file of KEY=value lines, at most 1 MB. Every save writes a new temporary
/// file beside it, flushes it to the disk and renames it over the old one, so the file on disk is
/// always a whole version; temporary files that a killed run left behind are removed when the store
/// opens. A file that does not read whole is copied aside, to the first free name of ".corrupt",
/// ".corrupt.1" and on, before anything overwrites it, and the store starts from the lines it could
/// read. A file that cannot be read at all (a folder, a device, a pipe, a file over the limit) or a
/// damaged one that cannot be copied aside is never saved over: the player's progress in it outweighs
/// this run's. Only the first failed save of a run is logged; <see cref="SaveFailure"/> tells the rest.
/// </summary>
public sealed class FileIntStore : IIntStore
{
    /// <summary>A store holds a dozen short lines; anything near this size is not one.</summary>
    public const int SizeLimit = PlainFile.Megabyte;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Log log;
    private readonly string holds;
    private bool keepsFileAsItIs;

    /// <summary>Opens the store at <paramref name="path"/>; <paramref name="holds"/> names what it
    /// holds in its messages ("The store ...", "The statistics ...").</summary>
    public FileIntStore(string path, Log log, string holds = "store")
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        this.holds = holds;
        Load();
    }

    /// <summary>A store beside this one: its file's name with "." and <paramref name="name"/> added.</summary>
    public FileIntStore Beside(string name, string holdsThere) => new(PathBeside(path, name), log, holdsThere);

    /// <summary>The file of the store <paramref name="name"/> beside the store at <paramref name="storePath"/>.</summary>
    public static string PathBeside(string storePath, string name) => storePath + "." + name;

    public string FilePath => path;

    public string? SaveFailure { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key))
        {
            throw new ArgumentException($"store keys are letters, digits and underscores: \"{key}\"", nameof(key));
        }

        values[key] = value;
    }

    public void Clear() => values.Clear();

    public string? SetAside()
    {
        values.Clear();
        if (PlainFile.KindOf(path) is not (PathKind.File or PathKind.Unknown))
        {
            Save();
            return null;
        }

        const int Names = 100;
        for (var n = 0; n < Names; n++)
        {
            var aside = path + ".corrupt" + (n == 0 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                // A rename moves a link itself, never what it leads to.
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The {holds} {path} cannot be set aside ({e.Message}).");
                return null;
            }

            keepsFileAsItIs = false;
            SaveFailure = null;
            Save();
            return aside;
        }

        return null;
    }

    public void Save()
    {
        if (keepsFileAsItIs)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var (key, value) in values)
        {
            text.Append(key).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            PlainFile.Replace(path, Encoding.UTF8.GetBytes(text.ToString()), durable: true);
            SaveFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder must not end the game; the old file still stands whole.
            if (SaveFailure is null)
            {
                log.Error($"The {holds} {path} cannot be saved ({e.Message}); the values stay in memory.");
            }

            SaveFailure = path;
        }
    }

    private static bool IsValidKey(string key) =>
        key.Length > 0 && key.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>A line KEY=integer, the integer in decimal with an optional sign and nothing else
    /// (the number parser alone would take trailing zero bytes, which a torn write leaves).</summary>
    private static bool TryReadLine(string line, out string key, out int value)
    {
        var eq = line.IndexOf('=', StringComparison.Ordinal);
        key = eq > 0 ? line[..eq] : "";
        var number = line.AsSpan(eq + 1);
        var digits = number.Length > 0 && number[0] is '+' or '-' ? number[1..] : number;
        value = 0;
        return IsValidKey(key) && digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9')
            && int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private void KeepFileAsItIs(string warning)
    {
        keepsFileAsItIs = true;
        SaveFailure = path;
        log.Warning(warning);
    }

    private void Load()
    {
        PlainFile.RemoveStaleTemporaries(path);
        if (PlainFile.KindOf(path) == PathKind.Missing)
        {
            return;
        }

        var bytes = PlainFile.Read(path, SizeLimit, out var problem);
        if (bytes is null)
        {
            KeepFileAsItIs($"The {holds} {path} {problem}; starting without {(holds == "store" ? "saved progress" : "its " + holds)}, and saving nothing over it.");
            return;
        }

        var whole = true;
        foreach (var line in PlainFile.TextLines(bytes))
        {
            if (line.Length == 0)
            {
                continue;
            }

            if (TryReadLine(line, out var key, out var value))
            {
                values[key] = value;
            }
            else
            {
                whole = false;
            }
        }

        if (!whole)
        {
            string aside;
            try
            {
                aside = PlainFile.WriteNew(path + ".corrupt", bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeepFileAsItIs($"The {holds} {path} was damaged and cannot be copied aside ({e.Message}); {values.Count} values were read from it, and nothing is saved over it.");
                return;
            }

            log.Warning($"The {holds} {path} was damaged; a copy is kept at {aside} and {values.Count} values were read from it.");
        }
    }
}
