using System.Runtime.InteropServices;

namespace Equagrid.Testing;

/// <summary>
/// The awkward things a player can name as a file, made inside a test's own temporary folder: a named
/// pipe, links to the system's devices (which the game may examine but must never open), a file too
/// large, a path whose folder is a file. No test opens or writes a system path itself.
/// </summary>
internal static class SpecialFiles
{
    public static string Fifo(string folder, string name = "fifo")
    {
        var path = Path.Combine(folder, name);
        if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0)
        {
            throw new IOException($"mkfifo {path} failed with error {Marshal.GetLastPInvokeError()}");
        }

        return path;
    }

    public static string LinkTo(string folder, string name, string target)
    {
        var path = Path.Combine(folder, name);
        File.CreateSymbolicLink(path, target);
        return path;
    }

    /// <summary>A second name for the file <paramref name="target"/>, in <paramref name="folder"/>.</summary>
    public static string HardLinkTo(string folder, string name, string target)
    {
        var path = Path.Combine(folder, name);
        if (Link(target, path) != 0)
        {
            throw new IOException($"link {target} {path} failed with error {Marshal.GetLastPInvokeError()}");
        }

        return path;
    }

    public static string Folder(string folder, string name) => Directory.CreateDirectory(Path.Combine(folder, name)).FullName;

    public static string Large(string folder, string name, int bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    /// <summary>A path inside a regular file, where no file can ever be made: as root every folder is
    /// writable, so this stands in for a folder without write access.</summary>
    public static string UnderAFile(string folder, string name)
    {
        var file = Path.Combine(folder, "plain-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, name);
    }

    /// <summary>Runs <paramref name="work"/> and fails the test if it does not end within seconds, so a
    /// hang is a failure rather than a stuck run.</summary>
    public static T WithinSeconds<T>(Func<T> work, int seconds = 10)
    {
        var task = Task.Run(work);
        return task.Wait(TimeSpan.FromSeconds(seconds)) ? task.Result : throw new TimeoutException($"still running after {seconds} s");
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
