using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Equagrid.WindowTests;

/// <summary>
/// The built game running in a real window, driven as a player would: read the automation snapshot to
/// find an object, click it with xdotool. Waiting is polling the snapshot file up to a deadline, since
/// the game runs on its own clock in its own process.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly StringBuilder log = new();
    private readonly string snapshotPath;

    private GameWindow(Process process, string snapshotPath)
    {
        this.process = process;
        this.snapshotPath = snapshotPath;
        process.ErrorDataReceived += (_, e) =>
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>How to start the built program, its output and errors read by the caller.</summary>
    public static ProcessStartInfo ProgramStart()
    {
        var game = typeof(GameWindow).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameAssembly").Value!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        return start;
    }

    public static GameWindow Start(string snapshotPath, params string[] args)
    {
        var start = ProgramStart();
        start.ArgumentList.Add("--ui-snapshot");
        start.ArgumentList.Add(snapshotPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new GameWindow(Process.Start(start)!, snapshotPath);
    }

    /// <summary>The first snapshot that satisfies <paramref name="condition"/>.</summary>
    public JsonElement WaitForSnapshot(Func<JsonElement, bool> condition, string what)
    {
        JsonElement? match = null;
        WaitUntil(() => (match = ReadSnapshot()) is { } snapshot && condition(snapshot), "a snapshot with " + what);
        return match!.Value;
    }

    /// <summary>Waits for the game to write <paramref name="line"/> to its log, for what no snapshot shows,
    /// such as an ad that has finished loading.</summary>
    public void WaitForLogLine(string line)
    {
        WaitUntil(
            () =>
            {
                lock (log)
                {
                    return log.ToString().Split('\n').Any(l => l.TrimEnd('\r') == line);
                }
            },
            $"the log line \"{line}\"");
    }

    /// <summary>The snapshot the game wrote last.</summary>
    public JsonElement LastSnapshot() => ReadSnapshot() ?? throw new InvalidOperationException($"no snapshot readable at {snapshotPath}");

    /// <summary>The lines of the game's log so far that start with <paramref name="start"/>.</summary>
    public string[] LogLinesStartingWith(string start)
    {
        lock (log)
        {
            return [.. log.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(start, StringComparison.Ordinal))];
        }
    }

    /// <summary>Waits for a log line that starts with <paramref name="start"/>.</summary>
    public void WaitForLogLineStartingWith(string start) => WaitUntil(() => LogLinesStartingWith(start).Length > 0, $"a log line starting \"{start}\"");

    /// <summary>Sends the game a signal by name, as the system or a terminal would ("TERM", "INT").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The game's exit code once it has ended by itself, within the deadline.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Deadline), $"the game did not end within {Deadline.TotalSeconds} s");
        process.WaitForExit();
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    private void WaitUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Deadline && !process.HasExited)
        {
            if (done())
            {
                return;
            }

            Thread.Sleep(50);
        }

        lock (log)
        {
            throw new TimeoutException($"{what}: not seen within {Deadline.TotalSeconds} s (game exited: {process.HasExited}); its log:\n{log}");
        }
    }

    /// <summary>Clicks window pixel (x, y) with a press and release sent back to back.</summary>
    public void Click(int x, int y)
    {
        var window = Xdotool("search", "--all", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Equagrid$").Split('\n')[0];
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>Clicks the centre of an object's rectangle, as a player would.</summary>
    public void Click(JsonElement o) =>
        Click(o.GetProperty("x").GetInt32() + (o.GetProperty("w").GetInt32() / 2), o.GetProperty("y").GetInt32() + (o.GetProperty("h").GetInt32() / 2));

    /// <summary>Waits until the object <paramref name="name"/> is shown, then clicks it.</summary>
    public void Click(string name) => Click(Object(WaitForSnapshot(s => Shows(s, name), name), name));

    public static bool Shows(JsonElement snapshot, string name) => Object(snapshot, name).ValueKind == JsonValueKind.Object;

    public static string Text(JsonElement snapshot, string name) =>
        Object(snapshot, name) is { ValueKind: JsonValueKind.Object } o ? o.GetProperty("text").GetString()! : "";

    /// <summary>An object's colour as "r,g,b,a", or "absent" when it is not shown.</summary>
    public static string Color(JsonElement snapshot, string name) =>
        Object(snapshot, name) is { ValueKind: JsonValueKind.Object } o ? string.Join(',', o.GetProperty("color").EnumerateArray().Select(c => c.GetInt32())) : "absent";

    public static JsonElement Object(JsonElement snapshot, string name) =>
        snapshot.GetProperty("objects").EnumerateArray().FirstOrDefault(o => o.GetProperty("name").GetString() == name);

    private JsonElement? ReadSnapshot()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(snapshotPath));
            return document.RootElement.Clone();
        }
        catch (IOException)
        {
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        var error = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0 || (output.Length == 0 && args[0] == "search"))
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({tool.ExitCode}): {error}");
        }

        return output.Trim();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }
}
