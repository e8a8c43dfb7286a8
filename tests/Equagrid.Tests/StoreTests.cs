/*
 * Checks FileIntStore, which keeps whole numbers as lines of key=value text, against real files in
 * a temporary folder. A typical case writes the file's bytes first, then builds a store, since the
 * constructor is what reads the file, logs its damage and sets a copy aside. It then compares
 * Render's text, the log lines and what is left on disk, often after a Save and a second store on
 * the same path. xUnit builds a new instance of the class for each case, so the folder, the log
 * and its sink start empty and Dispose removes the folder. The last test turns to UiSnapshot,
 * which writes its file under a similar rule about devices.
 */
using System.Globalization;
using System.Text;
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

public sealed class StoreTests : IDisposable
{
    // The keys the fixtures use, in the order the expected values list them.
    private static readonly string[] FixtureKeys = ["TOTAL_COIN", "FIRST_PLAY", "GAME_DEGREE"];

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("equagrid-store-");
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    /// <summary>
    /// The sink is attached before a test builds its first store, because the warnings under test
    /// come from the store's constructor.
    /// </summary>
    public StoreTests() => log.AddSink(lines);

    private string PrefsPath => Path.Combine(folder.FullName, "prefs");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The third column is Render's text, so it follows FixtureKeys and not the order in the file.
    /// One bad line costs only itself. Zeros after a newline form a line of their own and leave
    /// TOTAL_COIN=500 standing, while zeros before the newline belong to that value and spoil it.
    /// 2147483648 and -2147483649 each lie one step outside an int. A carriage return is accepted
    /// just before the newline, but 5\r00 is read neither as 5 nor as 500.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "a picture instead of text", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a, 0x00, 0x00], "" },
        { "a block of zeros", new byte[512], "" },
        { "bytes that are not text between good lines", [.. Text("TOTAL_COIN=500\n"), 0xff, 0xfe, 0x9c, .. Text("\nFIRST_PLAY=1\n")], "TOTAL_COIN=500 FIRST_PLAY=1" },
        { "zeros after the last line", [.. Text("TOTAL_COIN=500\n"), .. new byte[16]], "TOTAL_COIN=500" },
        { "zeros after a value", [.. Text("TOTAL_COIN=500"), 0, 0, .. Text("\nFIRST_PLAY=1\n")], "FIRST_PLAY=1" },
        { "a line without an equals sign", Text("TOTAL_COIN=500\nFIRST_PLAY\nGAME_DEGREE=2\n"), "TOTAL_COIN=500 GAME_DEGREE=2" },
        { "a value that is not an integer", Text("TOTAL_COIN=five\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a decimal fraction", Text("TOTAL_COIN=1.5\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a value beyond 32 bits", Text("TOTAL_COIN=2147483648\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a value below 32 bits", Text("FIRST_PLAY=1\nTOTAL_COIN=-2147483649\n"), "FIRST_PLAY=1" },
        { "an empty key", Text("=5\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a key with a blank", Text("TOTAL COIN=5\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a blank before the value", Text("TOTAL_COIN= 5\nGAME_DEGREE=2\n"), "GAME_DEGREE=2" },
        { "a carriage return inside a line", Text("TOTAL_COIN=5\r00\r\nGAME_DEGREE=2\r\n"), "GAME_DEGREE=2" },
        { "a half-written last line", Text("GAME_DEGREE=2\nTOTAL_CO"), "GAME_DEGREE=2" },
        { "a last line cut after its equals sign", Text("GAME_DEGREE=2\nTOTAL_COIN="), "GAME_DEGREE=2" },
        { "a last line cut after its sign", Text("GAME_DEGREE=2\nTOTAL_COIN=-"), "GAME_DEGREE=2" },
    };

    /// <summary>
    /// Oddities that do not count as damage: an empty file, blank lines, a last line without a
    /// newline, CRLF endings, a leading byte order mark, a plus sign and leading zeros. A key given
    /// twice takes its last value, so TOTAL_COIN=+7 followed by TOTAL_COIN=8 gives 8.
    /// </summary>
    public static TheoryData<string, string> WholeFiles => new()
    {
        { "", "" },
        { "\nTOTAL_COIN=-2147483648\n\nGAME_DEGREE=2147483647", "TOTAL_COIN=-2147483648 GAME_DEGREE=2147483647" },
        { "TOTAL_COIN=+7\nFIRST_PLAY=01\nTOTAL_COIN=8\n", "TOTAL_COIN=8 FIRST_PLAY=1" },
        { "FIRST_PLAY=1\r\nTOTAL_COIN=500\r\n\r\n", "TOTAL_COIN=500 FIRST_PLAY=1" },
        { "\uFEFFGAME_DEGREE=2\r\nTOTAL_COIN=900\r\n", "TOTAL_COIN=900 GAME_DEGREE=2" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsCopiedAsideAndItsGoodLinesRead(string damage, byte[] bytes, string goodValues)
    {
        var aside = PrefsPath + ".corrupt";
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new FileIntStore(PrefsPath, log);

        Assert.True(File.Exists(aside), $"{damage}: no copy at {aside}");
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Single also fails on a second line, so a file with several kinds of damage still has to
        // produce one warning.
        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Equal(goodValues, Render(store));

        // Nothing has been set, yet this save has to replace the damaged file with the values that
        // were read. Otherwise the next store would warn again.
        store.Save();
        // Clearing the sink here makes the later Empty check speak of the second store alone.
        lines.Clear();
        Assert.Equal(goodValues, Render(new FileIntStore(PrefsPath, log)));
        Assert.Empty(lines.Lines);
        // The second load and the save must leave the copy as it was, for it holds the only full
        // record of the damaged bytes.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The bare FIRST_PLAY line is the damage in each case and is not counted. The good lines after
    /// it give 0, 1 and 2, which covers the plural for none, the singular and the plural.
    /// </summary>
    [Theory]
    [InlineData("FIRST_PLAY\n", "0 values were read from it.")]
    [InlineData("FIRST_PLAY\nTOTAL_COIN=100\n", "1 value was read from it.")]
    [InlineData("FIRST_PLAY\nTOTAL_COIN=100\nGAME_DEGREE=1\n", "2 values were read from it.")]
    public void TheWarningOfADamagedFileCountsInWordsThatAgree(string text, string ending)
    {
        File.WriteAllText(PrefsPath, text);

        _ = new FileIntStore(PrefsPath, log);

        Assert.EndsWith(" and " + ending, Assert.Single(lines.Messages), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(WholeFiles))]
    public void WholeFileReadsWithoutWarning(string text, string values)
    {
        File.WriteAllText(PrefsPath, text);

        var store = new FileIntStore(PrefsPath, log);

        Assert.Equal(values, Render(store));
        Assert.Empty(lines.Lines);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void SavedValuesReadBackInANewStore()
    {
        var store = new FileIntStore(PrefsPath, log);
        store.SetInt("TOTAL_COIN", 500);
        store.Save();
        // The second save must replace the 500 already on disk, and the two ends of the int range
        // must survive being written and parsed.
        store.SetInt("TOTAL_COIN", int.MinValue);
        store.SetInt("GAME_DEGREE", 2);
        store.SetInt("FIRST_PLAY", int.MaxValue);
        store.Save();
        // Set after the last save, this value lives only in memory, so neither the file nor the
        // second store may show it.
        store.SetInt("CURR_EASY_LEVEL", 4);

        // The file lists its keys in sorted order, whatever order they were set in, and ends each
        // line with a bare newline. Render below gives the same values in the order of
        // FixtureKeys.
        Assert.Equal("FIRST_PLAY=2147483647\nGAME_DEGREE=2\nTOTAL_COIN=-2147483648\n", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        var reread = new FileIntStore(PrefsPath, log);
        Assert.Equal("TOTAL_COIN=-2147483648 FIRST_PLAY=2147483647 GAME_DEGREE=2", Render(reread));
        Assert.False(reread.HasKey("CURR_EASY_LEVEL"));
        // A missing key reads as 0, the same as a stored 0, so only HasKey can tell the two apart.
        Assert.Equal(0, reread.GetInt("CURR_EASY_LEVEL"));
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// An equals sign or a newline in a key would move the point where the line is split, and an
    /// empty key or one with a blank is treated as damage when read. Refusing them in SetInt keeps
    /// the store from writing a file it would later call damaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("TOTAL=COIN")]
    [InlineData("TOTAL\nCOIN")]
    [InlineData("TOTAL COIN")]
    public void KeysThatWouldBreakTheFileAreRefused(string key)
    {
        var store = new FileIntStore(PrefsPath, log);

        // Throws accepts the exact type only, so a class derived from ArgumentException would fail
        // here. HasKey, by contrast, must answer false for such a key without throwing.
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.False(store.HasKey(key));
    }

    [Fact]
    public void StoreInAFolderNotMadeYetStartsEmptyAndMakesItOnSave()
    {
        // Two folder levels are missing, so the save has to make the whole chain and not just the
        // last folder.
        var path = Path.Combine(folder.FullName, "equagrid", "data", "prefs");

        var store = new FileIntStore(path, log);
        Assert.Equal("", Render(store));
        // Building a store must leave the disk alone; the folder appears only with the first save.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        store.SetInt("TOTAL_COIN", 5);
        store.Save();

        Assert.Equal("TOTAL_COIN=5", Render(new FileIntStore(path, log)));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void FileThatCannotBeReadIsNeitherLostNorSavedOver()
    {
        var progress = Text("TOTAL_COIN=500\n");
        File.WriteAllBytes(PrefsPath, progress);
        // Declared outside the using block so that the file is free again before Save runs. The
        // unchanged bytes at the end then prove that the store itself held back, and not that the
        // other handle blocked the write.
        FileIntStore store;

        // Another program holds the file open for itself.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new FileIntStore(PrefsPath, log);
        }

        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("", Render(store));
        store.SetInt("TOTAL_COIN", 5);
        store.Save();
        // The refused save does not undo SetInt: the new value goes on serving this run from
        // memory.
        Assert.Equal(5, store.GetInt("TOTAL_COIN"));
        Assert.Equal(progress, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void DamagedFileThatCannotBeCopiedAsideIsNotSavedOver()
    {
        // A name so long that the copy's name is one no folder takes: the copy fails, as root too.
        var path = Path.Combine(folder.FullName, new string('p', 250));
        // The file name has 250 characters, and .corrupt adds 8, which makes 258 where common file
        // systems allow 255. The damaged file itself can therefore be written while its copy
        // cannot.
        var damaged = Text("TOTAL_COIN=500\nFIRST_PLAY\n");
        File.WriteAllBytes(path, damaged);

        var store = new FileIntStore(path, log);

        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("TOTAL_COIN=500", Render(store));
        // SaveFailure is set as soon as the store is built, before any save is tried, because the
        // store already knows it will not write over the only copy.
        Assert.Equal(store.FilePath, store.SaveFailure);
        store.SetInt("TOTAL_COIN", 5);
        store.Save();
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    public static TheoryData<string> SpecialStores => ["a named pipe", "a link to a device", "a folder", "a file over 1 MB"];

    [Theory]
    [MemberData(nameof(SpecialStores))]
    public void AStoreThatIsNoPlainFileIsNeitherReadNorSavedOver(string kind)
    {
        // Each kind is something a plain read or a replacing save would handle badly. The last is
        // an ordinary file, one byte past the size the store accepts.
        var path = kind switch
        {
            "a named pipe" => SpecialFiles.Fifo(folder.FullName),
            "a link to a device" => SpecialFiles.LinkTo(folder.FullName, "zero", "/dev/zero"),
            "a folder" => SpecialFiles.Folder(folder.FullName, "prefs"),
            _ => SpecialFiles.Large(folder.FullName, "prefs", FileIntStore.SizeLimit + 1),
        };

        // Opening a pipe that nobody writes to can block, and /dev/zero never ends, so the
        // constructor runs inside a helper that limits the wait.
        var store = SpecialFiles.WithinSeconds(() => new FileIntStore(path, log));
        store.SetInt("TOTAL_COIN", 5);
        store.Save();

        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("saving nothing over it", warning.Message, StringComparison.Ordinal);
        Assert.Equal(store.FilePath, store.SaveFailure);
        // LinkTarget is null for anything but a link. This line and the next show that a save put
        // no regular file in place of the link or the folder.
        Assert.Equal(kind == "a link to a device" ? "/dev/zero" : null, new FileInfo(path).LinkTarget);
        Assert.Equal(kind == "a folder", Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp"));
    }

    [Fact]
    public void LinksPlantedAtTheTemporaryAndCopyNamesRedirectNoWrite()
    {
        var victim = Path.Combine(folder.FullName, "victim");
        File.WriteAllText(victim, "untouched");
        var damaged = Text("TOTAL_COIN=500\nFIRST_PLAY\n");
        File.WriteAllBytes(PrefsPath, damaged);
        // Both names the store would use beside its file are taken by links to victim, so a write
        // that followed either of them would change the text checked below.
        SpecialFiles.LinkTo(folder.FullName, "prefs.tmp", victim);
        SpecialFiles.LinkTo(folder.FullName, "prefs.corrupt", victim);

        var store = new FileIntStore(PrefsPath, log);
        store.SetInt("TOTAL_COIN", 7);
        store.Save();

        Assert.Equal("untouched", File.ReadAllText(victim));
        // With .corrupt taken, the copy moves on to the next free name, .corrupt.1, and the
        // warning has to name the one really used.
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt.1"));
        Assert.Contains(PrefsPath + ".corrupt.1", Assert.Single(lines.Messages), StringComparison.Ordinal);
        Assert.Equal(victim, new FileInfo(PrefsPath + ".corrupt").LinkTarget);
        // Path.Exists follows links and victim still exists, so false here means that the link
        // itself is gone.
        Assert.False(Path.Exists(PrefsPath + ".tmp"));
        Assert.Equal("TOTAL_COIN=7\n", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void ADamagedStoreThatIsALinkIsSetAsideAsTheLinkAndWhatItLeadsToIsNeverCopied()
    {
        var target = Path.Combine(folder.FullName, "passwd");
        File.WriteAllText(target, "root:x:0:0:root:/root:/bin/bash\n");
        // The target's line has no equals sign, so the store finds damage when it reads through
        // the link.
        var stats = SpecialFiles.LinkTo(folder.FullName, "prefs.stats", target);

        var store = new FileIntStore(stats, log, "statistics");
        store.SetInt("SOLVES_EASY", 1);
        store.Save();

        // The link itself was moved to the .corrupt name. A copy of the contents would have been a
        // regular file with a null LinkTarget.
        Assert.Equal(target, new FileInfo(stats + ".corrupt").LinkTarget);
        Assert.Contains(stats + ".corrupt", Assert.Single(lines.Messages), StringComparison.Ordinal);
        Assert.Equal("root:x:0:0:root:/root:/bin/bash\n", File.ReadAllText(target));
        Assert.Null(new FileInfo(stats).LinkTarget);
        Assert.Equal("SOLVES_EASY=1\n", File.ReadAllText(stats));
        // The full listing rules out a leftover temporary file and a further copy of the target
        // under another name.
        Assert.Equal(["passwd", "prefs.stats", "prefs.stats.corrupt"], Directory.GetFileSystemEntries(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void EveryFileOfTheStoreIsMadeForItsOwnerAlone()
    {
        // The bad line makes the store write a .corrupt copy, and the wider mode set next shows
        // whether the copy or the saved file takes over the old file's permissions.
        File.WriteAllText(PrefsPath, "TOTAL_COIN=500\nFIRST_PLAY\n");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = new FileIntStore(PrefsPath, log);
        store.SetInt("TOTAL_COIN", 7);
        store.Save();
        store.Beside("stats", "statistics").Save();
        new WindowStateFile(WindowStateFile.BesideStore(PrefsPath), log).Save(new WindowState());

        string[] files = [PrefsPath, PrefsPath + ".corrupt", PrefsPath + ".stats", PrefsPath + ".window"];
        Assert.All(files, file => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file)));
    }

    /// <summary>A file at the size the store reads, and values that would take it past: the save leaves
    /// out values this run did not write, the last in key order first, so the next start reads it whole.</summary>
    [Fact]
    public void AStoreAtItsLimitNeverSavesMoreThanItReads()
    {
        var text = new StringBuilder("GAME_DEGREE=2\n");
        // Each line is 15 characters, all ASCII and so 15 bytes: NOTE_, seven digits, =1 and the
        // newline. The loop stops when one more would not fit, which leaves at most 14 bytes free.
        for (var n = 0; text.Length + 15 <= FileIntStore.SizeLimit; n++)
        {
            text.Append(CultureInfo.InvariantCulture, $"NOTE_{n:D7}=1\n");
        }

        File.WriteAllText(PrefsPath, text.ToString());
        var store = new FileIntStore(PrefsPath, log);
        // The two new lines take 22 and 13 bytes, 35 together, more than the 14 that can be free.
        // Some NOTE_ lines have to go, starting from the highest number, while TOTAL_COIN stays
        // although it sorts last, because this run wrote it.
        store.SetInt("TOTAL_COIN", int.MaxValue);
        store.SetInt("FIRST_PLAY", 1);
        store.Save();
        store.SetInt("TOTAL_COIN", int.MinValue);
        store.Save();

        // The lower bound keeps the store from dropping many more values than the new lines need.
        Assert.InRange(new FileInfo(PrefsPath).Length, FileIntStore.SizeLimit - 64, FileIntStore.SizeLimit);
        Assert.Contains("would be larger than 1 MB", Assert.Single(lines.Messages), StringComparison.Ordinal);
        lines.Clear();
        var reread = new FileIntStore(PrefsPath, log);
        Assert.Empty(lines.Lines);
        Assert.Equal("TOTAL_COIN=-2147483648 FIRST_PLAY=1 GAME_DEGREE=2", Render(reread));
        Assert.True(reread.HasKey("NOTE_0000000"));
    }

    [Fact]
    public void TemporaryFilesOfAKilledRunAreRemovedAndNoOthers()
    {
        // The names removed are the store's own name followed by .tmp, or by eight lower-case
        // hexadecimal digits and .tmp. The kept ones each miss that in one way: a word for the
        // digits, upper-case letters, or another file's name.
        string[] stale = ["prefs.tmp", "prefs.0123abcd.tmp"];
        string[] kept = ["prefs.notes.tmp", "prefs.0123ABCD.tmp", "other.0123abcd.tmp"];
        foreach (var name in stale.Concat(kept))
        {
            File.WriteAllText(Path.Combine(folder.FullName, name), "");
        }

        _ = new FileIntStore(PrefsPath, log);

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("its folder is a file")]
    [InlineData("a folder took its place")]
    public void SavesThatCannotWriteLogOneErrorLeaveNoTemporaryFileAndSayWhere(string obstacle)
    {
        var path = obstacle == "its folder is a file" ? SpecialFiles.UnderAFile(folder.FullName, "prefs") : PrefsPath;
        var store = new FileIntStore(path, log);
        // The folder is made after the store is built, so the constructor met nothing unusual and
        // the save is the first step to fail.
        if (obstacle == "a folder took its place")
        {
            Directory.CreateDirectory(path);
        }

        store.SetInt("TOTAL_COIN", 5);
        store.Save();
        store.SetInt("TOTAL_COIN", 6);
        store.Save();

        // Two saves failed, yet only the first may log, so that a lasting obstacle does not fill
        // the log.
        var error = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal(store.FilePath, store.SaveFailure);
        Assert.Equal(6, store.GetInt("TOTAL_COIN"));
        Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp", SearchOption.AllDirectories));

        if (obstacle == "a folder took its place")
        {
            // With the obstacle gone, a save without a new SetInt must still write the 6 held in
            // memory and clear SaveFailure. The other case has no such step, as its parent stays a
            // file.
            Directory.Delete(path);
            store.Save();
            Assert.Null(store.SaveFailure);
            Assert.Equal("TOTAL_COIN=6\n", File.ReadAllText(path));
        }
    }

    [Fact]
    public void TheSnapshotNeverReplacesADevice()
    {
        var link = SpecialFiles.LinkTo(folder.FullName, "ui.json", "/dev/null");

        Assert.False(UiSnapshot.TryWriteFile(link, "{}", out var problem));
        Assert.Contains("not a regular file", problem, StringComparison.Ordinal);
        // A write that renames a finished file into place would have turned the link into a
        // regular file. The plain path below shows that the refusal depends on the target.
        Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp"));

        var plain = Path.Combine(folder.FullName, "plain.json");
        Assert.True(UiSnapshot.TryWriteFile(plain, "{}", out _));
        Assert.Equal("{}", File.ReadAllText(plain));
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Keys outside FixtureKeys are left out silently, so tests that use others, such as
    /// NOTE_0000000, have to ask HasKey.
    /// </summary>
    private static string Render(IIntStore store) =>
        string.Join(" ", FixtureKeys.Where(store.HasKey).Select(key => $"{key}={store.GetInt(key)}"));
}
