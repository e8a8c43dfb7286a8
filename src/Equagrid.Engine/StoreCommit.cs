using System.Text;

namespace Equagrid.Engine;

/// <summary>
/// Saves the store and the stores beside it whole, together: each store to write puts its new version
/// in a temporary file beside its own, flushed to the disk; when two or more do, a commit record
/// beside the store names them (made new, flushed, renamed into place); then each temporary file is
/// renamed over its store's file, the folder is flushed, and the record goes. A run cut off before
/// the record stands leaves every old file whole, and temporary files that the next start removes; a
/// run cut off after it leaves the record, from which the next start finishes the renames before any
/// store is read. So the files one step changes all hold it, or none does.
/// </summary>
internal sealed class StoreCommit
{
    private const string RecordHead = "equagrid commit 1";
    private const string RecordEnd = "end";

    /// <summary>A record names a few files; anything far larger is not one the game wrote.</summary>
    private const int RecordLimit = 64 * 1024;

    private readonly string storePath;
    private readonly Log log;
    private readonly List<FileIntStore> stores = [];

    /// <summary>The commit of the store at <paramref name="storePath"/> (a full path) and the stores
    /// beside it; a commit that a run cut off is finished or set aside first.</summary>
    public StoreCommit(string storePath, Log log)
    {
        this.storePath = storePath;
        this.log = log;
        Recover();
    }

    public string RecordPath => FileIntStore.PathBeside(storePath, FileIntStore.CommitRecordName);

    /// <summary>Called with each stage a commit reaches ("staged 2" with the count of its files, "recorded", "renamed prefs.stats",
    /// "flushed"): the durability tests end a run there, as a crash would.</summary>
    public Action<string>? StageReached { get; set; }

    public void Join(FileIntStore store) => stores.Add(store);

    /// <summary>Saves <paramref name="requested"/>, and with them every store of the commit whose
    /// changes a failed save left unwritten, as one; a store left as it is saves nothing.</summary>
    public void Save(IEnumerable<FileIntStore> requested)
    {
        var saving = stores.Where(s => !s.KeepsFileAsItIs && (requested.Contains(s) || s.HasUnsavedChanges)).ToList();
        if (saving.Count == 0)
        {
            return;
        }

        var staged = new List<(FileIntStore Store, string Temporary)>();
        try
        {
            foreach (var store in saving)
            {
                staged.Add((store, store.Stage()));
            }

            StageReached?.Invoke($"staged {staged.Count}");
            if (staged.Count > 1)
            {
                PlainFile.Replace(RecordPath, Record(staged), durable: true);
                StageReached?.Invoke("recorded");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing renamed yet: every file keeps its last whole version, and the changes wait in memory.
            staged.ForEach(s => PlainFile.TryDelete(s.Temporary));
            saving.ForEach(s => s.SaveFailed(e.Message));
            return;
        }

        foreach (var (store, temporary) in staged)
        {
            try
            {
                PlainFile.MoveOver(temporary, store.FilePath);
                store.Saved();
                StageReached?.Invoke("renamed " + Path.GetFileName(store.FilePath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The file's place was taken (a folder, a device) since it was staged: that file alone keeps its old version.
                PlainFile.TryDelete(temporary);
                store.SaveFailed(e.Message);
            }
        }

        PlainFile.FlushFolderOf(storePath);
        StageReached?.Invoke("flushed");
        if (staged.Count > 1)
        {
            PlainFile.TryDelete(RecordPath);
        }
    }

    /// <summary>The record: a head, then for each file its temporary file's tag and the name it adds to
    /// the store's (nothing for the store itself, ".stats" and the like for those beside it), then an end.</summary>
    private byte[] Record(List<(FileIntStore Store, string Temporary)> staged)
    {
        var text = new StringBuilder(RecordHead).Append('\n');
        foreach (var (store, temporary) in staged)
        {
            text.Append(PlainFile.TemporaryTag(store.FilePath, temporary)).Append(store.FilePath.AsSpan(storePath.Length)).Append('\n');
        }

        return Encoding.UTF8.GetBytes(text.Append(RecordEnd).Append('\n').ToString());
    }

    /// <summary>The files a record names, as (temporary file, file) pairs; null when it does not read as one.</summary>
    private List<(string Temporary, string File)>? ReadRecord(byte[] bytes)
    {
        var lines = PlainFile.TextLines(bytes).ToList();
        if (lines.Count < 3 || lines[0] != RecordHead || lines[^2] != RecordEnd || lines[^1].Length != 0)
        {
            return null;
        }

        var files = new List<(string, string)>();
        foreach (var line in lines[1..^2])
        {
            var tag = line.Length >= PlainFile.TemporaryTagLength ? line[..PlainFile.TemporaryTagLength] : "";
            var added = line[tag.Length..];
            if (!PlainFile.IsTemporaryTag(tag) || (added.Length > 0 && (added[0] != '.' || !FileIntStore.IsBesideName(added[1..]))))
            {
                return null;
            }

            var file = storePath + added;
            files.Add((PlainFile.TemporaryName(file, tag), file));
        }

        return files;
    }

    /// <summary>Finishes the renames of a commit that a run cut off after its record stood; a record
    /// that does not read as one goes, with a warning, and each file keeps its last whole version. Then
    /// the temporary files a run left go, the store's and those of every file beside it, whether or not
    /// this run opens that file.</summary>
    private void Recover()
    {
        FinishCutOffCommit();
        PlainFile.RemoveStaleTemporaries(storePath, FileIntStore.IsBesideName);
    }

    private void FinishCutOffCommit()
    {
        var record = RecordPath;
        PlainFile.RemoveStaleTemporaries(record);
        // A name the system will not even examine (one too long, say) holds no record either.
        if (PlainFile.KindOf(record) is PathKind.Missing or PathKind.Unknown)
        {
            return;
        }

        var bytes = PlainFile.Read(record, RecordLimit, out var problem);
        if (bytes is null && PlainFile.KindOf(record) != PathKind.File)
        {
            log.Warning($"The store's commit record {record} {problem}; it is left as it is.");
            return;
        }

        if ((bytes is null ? null : ReadRecord(bytes)) is not { } files)
        {
            log.Warning($"The store's commit record {record} does not read as one; it is removed, and each file keeps its last whole version.");
            PlainFile.TryDelete(record);
            return;
        }

        foreach (var (temporary, file) in files.Where(f => PlainFile.KindOf(f.Temporary) == PathKind.File))
        {
            try
            {
                PlainFile.MoveOver(temporary, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The save of {file} that a run cut off cannot be finished ({e.Message}); the file keeps its last whole version.");
                PlainFile.TryDelete(temporary);
            }
        }

        PlainFile.FlushFolderOf(storePath);
        PlainFile.TryDelete(record);
        log.Info($"A save that a run cut off was finished from its commit record {record}.");
    }
}
