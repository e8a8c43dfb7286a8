namespace Equagrid.Desktop;

/// <summary>
/// The font the game's texts are drawn in unless --font names another: DejaVu Sans Bold 2.37, from
/// Debian's fonts-dejavu-core, built into the program. The game's text metrics (<c>TextMetrics</c>,
/// which the layout, the automation snapshot and the level tool's screen-fit rule use) are this
/// font's, so every system draws the texts in the face they are measured for.
/// </summary>
public static class BuiltInFont
{
    public const string Name = "DejaVu Sans Bold";

    private const string ResourceName = "DejaVuSans-Bold.ttf";

    /// <summary>The font file, as Debian ships it.</summary>
    public static byte[] Bytes()
    {
        using var stream = Open();
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The font file where the program's image holds it, which the rasteriser reads without
    /// a copy; a copy only where the runtime gives the resource as a stream without an address.</summary>
    internal static unsafe FontBytes Resident()
    {
        using var stream = Open();
        return stream is UnmanagedMemoryStream { PositionPointer: var start } image && image.Length <= int.MaxValue
            ? FontBytes.Resident(start, (int)image.Length)
            : FontBytes.Pinned(Bytes());
    }

    private static Stream Open() =>
        typeof(BuiltInFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the program was built without its font {ResourceName}");
}
