using Equagrid.Engine;

namespace Equagrid.StoreCrashWriter;

/// <summary>The log's warnings and errors on standard error, where the durability tests look for none.</summary>
internal sealed class WarningSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            Console.Error.WriteLine(Log.Prefix(level) + message);
        }
    }
}
