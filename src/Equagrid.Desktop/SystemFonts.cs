using System.Runtime.InteropServices;

namespace Equagrid.Desktop;

/// <summary>
/// Where the usual bold sans-serif fonts live on each desktop system. DejaVu Sans Bold comes first
/// everywhere, since the game's text metrics are measured on it; then each system's own bold sans
/// fonts, in the user's font folder before the system's.
/// </summary>
public static class SystemFonts
{
    public const string DebianDejaVuSansBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The files tried on Windows, in each of its font folders.</summary>
    public static readonly IReadOnlyList<string> WindowsFiles = ["DejaVuSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "verdanab.ttf", "tahomabd.ttf"];

    /// <summary>The files tried on macOS, in each of its font folders.</summary>
    public static readonly IReadOnlyList<string> MacFiles = ["DejaVuSans-Bold.ttf", "Arial Bold.ttf", "Verdana Bold.ttf", "Tahoma Bold.ttf", "Trebuchet MS Bold.ttf"];

    /// <summary>The candidates on this machine, best first.</summary>
    public static IReadOnlyList<string> Candidates()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Candidates(OSPlatform.Windows, [Path.Combine(local, "Microsoft", "Windows", "Fonts"), Environment.GetFolderPath(Environment.SpecialFolder.Fonts)]);
        }

        return OperatingSystem.IsMacOS()
            ? Candidates(OSPlatform.OSX, [Path.Combine(home, "Library", "Fonts"), "/Library/Fonts", "/System/Library/Fonts/Supplemental", "/System/Library/Fonts"])
            : Candidates(OSPlatform.Linux, [Path.Combine(home, ".local", "share", "fonts")]);
    }

    /// <summary>The candidates of <paramref name="platform"/> with its font folders, the user's first:
    /// every file name in every folder, by file name first. Linux's places are fixed, after the user's.</summary>
    public static IReadOnlyList<string> Candidates(OSPlatform platform, IReadOnlyList<string> folders)
    {
        if (platform == OSPlatform.Windows || platform == OSPlatform.OSX)
        {
            var files = platform == OSPlatform.Windows ? WindowsFiles : MacFiles;
            return [.. files.SelectMany(file => folders.Select(folder => Path.Combine(folder, file)))];
        }

        return
        [
            .. folders.Select(folder => Path.Combine(folder, "DejaVuSans-Bold.ttf")),
            DebianDejaVuSansBold,
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
            "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        ];
    }

    /// <summary>The first candidate that exists, or null.</summary>
    public static string? Find() => Find(Candidates());

    public static string? Find(IReadOnlyList<string> candidates) => candidates.FirstOrDefault(File.Exists);
}
