/*
 * Checks that a FileIntStore and the stores beside it reach the disk as one commit, and that a
 * commit cut short is settled when the store is next opened. StepWriting writes one value to three
 * stores within a single host step, and Reopen builds a new store on the same path, which is where
 * recovery happens, and reads the three values back. The tests then compare those values, the
 * folder's whole listing and the log lines kept in memory. Each test has a temporary folder of its
 * own.
 */
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>The store and the stores beside it saved as one step, and a save cut off at each of its
/// stages, finished or undone at the next start.</summary>
public sealed class StoreCommitTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("equagrid-commit-");
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public StoreCommitTests() => log.AddSink(lines);

    private string PrefsPath => Path.Combine(folder.FullName, "prefs");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>A crash, for the test: thrown where a stage is reached, it ends the save there.</summary>
    private sealed class CutOff : Exception;

    /// <summary>One step that writes the store and two stores beside it, on a host, as the game's steps do.</summary>
    private static void StepWriting(FileIntStore store, int value)
    {
        // The side stores come from this same store's Beside, which ties them to its commit; a
        // CutOff thrown during the save leaves through this method to the caller.
        using var headless = new HeadlessHost(new EmbeddedResources(typeof(StoreCommitTests).Assembly), store, sideStores: store.Beside);
        headless.Host.Post(() =>
        {
            // The empty name selects the host's main store. Every store gets the same number, so a
            // half-finished commit shows up as unequal values, such as (2, 1, 1).
            foreach (var (name, key) in new[] { ("", "TOTAL_COIN"), ("stats", "SOLVES_EASY"), ("endless", "ENDLESS_EASY_LEVEL") })
            {
                var target = name == "" ? headless.Host.Store : headless.Host.SideStore(name, name);
                target.SetInt(key, value);
                target.Save();
            }
        });
        // The posted action runs in this step, so all three saves fall within one step.
        headless.Step();
    }

    /// <summary>
    /// The main store has to be opened first, because its constructor settles a cut save before the
    /// side stores are read through it.
    /// </summary>
    private (int Store, int Stats, int Endless) Reopen()
    {
        var store = new FileIntStore(PrefsPath, log);
        return (store.GetInt("TOTAL_COIN"), store.Beside("stats", "statistics").GetInt("SOLVES_EASY"), store.Beside("endless", "endless").GetInt("ENDLESS_EASY_LEVEL"));
    }

    [Fact]
    public void AStepThatWritesThreeStoresSavesThemTogetherAndLeavesNoRecord()
    {
        StepWriting(new FileIntStore(PrefsPath, log), 5);

        Assert.Equal((5, 5, 5), Reopen());
        // Comparing the whole listing, not just the three names, makes a leftover record or
        // temporary file fail the test.
        Assert.Equal(["prefs", "prefs.endless", "prefs.stats"], Directory.GetFileSystemEntries(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(lines.Lines);
    }

    /// <summary>Cut off before its record stands, a save leaves every old version; after, the next start
    /// finishes it. Either way the three files agree, and nothing of the save is left behind.</summary>
    [Theory]
    [InlineData("staged 3", 1)]
    [InlineData("recorded", 2)]
    [InlineData("renamed prefs", 2)]
    [InlineData("renamed prefs.stats", 2)]
    [InlineData("renamed prefs.endless", 2)]
    [InlineData("flushed", 2)]
    public void ASaveCutOffAtAnyStageIsWholeOrNoneAtTheNextStart(string stage, int after)
    {
        // An uncut save of 1 gives all three files an old version to fall back on; only the second
        // store, below, gets the hook that throws.
        StepWriting(new FileIntStore(PrefsPath, log), 1);
        var store = new FileIntStore(PrefsPath, log);
        store.CommitStageReached = reached =>
        {
            if (reached == stage)
            {
                throw new CutOff();
            }
        };

        // A stage name that is never reached throws nothing and fails here, so a misspelled stage
        // cannot pass unnoticed.
        Assert.Throws<CutOff>(() => StepWriting(store, 2));

        // Cut at "staged 3" there is no record yet, so all three read 1. Cut at "renamed prefs"
        // the record stands, so reopening completes the other two and all read 2.
        Assert.Equal((after, after, after), Reopen());
        Assert.Equal(["prefs", "prefs.endless", "prefs.stats"], Directory.GetFileSystemEntries(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Finishing a cut save may be logged as information, but nothing above that level is
        // accepted.
        Assert.DoesNotContain(lines.Lines, line => line.Level != LogLevel.Info);
    }

    /// <summary>
    /// Pairs each kind of bad record with a fragment of its expected warning. The kinds must match
    /// the switch in the test, where an unmatched one falls to the default and makes a folder.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "garbage", "removed, and each file keeps its last whole version" },
        { "a record cut short", "removed, and each file keeps its last whole version" },
        { "a record naming a file outside the store's", "removed, and each file keeps its last whole version" },
        { "a file far too large", "removed, and each file keeps its last whole version" },
        { "a folder", "is a folder; it is left as it is" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void ARecordThatDoesNotReadIsSaidAndChangesNoFile(string kind, string warning)
    {
        StepWriting(new FileIntStore(PrefsPath, log), 3);
        var record = PrefsPath + ".commit";
        switch (kind)
        {
            case "garbage":
                // The bytes close with the "end" line but 0xff is not valid UTF-8, so a proper
                // ending alone must not get a record accepted.
                File.WriteAllBytes(record, [0xff, 0x00, .. "end\n"u8]);
                break;
            case "a record cut short":
                // The header and entry are well formed, and only the closing "end" line is
                // missing.
                File.WriteAllText(record, "equagrid commit 1\n0123abcd.stats\n");
                break;
            case "a record naming a file outside the store's":
                // Complete to its "end" line, but the entry's "/../" would lead to a path outside
                // the store's own names.
                File.WriteAllText(record, "equagrid commit 1\n0123abcd/../x\nend\n");
                break;
            case "a file far too large":
                SpecialFiles.Large(folder.FullName, "prefs.commit", PlainFile.Megabyte);
                break;
            default:
                SpecialFiles.Folder(folder.FullName, "prefs.commit");
                break;
        }

        Assert.Equal((3, 3, 3), Reopen());
        Assert.Contains(lines.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains(warning, StringComparison.Ordinal));
        Assert.Equal(kind == "a folder", Directory.Exists(record));
        // Path.Exists sees files and folders alike, so a bad record must be gone altogether unless
        // it is a folder, which stays.
        Assert.Equal(kind != "a folder", !Path.Exists(record));
    }

    [Fact]
    public void TheTemporaryFilesOfEveryFileBesideTheStoreGoAtTheStartWhetherOrNotTheRunOpensThem()
    {
        // A stale name is the store's, an optional side store's name, eight lowercase hex digits
        // and ".tmp". Each kept name breaks one part of that: no hex tag, uppercase digits, a
        // hyphen in the side name, another store's prefix.
        string[] stale = ["prefs.0123abcd.tmp", "prefs.stats.0123abcd.tmp", "prefs.board.89abcdef.tmp"];
        string[] kept = ["prefs.notes.tmp", "prefs.stats.0123ABCD.tmp", "prefs.my-notes.0123abcd.tmp", "other.stats.0123abcd.tmp"];
        foreach (var name in stale.Concat(kept))
        {
            File.WriteAllText(Path.Combine(folder.FullName, name), "");
        }

        // Constructing the store is enough to clear them; no side store is opened.
        _ = new FileIntStore(PrefsPath, log);

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ARecordWhoseFileIsNowAFolderFinishesTheRestAndSaysSo()
    {
        StepWriting(new FileIntStore(PrefsPath, log), 1);
        // Builds by hand what a save cut after its record leaves: temporary files tagged 0123abcd
        // and 4567cdef, and a record pairing each tag with its file, where a bare tag means the
        // main store.
        File.WriteAllText(PrefsPath + ".0123abcd.tmp", "TOTAL_COIN=2\n");
        File.WriteAllText(PrefsPath + ".stats.4567cdef.tmp", "SOLVES_EASY=2\n");
        File.WriteAllText(PrefsPath + ".commit", "equagrid commit 1\n0123abcd\n4567cdef.stats\nend\n");
        // The file has to go before a folder can take its name, which then blocks the rename.
        File.Delete(PrefsPath + ".stats");
        Directory.CreateDirectory(PrefsPath + ".stats");

        var store = new FileIntStore(PrefsPath, log);

        Assert.Equal(2, store.GetInt("TOTAL_COIN"));
        Assert.Contains(lines.Messages, line => line.StartsWith($"The save of {PrefsPath}.stats that a run cut off cannot be finished", StringComparison.Ordinal));
        // Here "prefs.stats" is the folder; the record and both temporary files are gone even
        // though one rename failed.
        Assert.Equal(["prefs", "prefs.endless", "prefs.stats"], Directory.GetFileSystemEntries(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
