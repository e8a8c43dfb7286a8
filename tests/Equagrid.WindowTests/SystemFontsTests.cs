/*
 * Checks which bold font file the desktop code picks for Windows, macOS and Linux, whatever system
 * the tests run on. Each case lays files out in a temporary folder tree, asks
 * SystemFonts.Candidates for the paths to try on that platform, and hands them to Find, which must
 * return the expected path or null.
 */
using System.Runtime.InteropServices;
using Equagrid.Desktop;

namespace Equagrid.WindowTests;

public sealed class SystemFontsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("equagrid-fonts-").FullName;

    public static TheoryData<string, string[], string?> Machines => new()
    {
        // A font earlier in the list wins over a later one in the user's folder.
        { "Windows", ["user/verdanab.ttf", "system/arialbd.ttf", "system/segoeuib.ttf"], "system/arialbd.ttf" },
        { "Windows", ["system/tahomabd.ttf", "user/DejaVuSans-Bold.ttf", "system/DejaVuSans-Bold.ttf"], "user/DejaVuSans-Bold.ttf" },
        { "OSX", ["user/Tahoma Bold.ttf", "supplemental/Arial Bold.ttf"], "supplemental/Arial Bold.ttf" },
        { "OSX", ["user/Helvetica.ttc", "system/Verdana.ttf"], null },
        { "Linux", ["user/DejaVuSans-Bold.ttf"], "user/DejaVuSans-Bold.ttf" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_system_finds_its_usual_bold_sans_font_in_order(string platform, string[] present, string? expected)
    {
        foreach (var file in present)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            // Empty files will do, as the cases turn on which names exist and where, not on what a
            // font holds.
            File.WriteAllBytes(Path.Combine(root, file), []);
        }

        // The order is the order of search: the second Windows case has DejaVuSans-Bold.ttf in
        // both folders and expects the user's copy.
        string[] folders = platform == "Linux" ? ["user"] : platform == "Windows" ? ["user", "system"] : ["user", "library", "supplemental", "system"];
        var candidates = SystemFonts.Candidates(OSPlatform.Create(platform.ToUpperInvariant()), [.. folders.Select(f => Path.Combine(root, f))]);

        Assert.Equal(expected is null ? null : Path.Combine(root, expected), SystemFonts.Find(candidates));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
