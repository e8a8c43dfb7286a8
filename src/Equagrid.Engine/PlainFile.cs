using System.Runtime.InteropServices;
using System.Text;

namespace Equagrid.Engine;

/// <summary>What a path names, links followed.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,

    /// <summary>A device, a named pipe or a socket: nothing to read whole or to replace.</summary>
    Special,

    /// <summary>Something is there, but the system would not say what (a link loop, say).</summary>
    Unknown,
}

/// <summary>
/// Which file a path names, links and hard links seen through: the device and file number of the file
/// (on Windows its volume and file index), or, for a file that is not there yet, those of the folder
/// it would be made in with its name there. Two paths name one file when their identities are equal.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Node, string? NameInFolder);

/// <summary>
/// The files a player names or the game keeps: only regular files are read, and never past a size
/// limit, so a pipe, a device or an endless file can neither hang the game nor fill its memory. A file
/// is replaced whole through a temporary file created new beside it under a name of its own, so a
/// link planted at a temporary name cannot redirect the write, and only ever over a regular file.
/// </summary>
public static partial class PlainFile
{
    public const int Megabyte = 1 << 20;

    private const string TemporarySuffix = ".tmp";
    public const int TemporaryTagLength = 8;

    public static PathKind KindOf(string path)
    {
        if (path.Length == 0)
        {
            return PathKind.Missing;
        }

        if (OperatingSystem.IsWindows())
        {
            return WindowsKindOf(Path.GetFullPath(path));
        }

        return UnixKindOf(path);
    }

    /// <summary>How a message says what is wrong with a path of this kind, after the path.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "does not exist",
        PathKind.Folder => "is a folder",
        PathKind.Special => "is not a regular file (a device, a pipe or a socket)",
        PathKind.Unknown => "cannot be examined",
        _ => "is a file",
    };

    /// <summary>The identity of the file <paramref name="path"/> names, or of the file that a write to it
    /// would make: a link that leads nowhere yet stands for the file at its end.</summary>
    public static FileIdentity IdentityOf(string path)
    {
        var full = Path.GetFullPath(path);
        if (Identify(full) is { } existing)
        {
            return existing;
        }

        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
            {
                full = target.FullName;
            }
        }
        catch (IOException)
        {
            // A loop of links: the path stands for itself.
        }

        var name = Path.GetFileName(full);
        var caseBlind = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        if (caseBlind)
        {
            name = name.ToUpperInvariant();
        }

        return Identify(FolderOf(full)) is { } inFolder
            ? inFolder with { NameInFolder = name }
            : new FileIdentity(0, 0, caseBlind ? full.ToUpperInvariant() : full);
    }

    /// <summary>The whole of a regular file of at most <paramref name="limit"/> bytes, or null with the
    /// reason, worded to follow the path in a message ("is a folder", "is larger than 1 MB").</summary>
    public static byte[]? Read(string path, int limit, out string problem)
    {
        var kind = KindOf(path);
        if (kind != PathKind.File)
        {
            problem = Describe(kind);
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.Length > limit)
            {
                problem = TooLarge(limit);
                return null;
            }

            // The length is read again as the bytes come: a file that grows meanwhile still stops at the limit.
            var buffer = new byte[Math.Min(limit + 1L, stream.Length + 1)];
            var filled = 0;
            int read;
            while ((read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                filled += read;
                if (filled == buffer.Length)
                {
                    if (filled > limit)
                    {
                        problem = TooLarge(limit);
                        return null;
                    }

                    Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
                }
            }

            problem = "";
            return buffer.AsSpan(0, filled).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The lines of a text file of KEY=value lines, as the game's stores and the window settings
    /// are kept: UTF-8 (bytes that are not decode to U+FFFD, which no key or value holds, so they cost only
    /// their own lines), a byte order mark at the start read past (a file saved by Windows Notepad has
    /// one), and a carriage return at a line's end dropped (a file edited on Windows ends its lines so).</summary>
    public static IEnumerable<string> TextLines(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsSpan(Utf8ByteOrderMark.Length) : bytes);
        return text.Split('\n').Select(line => line.EndsWith('\r') ? line[..^1] : line);
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Why <paramref name="path"/> cannot be replaced with a new file, or null when it can: it
    /// names no folder, device or pipe, its folder exists, and a file can be made there.</summary>
    public static string? ReplaceProblem(string path)
    {
        if (path.Length == 0)
        {
            return "the path is empty";
        }

        var kind = KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.File))
        {
            return $"\"{path}\" {Describe(kind)}";
        }

        var folder = FolderOf(path);
        var folderKind = KindOf(folder);
        if (folderKind != PathKind.Folder)
        {
            return folderKind == PathKind.Missing ? $"the folder of \"{path}\" does not exist" : $"\"{folder}\" {Describe(folderKind)}, not a folder";
        }

        var probe = TemporaryName(path);
        try
        {
            CreateNew(probe).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no new file can be made in \"{folder}\"";
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a new temporary file beside it,
    /// flushed to the disk when <paramref name="durable"/>, then renamed over it, so the path always holds
    /// a whole version, and the folder flushed after. Throws an <see cref="IOException"/> naming the
    /// reason, and leaves no temporary file.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        var temporary = WriteTemporary(path, bytes, durable);
        try
        {
            MoveOver(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        if (durable)
        {
            FlushFolderOf(path);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/>,
    /// flushed to the disk when <paramref name="durable"/>, and returns its path; on a failure it leaves none.</summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        var temporary = TemporaryName(path);
        try
        {
            using var stream = CreateNew(temporary);
            stream.Write(bytes);
            if (durable)
            {
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        return temporary;
    }

    /// <summary>Renames <paramref name="temporary"/> over <paramref name="path"/>, which must name a
    /// regular file or nothing: the rename replaces whatever the path names, so this is checked last.</summary>
    public static void MoveOver(string temporary, string path)
    {
        var kind = KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.File))
        {
            throw new IOException($"\"{path}\" {Describe(kind)}");
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Flushes the folder that holds <paramref name="path"/> to the disk, so the renames made in
    /// it outlast a power cut (on Linux and macOS; Windows keeps a rename with the file system's journal).</summary>
    public static void FlushFolderOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var folder = Unix.Open(FolderOf(path), 0);
            if (folder >= 0)
            {
                _ = Unix.Sync(folder);
                _ = Unix.Close(folder);
            }
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without these calls: the renames stand, only not yet surely on the disk.
        }
    }

    /// <summary>
    /// Sets the file at <paramref name="path"/> aside under the first free one of <paramref name="aside"/>,
    /// "aside.1", "aside.2" and on, and returns that path: a copy of <paramref name="bytes"/>, what was read
    /// from it; or, when the path is a link, the link itself, moved, so that whatever it leads to is never
    /// copied where another may read it. It never opens an existing file or link under the new name.
    /// </summary>
    public static string SetAside(string path, string aside, ReadOnlySpan<byte> bytes)
    {
        return new FileInfo(path).LinkTarget is null ? WriteNew(aside, bytes) : MoveAside(path, aside);
    }

    /// <summary>Moves the file or link at <paramref name="path"/> to the first free one of <paramref name="aside"/>,
    /// "aside.1", "aside.2" and on, and returns that path; a link moves as the link, never what it leads to.</summary>
    public static string MoveAside(string path, string aside)
    {
        for (var n = 0; ; n++)
        {
            var candidate = FreeName(aside, n);
            try
            {
                // A move that would replace something refuses, and a link moves as the link, not its target.
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (n < FreeNames - 1 && Path.Exists(candidate))
            {
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a file that did not exist, the first free one of
    /// <paramref name="path"/>, "path.1", "path.2" and on, and returns its path. It never opens an
    /// existing file or link.</summary>
    public static string WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        for (var n = 0; ; n++)
        {
            var candidate = FreeName(path, n);
            FileStream stream;
            try
            {
                stream = CreateNew(candidate);
            }
            catch (IOException) when (n < FreeNames - 1)
            {
                continue;
            }

            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                return candidate;
            }
            catch
            {
                TryDelete(candidate);
                throw;
            }
        }
    }

    /// <summary>Removes the temporary files of <paramref name="path"/> that a run ended before renaming,
    /// and the single one that earlier versions of the game kept; with <paramref name="beside"/>, also
    /// those of the files beside it, "path.NAME", whose NAME it takes.</summary>
    public static void RemoveStaleTemporaries(string path, Func<string, bool>? beside = null)
    {
        var folder = FolderOf(path);
        var name = Path.GetFileName(path);
        if (name.Length == 0 || KindOf(folder) != PathKind.Folder)
        {
            return;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*" + TemporarySuffix))
            {
                var tag = Path.GetFileName(file)[(name.Length + 1)..^TemporarySuffix.Length];
                var dot = tag.LastIndexOf('.');
                if (tag.Length == 0 || IsTemporaryTag(tag) || (beside is not null && dot > 0 && beside(tag[..dot]) && IsTemporaryTag(tag[(dot + 1)..])))
                {
                    TryDelete(file);
                }
            }

            TryDelete(Path.Combine(folder, name + TemporarySuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its files; the saves then show whether it can be written.
        }
    }

    /// <summary>How many names <see cref="WriteNew"/> and <see cref="SetAside"/> try before they give up.</summary>
    private const int FreeNames = 100;

    private static string FreeName(string path, int n) => n == 0 ? path : path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A new file for writing, for its owner alone to read and write (0600 on Linux and macOS):
    /// the game's files hold the player's progress, and one may be made as root.</summary>
    internal static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return new FileStream(path, options);
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetPathRoot(Path.GetFullPath(path))!;

    /// <summary>The temporary file of <paramref name="path"/> with the tag <paramref name="tag"/>.</summary>
    public static string TemporaryName(string path, string tag) => path + "." + tag + TemporarySuffix;

    /// <summary>The tag of a temporary file of <paramref name="path"/>, as <see cref="TemporaryName(string, string)"/> made it.</summary>
    public static string TemporaryTag(string path, string temporary) => temporary[(path.Length + 1)..^TemporarySuffix.Length];

    public static bool IsTemporaryTag(string tag) => tag.Length == TemporaryTagLength && tag.All(char.IsAsciiHexDigitLower);

    private static string TemporaryName(string path) => TemporaryName(path, Random.Shared.GetHexString(TemporaryTagLength, lowercase: true));

    private static string TooLarge(int limit) =>
        limit >= Megabyte ? $"is larger than {limit / Megabyte} MB" : $"is larger than {limit} bytes";

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a file that cannot be removed.
        }
    }

    private static PathKind WindowsKindOf(string fullPath)
    {
        // Devices, pipes and consoles live in the device namespace, and old device names reach it from any folder.
        if (fullPath.StartsWith(@"\\.\", StringComparison.Ordinal) || WindowsDeviceName().IsMatch(Path.GetFileName(fullPath)))
        {
            return PathKind.Special;
        }

        return Directory.Exists(fullPath) ? PathKind.Folder : File.Exists(fullPath) ? PathKind.File : PathKind.Missing;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^(CON|PRN|AUX|NUL|COM[0-9]|LPT[0-9]|CONIN\$|CONOUT\$)(\..*)?$", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex WindowsDeviceName();

    private static PathKind UnixKindOf(string path)
    {
        Status status;
        try
        {
            status = OperatingSystem.IsMacOS() ? Darwin.Stat(path) : Linux.Stat(path);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without these calls: the runtime's own view, which knows folders and files only.
            return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.File : PathKind.Missing;
        }

        if (status.Mode < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchEntry or NotAFolder ? PathKind.Missing : PathKind.Unknown;
        }

        return (status.Mode & TypeMask) switch
        {
            RegularType => PathKind.File,
            FolderType => PathKind.Folder,
            _ => PathKind.Special,
        };
    }

    /// <summary>The identity of what the full path names, links followed; null when nothing is there
    /// or the system will not say.</summary>
    private static FileIdentity? Identify(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            return Windows.Identify(full);
        }

        try
        {
            var status = OperatingSystem.IsMacOS() ? Darwin.Stat(full) : Linux.Stat(full);
            return status.Mode < 0 ? null : new FileIdentity(status.Device, status.Node, null);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>What the C library says of a path: its mode (negative when the call failed, with the
    /// error in the last P/Invoke error), its device and its file number.</summary>
    private readonly record struct Status(int Mode, ulong Device, ulong Node);

    /// <summary>The C library's calls that flush a folder (open it for reading, fsync, close) and lock
    /// a file (<see cref="StoreLock"/>). open is called without O_CREAT, which takes no third argument.</summary>
    internal static class Unix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int descriptor, int operation);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Sync(int descriptor);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int descriptor);
    }

    /// <summary>statx, whose record is laid out alike on every Linux processor.</summary>
    private static class Linux
    {
        private const int CurrentFolder = -100;
        private const uint TypeAndNodeFields = 0x1 | 0x100;
        private const int ModeOffset = 28;
        private const int NodeOffset = 32;
        private const int DeviceMajorOffset = 136;
        private const int DeviceMinorOffset = 140;

        public static Status Stat(string path)
        {
            var record = new byte[256];
            if (Statx(CurrentFolder, path, 0, TypeAndNodeFields, record) != 0)
            {
                return new Status(-1, 0, 0);
            }

            var device = ((ulong)BitConverter.ToUInt32(record, DeviceMajorOffset) << 32) | BitConverter.ToUInt32(record, DeviceMinorOffset);
            return new Status(BitConverter.ToUInt16(record, ModeOffset), device, BitConverter.ToUInt64(record, NodeOffset));
        }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
    }

    /// <summary>stat with 64-bit inode numbers, whose mode follows a 32-bit device number on every Mac,
    /// and whose file number follows the mode and the link count.</summary>
    private static class Darwin
    {
        private const int ModeOffset = 4;
        private const int NodeOffset = 8;

        public static Status Stat(string path)
        {
            var record = new byte[256];
            var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatX64(path, record) : StatArm64(path, record);
            return result == 0
                ? new Status(BitConverter.ToUInt16(record, ModeOffset), BitConverter.ToUInt32(record, 0), BitConverter.ToUInt64(record, NodeOffset))
                : new Status(-1, 0, 0);
        }

        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        private static extern int StatArm64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        private static extern int StatX64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
    }

    /// <summary>A file's volume serial number and file index, from an open handle (a folder opens with
    /// backup semantics, which needs no privilege to read its attributes).</summary>
    private static class Windows
    {
        private const uint ReadAttributes = 0x80;
        private const uint ShareAll = 0x7;
        private const uint OpenExisting = 3;
        private const uint BackupSemantics = 0x02000000;
        private const int VolumeOffset = 28;
        private const int IndexHighOffset = 44;
        private const int IndexLowOffset = 48;

        public static FileIdentity? Identify(string full)
        {
            using var handle = CreateFile(full, ReadAttributes, ShareAll, 0, OpenExisting, BackupSemantics, 0);
            var record = new byte[52];
            if (handle.IsInvalid || !GetFileInformationByHandle(handle, record))
            {
                return null;
            }

            var index = ((ulong)BitConverter.ToUInt32(record, IndexHighOffset) << 32) | BitConverter.ToUInt32(record, IndexLowOffset);
            return new FileIdentity(BitConverter.ToUInt32(record, VolumeOffset), index, null);
        }

        [DllImport("kernel32", EntryPoint = "CreateFileW", SetLastError = true, CharSet = CharSet.Unicode)]
        private static extern Microsoft.Win32.SafeHandles.SafeFileHandle CreateFile(string path, uint access, uint share, nint security, uint disposition, uint flags, nint template);

        [DllImport("kernel32", SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static extern bool GetFileInformationByHandle(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] record);
    }
}
