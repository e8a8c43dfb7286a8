using System.Globalization;
using System.Text;

namespace Equagrid.Engine;

/// <summary>The persistent store of integers under string keys.</summary>
public interface IIntStore
{
    bool HasKey(string key);

    int GetInt(string key);

    void SetInt(string key, int value);

    void Save();
}

/// <summary>A store kept in memory only, for tests.</summary>
public sealed class MemoryIntStore : IIntStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value) => values[key] = value;

    public void Save() => Saves++;
}

/// <summary>
/// A store kept in a text file of KEY=value lines. Every save writes a temporary file beside it,
/// flushes it to the disk and renames it over the old one, so the file on disk is always a whole
/// version. A file that does not read whole is copied aside with a ".corrupt" suffix before anything
/// overwrites it, and the store starts from the lines it could read. A file that cannot be read at all
/// (or a damaged one that cannot be copied aside) is never saved over: the player's progress in it
/// outweighs this run's.
/// </summary>
public sealed class FileIntStore : IIntStore
{
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Log log;
    private bool keepsFileAsItIs;

    public FileIntStore(string path, Log log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string FilePath => path;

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

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder must not end the game; the old file still stands whole.
            log.Error($"The store {path} cannot be saved ({e.Message}); the values stay in memory.");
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

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepsFileAsItIs = true;
            log.Warning($"The store {path} cannot be read ({e.Message}); starting without saved progress, and saving nothing over it.");
            return;
        }

        // Bytes that are not UTF-8 decode to U+FFFD, which no key or value holds, so they cost only their own lines.
        var whole = true;
        foreach (var rawLine in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            // A file edited on Windows ends its lines with carriage returns; the store writes line feeds only.
            var line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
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
            var aside = path + ".corrupt";
            try
            {
                File.Copy(path, aside, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keepsFileAsItIs = true;
                log.Warning($"The store {path} was damaged and cannot be copied to {aside} ({e.Message}); {values.Count} values were read from it, and nothing is saved over it.");
                return;
            }

            log.Warning($"The store {path} was damaged; a copy is kept at {aside} and {values.Count} values were read from it.");
        }
    }
}
