using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Equagrid.WindowTests;

/// <summary>
/// The built game running in a real window, driven as a player would: read the automation snapshot to
/// find an object, click it with xdotool. Waiting is polling the snapshot file (or the log file, which
/// gets every line of the debug log) up to a deadline, since the game runs on its own clock in its own
/// process.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly StringBuilder errors = new();
    private readonly string snapshotPath;
    private readonly PrivateDisplay? display;

    private GameWindow(Process process, string snapshotPath, PrivateDisplay? display)
    {
        this.process = process;
        this.snapshotPath = snapshotPath;
        this.display = display;
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>Names a built program for the tests to start instead, such as the published release.</summary>
    public const string ProgramVariable = "EQUAGRID_GAME";

    /// <summary>How to start the game: the program <see cref="ProgramVariable"/> names, else the
    /// Equagrid.dll built beside the tests, through dotnet.</summary>
    public static ProcessStartInfo ProgramStart()
    {
        var start = Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } program
            ? new ProcessStartInfo(program)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                ArgumentList = { typeof(GameWindow).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameAssembly").Value! },
            };
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        return start;
    }

    public static GameWindow Start(string snapshotPath, params string[] args) => Start(null, ProgramStart(), snapshotPath, args);

    /// <summary>The game on <paramref name="display"/>, or on the display the tests run on when it is null.</summary>
    public static GameWindow Start(PrivateDisplay? display, string snapshotPath, params string[] args) => Start(display, ProgramStart(), snapshotPath, args);

    /// <summary>
    /// <paramref name="game"/> with SIGINT's default action restored, as a terminal starts it. Tests
    /// run as a background job of a shell inherit SIGINT ignored, and a program keeps an ignored
    /// SIGINT ignored (the .NET runtime does, as Unix programs do, so that a terminal's Ctrl+C leaves
    /// background jobs alone): the game would then never see it. <c>env</c> restores it and runs the
    /// game in its own process, so the window still belongs to the process started here.
    /// </summary>
    public static ProcessStartInfo Interruptible(ProcessStartInfo game)
    {
        var start = new ProcessStartInfo("env")
        {
            ArgumentList = { "--default-signal=INT", game.FileName },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in game.ArgumentList)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in game.Environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }

    /// <summary>The game started as <paramref name="start"/> says (<see cref="ProgramStart"/> with changes), on the tests' display.</summary>
    public static GameWindow Start(ProcessStartInfo start, string snapshotPath, params string[] args) => Start(null, start, snapshotPath, args);

    /// <summary>The game started as <paramref name="start"/> says, on <paramref name="display"/> (the tests' display when null).</summary>
    public static GameWindow Start(PrivateDisplay? display, ProcessStartInfo start, string snapshotPath, params string[] args)
    {
        start.ArgumentList.Add("--ui-snapshot");
        start.ArgumentList.Add(snapshotPath);
        start.ArgumentList.Add("--log");
        start.ArgumentList.Add(LogPath(snapshotPath));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        display?.Use(start);
        return new GameWindow(Process.Start(start)!, snapshotPath, display);
    }

    /// <summary>The first snapshot that satisfies <paramref name="condition"/>.</summary>
    public JsonElement WaitForSnapshot(Func<JsonElement, bool> condition, string what)
    {
        JsonElement? match = null;
        WaitUntil(() => (match = ReadSnapshot()) is { } snapshot && condition(snapshot), "a snapshot with " + what);
        return match!.Value;
    }

    /// <summary>Waits for the game to write <paramref name="line"/> to its log file, for what no snapshot
    /// shows, such as an ad that has finished loading.</summary>
    public void WaitForLogLine(string line) => WaitUntil(() => LogLines().Contains(line), $"the log line \"{line}\"");

    /// <summary>The lines of the game's log file so far.</summary>
    public string[] LogLines()
    {
        try
        {
            using var file = new FileStream(LogPath(snapshotPath), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(file);
            return reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>The lines of the game's log file so far that start with <paramref name="start"/>.</summary>
    public string[] LogLinesStartingWith(string start) => [.. LogLines().Where(l => l.StartsWith(start, StringComparison.Ordinal))];

    /// <summary>Waits for a log line that starts with <paramref name="start"/>.</summary>
    public void WaitForLogLineStartingWith(string start) => WaitUntil(() => LogLinesStartingWith(start).Length > 0, $"a log line starting \"{start}\"");

    /// <summary>The snapshot the game wrote last.</summary>
    public JsonElement LastSnapshot() => ReadSnapshot() ?? throw new InvalidOperationException($"no snapshot readable at {snapshotPath}");

    /// <summary>Sends the game a signal by name, as the system or a terminal would ("TERM", "INT").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public bool HasExited => process.HasExited;

    /// <summary>The game's standard error so far, as it printed it.</summary>
    public string StandardError()
    {
        lock (errors)
        {
            return errors.ToString();
        }
    }

    /// <summary>Waits for the game to quit by itself (after its --frames) and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Deadline))
        {
            throw new TimeoutException($"the game did not quit within {Deadline.TotalSeconds} s");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    private static string LogPath(string snapshotPath) => snapshotPath + ".log";

    /// <summary>Waits until <paramref name="done"/> holds, for what the game writes elsewhere than its snapshot.</summary>
    public void WaitUntil(Func<bool> done, string what)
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

        throw new TimeoutException($"{what}: not seen within {Deadline.TotalSeconds} s (game exited: {process.HasExited}); "
            + $"its log:\n{string.Join('\n', LogLines())}\nits standard error:\n{StandardError()}");
    }

    /// <summary>Clicks window pixel (x, y), the press and release back to back as a touchpad's tap
    /// sends them, or held about 50 ms as a finger or a mouse holds it; button 1 is the primary one,
    /// 2 the middle and 3 the right. <paramref name="repeat"/> clicks 80 ms apart make a double or
    /// triple click.</summary>
    public void Click(int x, int y, int button = 1, bool hold = false, int repeat = 1)
    {
        string[] move = ["mousemove", "--window", WindowId(), Number(x), Number(y)];
        Xdotool(hold
            ? [.. move, "mousedown", Number(button), "sleep", "0.05", "mouseup", Number(button)]
            : [.. move, "click", "--repeat", Number(repeat), "--delay", "80", Number(button)]);
    }

    /// <summary>Turns the wheel at window pixel (x, y), button 4 up and 5 down, with Shift held in the
    /// game's window, as a player scrolls sideways with a wheel.</summary>
    public void ShiftWheel(int x, int y, int button)
    {
        var window = WindowId();
        Xdotool(display is null ? "windowfocus" : "windowactivate", "--sync", window);
        Xdotool("keydown", "shift", "mousemove", "--window", window, Number(x), Number(y), "click", Number(button), "keyup", "shift");
    }

    /// <summary>Moves the pointer to window pixel (x, y) without pressing.</summary>
    public void PointAt(int x, int y) => Xdotool("mousemove", "--window", WindowId(), Number(x), Number(y));

    /// <summary>Presses and releases a key, such as "Right", "shift+Tab" or "F11", in the game's window,
    /// which first gets the keyboard's focus, as a player's click on it gives; <paramref name="repeat"/>
    /// times in a row, 8 ms apart: a release and the next press at one instant of the X server's
    /// millisecond clock are how X shows a held key's own repeat, which SDL reports as a repeat.</summary>
    public void Key(string key, int repeat = 1)
    {
        var window = WindowId();
        Xdotool(display is null ? "windowfocus" : "windowactivate", "--sync", window);
        Xdotool("key", "--clearmodifiers", "--repeat", Number(repeat), "--delay", "8", key);
    }

    /// <summary>Presses and releases keys in the game's window, a millisecond apart, as quick typing comes.</summary>
    public void Keys(IEnumerable<string> keys)
    {
        Xdotool(display is null ? "windowfocus" : "windowactivate", "--sync", WindowId());
        Xdotool(["key", "--clearmodifiers", "--delay", "1", .. keys]);
    }

    /// <summary>Drags with the primary button from window pixel (x0, y0) to (x1, y1), in a few moves.</summary>
    public void Drag(int x0, int y0, int x1, int y1)
    {
        var window = WindowId();
        var moves = new List<string> { "mousemove", "--window", window, Number(x0), Number(y0), "mousedown", "1" };
        for (var i = 1; i <= 4; i++)
        {
            moves.AddRange(["sleep", "0.03", "mousemove", "--window", window, Number(x0 + ((x1 - x0) * i / 4)), Number(y0 + ((y1 - y0) * i / 4))]);
        }

        Xdotool([.. moves, "sleep", "0.03", "mouseup", "1"]);
    }

    /// <summary>Types <paramref name="text"/> into the game's window, a character at a time, as the
    /// keyboard's text entry delivers it.</summary>
    public void Type(string text)
    {
        var window = WindowId();
        Xdotool(display is null ? "windowfocus" : "windowactivate", "--sync", window);
        Xdotool("type", "--clearmodifiers", "--delay", "30", text);
    }

    /// <summary>The size of the display the game runs on, in pixels.</summary>
    public (int Width, int Height) DisplaySize()
    {
        var size = Xdotool("getdisplaygeometry").Split(' ');
        return (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Where the window's inside lies on the display, in pixels: its top-left corner and size.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Xdotool("getwindowgeometry", "--shell", WindowId()).Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Resizes the window as a player dragging its edge does.</summary>
    public void Resize(int width, int height) => Xdotool("windowsize", WindowId(), Number(width), Number(height));

    /// <summary>The game's window; looked up each time, since SDL may replace its first window while it
    /// starts. The search reads every window of the display, so it fails when one of them goes away
    /// meanwhile, as the windows of a game that a test just ended do: it is then asked again.</summary>
    private string WindowId()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Xdotool("search", "--all", "--pid", Number(process.Id), "--name", "^Equagrid$").Split('\n')[0];
            }
            catch (InvalidOperationException e) when (attempt < 10 && e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
                Thread.Sleep(50);
            }
        }
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Clicks the centre of an object's rectangle, as a player would.</summary>
    public void Click(JsonElement o, int button = 1, bool hold = false, int repeat = 1) =>
        Click(o.GetProperty("x").GetInt32() + (o.GetProperty("w").GetInt32() / 2), o.GetProperty("y").GetInt32() + (o.GetProperty("h").GetInt32() / 2), button, hold, repeat);

    /// <summary>Waits until the object <paramref name="name"/> is shown, then clicks it.</summary>
    public void Click(string name, bool hold = false, int repeat = 1) => Click(Object(WaitForSnapshot(s => Shows(s, name), name), name), hold: hold, repeat: repeat);

    public static bool Shows(JsonElement snapshot, string name) => Object(snapshot, name).ValueKind == JsonValueKind.Object;

    public static string Text(JsonElement snapshot, string name) =>
        Object(snapshot, name) is { ValueKind: JsonValueKind.Object } o ? o.GetProperty("text").GetString()! : "";

    /// <summary>An object's colour as "r,g,b,a", or "absent" when it is not shown.</summary>
    public static string Color(JsonElement snapshot, string name) =>
        Object(snapshot, name) is { ValueKind: JsonValueKind.Object } o ? string.Join(',', o.GetProperty("color").EnumerateArray().Select(c => c.GetInt32())) : "absent";

    /// <summary>The name of the one object the snapshot marks with <paramref name="flag"/> ("focused" or "hover"), or null.</summary>
    public static string? Flagged(JsonElement snapshot, string flag) =>
        snapshot.GetProperty("objects").EnumerateArray().Where(o => o.TryGetProperty(flag, out var f) && f.GetBoolean())
            .Select(o => o.GetProperty("name").GetString()).SingleOrDefault();

    /// <summary>The name of the object the keyboard's focus is on, or null.</summary>
    public static string? Focused(JsonElement snapshot) => Flagged(snapshot, "focused");

    /// <summary>Whether a chip is placed: a used chip's text is drawn at this alpha, a free one's opaque.</summary>
    public const int UsedTextAlpha = 100;

    public static bool Used(JsonElement snapshot, string chip) => Object(snapshot, chip).GetProperty("textColor")[3].GetInt32() == UsedTextAlpha;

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

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        display?.Use(start);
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
