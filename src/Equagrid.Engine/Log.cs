using Equagrid.Puzzle;

namespace Equagrid.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives debug log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The debug log: information, warning and error lines, handed to every sink in turn.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A message may quote outside text (a file's line, a path), so its control characters are
    /// escaped. A sink that cannot be written (a log file whose disk is full) is left out from then on,
    /// and the others say so.</summary>
    private void Write(LogLevel level, string message)
    {
        var line = OutsideText.Escape(message);
        List<Exception>? failures = null;
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(level, line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                sinks.RemoveAt(i--);
                (failures ??= []).Add(e);
            }
        }

        if (failures is null)
        {
            return;
        }

        foreach (var failure in failures)
        {
            Error($"A log output cannot be written ({failure.Message}); the log goes on without it.");
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to a text writer (standard error, or a log file), one per line, flushed;
/// lines below <paramref name="minimum"/> are left out.</summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        lock (gate)
        {
            writer.Write(Log.Prefix(level));
            writer.WriteLine(message);
            writer.Flush();
        }
    }
}
