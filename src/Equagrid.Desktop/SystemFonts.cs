namespace Equagrid.Desktop;

/// <summary>Where the usual bold sans-serif fonts live on each desktop system.</summary>
public static class SystemFonts
{
    public const string DebianDejaVuSansBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static IReadOnlyList<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return [.. new[] { "DejaVuSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "verdanab.ttf", "tahomabd.ttf" }.Select(f => Path.Combine(fonts, f))];
        }

        if (OperatingSystem.IsMacOS())
        {
            return
            [
                "/Library/Fonts/DejaVuSans-Bold.ttf",
                "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
                "/Library/Fonts/Arial Bold.ttf",
                "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
                "/System/Library/Fonts/Supplemental/Tahoma Bold.ttf",
            ];
        }

        return
        [
            DebianDejaVuSansBold,
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
            "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        ];
    }

    /// <summary>The first candidate that exists, or null.</summary>
    public static string? Find() => Candidates().FirstOrDefault(File.Exists);
}
