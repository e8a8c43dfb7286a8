using System.Runtime.InteropServices;

namespace Equagrid.Engine;

/// <summary>What came of taking a store's lock.</summary>
public enum StoreLockOutcome
{
    Taken,

    /// <summary>Another running game holds it.</summary>
    InUse,

    /// <summary>A link, a folder, a pipe or a device stands where the lock's file belongs.</summary>
    NotAFileOfItsOwn,

    /// <summary>The lock's file cannot be made or opened (a read-only folder, say).</summary>
    CannotBeTaken,
}

/// <summary>
/// One game at a time plays on a store: the running game holds an exclusive lock on a file beside it,
/// "store.lock" (made for its owner alone, empty, and never followed where it is a link), which the
/// system lets go when the process ends however it ends, a kill included, so a lock is never left
/// behind. The file itself stays; only the lock on it counts. The lock is taken where a program
/// starts, not by the store, since one process may open a store more than once (the tests do).
/// </summary>
public sealed class StoreLock : IDisposable
{
    /// <summary>The name of the lock's file beside the store (<see cref="FileIntStore.PathBeside"/>).</summary>
    public const string Name = "lock";

    private readonly IDisposable held;

    private StoreLock(IDisposable held) => this.held = held;

    /// <summary>The lock's file beside the store at <paramref name="storePath"/>.</summary>
    public static string PathOf(string storePath) => FileIntStore.PathBeside(storePath, Name);

    /// <summary>Takes the lock of the store at <paramref name="storePath"/>, making its folder and the
    /// lock's file where they are missing; null with the outcome and, but for one in use, the reason,
    /// worded to follow the lock's path in a message.</summary>
    public static StoreLock? Take(string storePath, out StoreLockOutcome outcome, out string problem)
    {
        var path = PathOf(Path.GetFullPath(storePath));
        problem = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var kind = PlainFile.KindOf(path);
            var link = new FileInfo(path).LinkTarget is not null;
            if (link || kind is not (PathKind.Missing or PathKind.File))
            {
                outcome = StoreLockOutcome.NotAFileOfItsOwn;
                problem = link ? "is a link" : PlainFile.Describe(kind);
                return null;
            }

            IDisposable? held = OperatingSystem.IsWindows() ? TakeOnWindows(path, out outcome) : TakeOnUnix(path, out outcome, out problem);
            return held is null ? null : new StoreLock(held);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = StoreLockOutcome.CannotBeTaken;
            problem = "cannot be made (" + e.Message + ")";
            return null;
        }
    }

    public void Dispose() => held.Dispose();

    /// <summary>Windows keeps a file opened for no one else's use to its opener until the process ends.</summary>
    private static FileStream? TakeOnWindows(string path, out StoreLockOutcome outcome)
    {
        try
        {
            outcome = StoreLockOutcome.Taken;
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            outcome = StoreLockOutcome.InUse;
            return null;
        }
    }

    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    /// <summary>
    /// The file is made new (which never follows a link) where it is missing, then opened without
    /// following a link, and locked with flock, which holds for the open file as long as the process
    /// does and which the system drops when the process ends. The open is the C library's own, since
    /// the runtime's takes a lock of its own on files it opens, and follows links.
    /// </summary>
    private static Descriptor? TakeOnUnix(string path, out StoreLockOutcome outcome, out string problem)
    {
        problem = "";
        if (PlainFile.KindOf(path) == PathKind.Missing)
        {
            try
            {
                PlainFile.CreateNew(path).Dispose();
            }
            catch (IOException) when (Path.Exists(path))
            {
                // Another start made it meanwhile; whoever locks it first plays.
            }
        }

        var flags = OperatingSystem.IsMacOS()
            ? DarwinNoFollow | DarwinCloseOnExec | DarwinNonBlocking
            : (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? LinuxArmNoFollow : LinuxNoFollow) | LinuxCloseOnExec | LinuxNonBlocking;
        var descriptor = PlainFile.Unix.Open(path, flags);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            outcome = error == (OperatingSystem.IsMacOS() ? DarwinLinkLoop : LinuxLinkLoop) ? StoreLockOutcome.NotAFileOfItsOwn : StoreLockOutcome.CannotBeTaken;
            problem = outcome == StoreLockOutcome.NotAFileOfItsOwn ? "is a link" : "cannot be opened (" + Marshal.GetPInvokeErrorMessage(error) + ")";
            return null;
        }

        if (PlainFile.Unix.Flock(descriptor, ExclusiveLock | DoNotWait) == 0)
        {
            outcome = StoreLockOutcome.Taken;
            return new Descriptor(descriptor);
        }

        var lockError = Marshal.GetLastPInvokeError();
        _ = PlainFile.Unix.Close(descriptor);
        outcome = lockError == (OperatingSystem.IsMacOS() ? DarwinWouldBlock : LinuxWouldBlock) ? StoreLockOutcome.InUse : StoreLockOutcome.CannotBeTaken;
        problem = outcome == StoreLockOutcome.InUse ? "" : "cannot be locked (" + Marshal.GetPInvokeErrorMessage(lockError) + ")";
        return null;
    }

    // The C library's constants, which differ between Linux (and between its processors) and macOS.
    private const int LinuxNoFollow = 0x20000;
    private const int LinuxArmNoFollow = 0x8000;
    private const int LinuxCloseOnExec = 0x80000;
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxLinkLoop = 40;
    private const int LinuxWouldBlock = 11;
    private const int DarwinNoFollow = 0x100;
    private const int DarwinCloseOnExec = 0x1000000;
    private const int DarwinNonBlocking = 0x4;
    private const int DarwinLinkLoop = 62;
    private const int DarwinWouldBlock = 35;
    private const int ExclusiveLock = 2;
    private const int DoNotWait = 4;

    /// <summary>An open file of the C library's, closed (and its lock dropped) when disposed.</summary>
    private sealed class Descriptor(int descriptor) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (!closed)
            {
                closed = true;
                _ = PlainFile.Unix.Close(descriptor);
            }
        }
    }
}
