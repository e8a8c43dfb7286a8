using System.Globalization;
using System.Text;
using Equagrid.Puzzle;

namespace Equagrid.Engine;

/// <summary>The persistent store of integers under string keys.</summary>
public interface IIntStore
{
    bool HasKey(string key);

    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Takes the key out; an absent key stays absent.</summary>
    void DeleteKey(string key);

    /// <summary>Every key the store holds.</summary>
    IEnumerable<string> Keys { get; }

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

    public IIntStore Inner => inner;

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key) => inner.GetInt(key);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public IEnumerable<string> Keys => inner.Keys;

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

    /// <summary>Ends the step; whether its saves are to be made: one was asked for and the step
    /// <paramref name="complete"/>d.</summary>
    public bool EndStep(bool complete)
    {
        inStep = false;
        var save = savePending && complete;
        savePending = false;
        return save;
    }

    /// <summary>Saves the stores as one step: those kept in files beside one another in one commit,
    /// any other each on its own.</summary>
    public static void SaveTogether(IReadOnlyList<IIntStore> stores)
    {
        foreach (var commit in stores.OfType<FileIntStore>().GroupBy(s => s.Commit))
        {
            commit.Key.Save(commit);
        }

        foreach (var store in stores.Where(s => s is not FileIntStore))
        {
            store.Save();
        }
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

    public void DeleteKey(string key) => values.Remove(key);

    public IEnumerable<string> Keys => values.Keys;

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
/// A store kept in a text file of KEY=value lines, at most 1 MB, with the stores beside it
/// (<see cref="Beside"/>), which it saves with it: every save writes a new temporary file beside each
/// file to save, flushes it to the disk and renames it over the old one, and the files one save
/// writes are renamed together under a commit record (<see cref="StoreCommit"/>), so the files on
/// disk always hold whole versions of one step; temporary files that a killed run left behind are
/// removed when the store opens, and a commit it cut off is finished. A save never writes more than
/// the reader takes: past the limit, the values this run did not write go first. A file that does not
/// read whole is copied aside (a link is moved aside itself), to the first free name of ".corrupt",
/// ".corrupt.1" and on, before anything overwrites it, and the store starts from the lines it could
/// read. A file that cannot be read at all (a folder, a device, a pipe, a file over the limit) or a
/// damaged one that cannot be copied aside is never saved over: the player's progress in it outweighs
/// this run's. Only the first failed save of a run is logged; <see cref="SaveFailure"/> tells the rest.
/// </summary>
public sealed class FileIntStore : IIntStore
{
    /// <summary>A store holds a dozen short lines; anything near this size is not one.</summary>
    public const int SizeLimit = PlainFile.Megabyte;

    /// <summary>The name of the commit record beside the store (<see cref="PathBeside"/>).</summary>
    public const string CommitRecordName = "commit";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> setThisRun = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Log log;
    private readonly string holds;
    private bool sizeWarned;

    /// <summary>Where a damaged store is set aside: its file's name with ".corrupt", or ".corrupt.1" and on when that is taken.</summary>
    private string AsidePath => path + ".corrupt";

    /// <summary>Opens the store at <paramref name="path"/>; <paramref name="holds"/> names what it
    /// holds in its messages ("The store ...", "The statistics ..."). A save that a run cut off is
    /// finished first.</summary>
    public FileIntStore(string path, Log log, string holds = "store")
        : this(path, log, holds, null)
    {
    }

    private FileIntStore(string path, Log log, string holds, StoreCommit? commit)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        this.holds = holds;
        Commit = commit ?? new StoreCommit(this.path, log);
        Commit.Join(this);
        Load();
    }

    /// <summary>A store beside this one, saved with it: its file's name with "." and
    /// <paramref name="name"/> (letters and digits) added.</summary>
    public FileIntStore Beside(string name, string holdsThere)
    {
        if (!IsBesideName(name))
        {
            throw new ArgumentException($"a store beside the store is named by letters and digits: \"{name}\"", nameof(name));
        }

        return new(PathBeside(path, name), log, holdsThere, Commit);
    }

    /// <summary>The file of the store <paramref name="name"/> beside the store at <paramref name="storePath"/>.</summary>
    public static string PathBeside(string storePath, string name) => storePath + "." + name;

    public static bool IsBesideName(string name) => name.Length > 0 && name.All(char.IsAsciiLetterOrDigit);

    public string FilePath => path;

    public string? SaveFailure { get; private set; }

    /// <summary>Called with each stage a save of this store and those beside it reaches: for the
    /// durability tests, which end a run there as a crash would.</summary>
    public Action<string>? CommitStageReached
    {
        get => Commit.StageReached;
        set => Commit.StageReached = value;
    }

    internal StoreCommit Commit { get; }

    /// <summary>Whether the file is left as it is, never saved over.</summary>
    internal bool KeepsFileAsItIs { get; private set; }

    /// <summary>Whether the values differ from the file's: set, taken out, or read from a damaged file, since the last save.</summary>
    internal bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var value) ? value : 0;

    public IEnumerable<string> Keys => values.Keys;

    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key))
        {
            throw new ArgumentException($"store keys are letters, digits and underscores: \"{key}\"", nameof(key));
        }

        values[key] = value;
        setThisRun.Add(key);
        HasUnsavedChanges = true;
    }

    public void DeleteKey(string key) => HasUnsavedChanges |= values.Remove(key);

    public void Clear()
    {
        values.Clear();
        HasUnsavedChanges = true;
    }

    public string? SetAside()
    {
        Clear();
        string? aside = null;
        if (PlainFile.KindOf(path) is PathKind.File or PathKind.Unknown)
        {
            try
            {
                aside = PlainFile.MoveAside(path, AsidePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The {holds} {path} cannot be set aside ({e.Message}).");
                return null;
            }

            KeepsFileAsItIs = false;
            SaveFailure = null;
        }

        Save();
        return aside;
    }

    /// <summary>Saves the store, and with it any store beside it whose changes are not yet on the disk.</summary>
    public void Save() => Commit.Save([this]);

    /// <summary>Writes the values to a new temporary file beside the file, flushed, and returns its path.</summary>
    internal string Stage()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return PlainFile.WriteTemporary(path, Text(), durable: true);
    }

    internal void Saved()
    {
        HasUnsavedChanges = false;
        SaveFailure = null;
    }

    internal void SaveFailed(string reason)
    {
        // A full disk or a read-only folder must not end the game; the old file still stands whole.
        if (SaveFailure is null)
        {
            log.Error($"The {holds} {path} cannot be saved ({reason}); the values stay in memory.");
        }

        SaveFailure = path;
    }

    /// <summary>The file's text, within the size the reader takes: past it, the values that this run
    /// did not write are left out, the last in key order first, with one warning a run.</summary>
    private byte[] Text()
    {
        var lines = values.Select(v => v.Key + "=" + v.Value.ToString(CultureInfo.InvariantCulture) + "\n").ToList();
        var size = lines.Sum(line => line.Length);
        var dropped = 0;
        for (var i = lines.Count - 1; i >= 0 && size > SizeLimit; i--)
        {
            var key = lines[i][..lines[i].IndexOf('=', StringComparison.Ordinal)];
            if (!setThisRun.Contains(key))
            {
                size -= lines[i].Length;
                lines.RemoveAt(i);
                values.Remove(key);
                dropped++;
            }
        }

        if (size > SizeLimit)
        {
            throw new IOException($"its values would take {size} bytes, more than the {SizeLimit} it is read with");
        }

        if (dropped > 0 && !sizeWarned)
        {
            sizeWarned = true;
            log.Warning($"The {holds} {path} would be larger than {SizeLimit / PlainFile.Megabyte} MB; {Counted.Of(dropped, "value this run did not write is", "values this run did not write are")} left out of it.");
        }

        return Encoding.UTF8.GetBytes(string.Concat(lines));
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
        KeepsFileAsItIs = true;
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
                aside = PlainFile.SetAside(path, AsidePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                KeepFileAsItIs($"The {holds} {path} was damaged and cannot be copied aside ({e.Message}); {Counted.Of(values.Count, "value was", "values were")} read from it, and nothing is saved over it.");
                return;
            }

            log.Warning($"The {holds} {path} was damaged; a copy is kept at {aside} and {Counted.Of(values.Count, "value was", "values were")} read from it.");
            HasUnsavedChanges = true;
        }
    }
}
