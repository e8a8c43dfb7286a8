using System.Buffers.Binary;
using System.Text;
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Screens;

// Usage: IconPainter OUTPUT_FOLDER
// Writes hicolor/<n>x<n>/apps/equagrid.png (the freedesktop icon theme's layout), Equagrid.icns
// (macOS) and equagrid.ico (Windows), each size painted from the game's own icon shapes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconPainter OUTPUT_FOLDER");
    return 2;
}

var output = Directory.CreateDirectory(args[0]).FullName;
using var headless = new HeadlessHost(new DirectoryResources(output, "Data/"), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
GameIcon.Build(headless.Host);
var pngs = new Dictionary<int, byte[]>();
foreach (var side in new[] { 16, 32, 48, 64, 128, 256, 512, 1024 })
{
    using var png = new MemoryStream();
    PicturePainter.WritePng(png, PicturePainter.PaintRgba(headless.Host, side, side), side, side);
    pngs[side] = png.ToArray();
}

foreach (var side in new[] { 16, 32, 48, 64, 128, 256, 512 })
{
    var folder = Directory.CreateDirectory(Path.Combine(output, "hicolor", $"{side}x{side}", "apps")).FullName;
    File.WriteAllBytes(Path.Combine(folder, "equagrid.png"), pngs[side]);
}

File.WriteAllBytes(Path.Combine(output, "Equagrid.icns"), IconFiles.Icns(pngs));
File.WriteAllBytes(Path.Combine(output, "equagrid.ico"), IconFiles.Ico(pngs));
Console.WriteLine($"icons written to {output}");
return 0;

/// <summary>The two icon containers, each a list of PNG pictures behind a small directory.</summary>
internal static class IconFiles
{
    /// <summary>Apple's icon family: "icns", its length, then each picture as a type, a length and the PNG
    /// (all lengths big-endian and counting their own eight bytes).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        (string Type, int Side)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
            ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
        ];
        using var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes("icns"));
        WriteBigEndian(file, 8 + entries.Sum(e => 8 + pngs[e.Side].Length));
        foreach (var (type, side) in entries)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            WriteBigEndian(file, 8 + pngs[side].Length);
            file.Write(pngs[side]);
        }

        return file.ToArray();
    }

    /// <summary>A Windows icon: a directory of PNG pictures, one entry of sixteen bytes each (a side of
    /// 256 is written as 0), little-endian.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int[] sides = [16, 32, 48, 64, 128, 256];
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)sides.Length);
        var offset = 6 + (16 * sides.Length);
        foreach (var side in sides)
        {
            writer.Write((byte)(side % 256));
            writer.Write((byte)(side % 256));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(pngs[side].Length);
            writer.Write(offset);
            offset += pngs[side].Length;
        }

        foreach (var side in sides)
        {
            writer.Write(pngs[side]);
        }

        writer.Flush();
        return file.ToArray();
    }

    private static void WriteBigEndian(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        stream.Write(bytes);
    }
}
