using System.Buffers;
using System.Runtime.InteropServices;

namespace Equagrid.Desktop;

/// <summary>
/// A font file's bytes at an address that does not move, where the rasteriser reads them through a
/// pointer for as long as the font is in use: the built-in font where the program's image holds it,
/// so it is never copied, or a file's bytes pinned where they were read.
/// </summary>
internal sealed unsafe class FontBytes : MemoryManager<byte>
{
    private readonly byte* start;
    private readonly int length;
    private GCHandle pin;

    private FontBytes(byte* start, int length, GCHandle pin)
    {
        this.start = start;
        this.length = length;
        this.pin = pin;
    }

    /// <summary>The first byte; valid until this is disposed.</summary>
    public byte* Pointer => start;

    /// <summary>A file's bytes, pinned until this is disposed.</summary>
    public static FontBytes Pinned(byte[] bytes)
    {
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        return new FontBytes((byte*)handle.AddrOfPinnedObject(), bytes.Length, handle);
    }

    /// <summary>Bytes that stay where they are for the life of the process, such as a resource of a
    /// loaded assembly, which is never unloaded.</summary>
    public static FontBytes Resident(byte* start, int length) => new(start, length, default);

    public override Span<byte> GetSpan() => new(start, length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(start + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (pin.IsAllocated)
        {
            pin.Free();
        }
    }
}
