namespace Equagrid.Engine;

/// <summary>
/// The log file a player names: every line, flushed as it is written. When a write fails (the disk
/// fills, or the path names something that takes no writes) the log leaves the file out and says so on
/// its other outputs; the lines the file still holds are then lost, and closing it throws nothing.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter writer;

    public LogFile(Stream stream)
    {
        writer = new StreamWriter(stream);
        Sink = new TextLogSink(writer);
    }

    public ILogSink Sink { get; }

    /// <summary>Creates or empties the file at <paramref name="path"/>.</summary>
    public static LogFile Open(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The failed write that left these lines behind was reported when it happened.
        }
    }
}
