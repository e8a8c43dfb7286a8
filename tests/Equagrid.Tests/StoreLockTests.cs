/*
 * Checks who may hold a store's lock, what its file looks like, and which obstacles make taking it
 * fail. StoreLock.Take returns a holder to dispose, or null with an outcome and a problem text,
 * and the tests read all three. Each test locks a "prefs" path in a temporary folder of its own,
 * and no store is ever opened there.
 */
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>The store's lock: one holder at a time, let go when its holder is done, made for its owner
/// alone, and never taken through a link or on something that is no file. A lock held in this process
/// keeps out a second take here too, as it keeps out another process.</summary>
public sealed class StoreLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Prefs => Path.Combine(folder, "prefs");

    [Fact]
    public void OneHolderAtATimeAndTheLockGoesWithItsHolder()
    {
        using (var first = StoreLock.Take(Prefs, out var outcome, out _))
        {
            Assert.Equal(StoreLockOutcome.Taken, outcome);
            Assert.NotNull(first);
            Assert.Null(StoreLock.Take(Prefs, out var second, out var problem));
            Assert.Equal(StoreLockOutcome.InUse, second);
            // Being in use is an ordinary outcome, so it comes without a problem text.
            Assert.Equal("", problem);
            // The "." segment spells the same path differently, so the lock must follow the file
            // and not the string.
            Assert.Null(StoreLock.Take(Path.Combine(folder, ".", "prefs"), out var spelledOtherwise, out _));
            Assert.Equal(StoreLockOutcome.InUse, spelledOtherwise);
        }

        // The first holder was disposed at the end of its using block, which frees the lock for
        // this take.
        using var again = StoreLock.Take(Prefs, out var afterwards, out _);
        Assert.Equal(StoreLockOutcome.Taken, afterwards);
        Assert.False(File.Exists(Prefs), "the lock made a store");
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheLocksFileIsMadeForItsOwnerAloneInAFolderMadeForIt()
    {
        // None of these three folders exists yet, so Take has to create them.
        var prefs = Path.Combine(folder, "not", "made", "yet", "prefs");

        using var held = StoreLock.Take(prefs, out var outcome, out _);

        Assert.Equal(StoreLockOutcome.Taken, outcome);
        // Compared for equality, so any group, other or execute bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreLock.PathOf(prefs)));
        Assert.Equal(0, new FileInfo(StoreLock.PathOf(prefs)).Length);
    }

    /// <summary>
    /// The last column is how the problem text must begin; the final row stops at the bracket
    /// because the detail after it is not checked.
    /// </summary>
    public static TheoryData<string, StoreLockOutcome, string> Obstacles => new()
    {
        { "a link to a file", StoreLockOutcome.NotAFileOfItsOwn, "is a link" },
        { "a link to nothing", StoreLockOutcome.NotAFileOfItsOwn, "is a link" },
        { "a folder", StoreLockOutcome.NotAFileOfItsOwn, "is a folder" },
        { "a named pipe", StoreLockOutcome.NotAFileOfItsOwn, "is not a regular file (a device, a pipe or a socket)" },
        { "a folder that is a file", StoreLockOutcome.CannotBeTaken, "cannot be made (" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void NoLockIsTakenThroughALinkOrOnWhatIsNoFileOfItsOwn(string obstacle, StoreLockOutcome expected, string reason)
    {
        var target = Path.Combine(folder, "elsewhere");
        var prefs = Prefs;
        switch (obstacle)
        {
            case "a link to a file":
                File.WriteAllText(target, "kept\n");
                SpecialFiles.LinkTo(folder, "prefs.lock", target);
                break;
            case "a link to nothing":
                // The target is never written, so the link dangles, and a take that followed it
                // would create the target.
                SpecialFiles.LinkTo(folder, "prefs.lock", target);
                break;
            case "a folder":
                SpecialFiles.Folder(folder, "prefs.lock");
                break;
            case "a named pipe":
                SpecialFiles.Fifo(folder, "prefs.lock");
                break;
            default:
                // The path's parent is a regular file, so no folder can be made there, which gives
                // CannotBeTaken instead of NotAFileOfItsOwn.
                prefs = SpecialFiles.UnderAFile(folder, "prefs");
                break;
        }

        // Opening a named pipe can block until its other end is opened, so the first take runs
        // under a time limit; the second collects the outcome and the text.
        Assert.Null(SpecialFiles.WithinSeconds(() => StoreLock.Take(prefs, out _, out _)));
        StoreLock.Take(prefs, out var outcome, out var problem);

        Assert.Equal(expected, outcome);
        Assert.StartsWith(reason, problem, StringComparison.Ordinal);
        // The link's target must still read "kept" where it existed, and must not have appeared in
        // the other cases.
        Assert.Equal(obstacle == "a link to a file" ? "kept\n" : null, File.Exists(target) ? File.ReadAllText(target) : null);
    }
}
