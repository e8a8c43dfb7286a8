namespace Equagrid.Engine;

/// <summary>Records sounds instead of playing them.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = [];

    /// <summary>Set by a test to stand for a machine without sound.</summary>
    public bool NoDevice { get; set; }

    public void PlayOneShot(SoundClip clip, float volume) => Played.Add(clip.Name);
}

/// <summary>Records opened addresses instead of opening them; reports them opened unless told to fail.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Fails { get; set; }

    public bool Open(string url)
    {
        Opened.Add(url);
        return !Fails;
    }
}

/// <summary>Draws nothing, but counts the frames it is given and keeps what the last one would
/// have painted again, as a renderer that keeps its picture would; a frame's draw list is still
/// built, as the window would build it.</summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<RectF> damage = [];

    public int Frames { get; private set; }

    /// <summary>Where the last frame changed the picture (virtual pixels, origin top-left), unless <see cref="WholeDamaged"/>.</summary>
    public IReadOnlyList<RectF> Damage => damage;

    /// <summary>The last frame was painted whole.</summary>
    public bool WholeDamaged { get; private set; }

    public void Render(DrawList list)
    {
        Frames++;
        WholeDamaged = list.WholeDamaged;
        damage.Clear();
        damage.AddRange(list.Damage);
        list.ClearDamage();
    }
}

/// <summary>
/// Runs the game without a window: the same scenes and frame loop as the desktop, a fake clock that
/// moves 1/60 s per frame, presses injected by object name or at a point, and recorders in place of
/// sound, browser and log. A frame is drawn, as in the window, only when its picture changed. Tests
/// read like a player's steps: press this, press a key, run on, expect that.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly NullRenderer renderer = new();
    private NextFrameWork? work;

    public HeadlessHost(
        IResourceProvider resources,
        IIntStore? store = null,
        int seed = 1,
        int screenWidth = 1080,
        int screenHeight = 1920,
        float dpi = 480,
        Func<string, string, IIntStore>? sideStores = null,
        bool followsWindow = false)
    {
        Clock = new FakeClock();
        Store = store ?? new MemoryIntStore();
        Log = new Log();
        Log.AddSink(LogLines);
        DesignDpi = dpi;
        Host = new GameHost(new HostServices(
            followsWindow ? ScreenInfo.OfWindow(screenWidth, screenHeight, dpi) : new ScreenInfo(screenWidth, screenHeight, dpi),
            Clock,
            Store,
            new SeededRandom(seed),
            Audio,
            Urls,
            resources,
            Log)
        {
            Options = Options,
            SideStores = sideStores ?? ((name, _) => SideStores[name] = new MemoryIntStore()),
            TextInput = TextInput,
            Work = host => work = new NextFrameWork(host),
        });
    }

    /// <summary>The game's own stores beside the progress store, by name, as the game opened them in memory.</summary>
    public Dictionary<string, MemoryIntStore> SideStores { get; } = new(StringComparer.Ordinal);

    /// <summary>The player's options, as the game set them.</summary>
    public MemoryPlayerOptions Options { get; } = new();

    /// <summary>The clipboard and the text entry's state.</summary>
    public MemoryTextInput TextInput { get; } = new();

    public GameHost Host { get; }

    /// <summary>The density a window's screen is scaled from (<see cref="ScreenInfo.OfWindow"/>).</summary>
    public float DesignDpi { get; }

    public FakeClock Clock { get; }

    public IIntStore Store { get; }

    public Log Log { get; }

    public MemoryLogSink LogLines { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public void Dispose() => Host.Dispose();

    /// <summary>Ends the run as closing the window does.</summary>
    public void Quit() => Host.Quit();

    /// <summary>How many frames were drawn and presented.</summary>
    public int PresentedFrames => renderer.Frames;

    /// <summary>What the last presented frame painted again.</summary>
    public NullRenderer Renderer => renderer;

    /// <summary>Runs <paramref name="frames"/> frames, each 1/60 s after the last.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Host.RunFrame();
            if (Host.NeedsPresenting)
            {
                renderer.Render(Host.BuildDrawList());
                Host.Presented();
            }
        }
    }

    /// <summary>The work ahead the game asked for and that waits for its turn (<see cref="RunWorkAhead"/>).</summary>
    public int WorkAheadWaiting => work!.AheadWaiting;

    /// <summary>Gives the work ahead the game asked for its turn, as the desktop's thread for it
    /// would, and runs the frame that takes its results.</summary>
    public void RunWorkAhead()
    {
        work!.RunAheadNextFrame();
        Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds) => Step((int)Math.Ceiling((seconds / FrameSeconds) - 1e-9));

    /// <summary>The active object at a path of names ("canvasAlert/btnClose" or "cell_0_0").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/');
        var found = Host.Find(parts[0]);
        for (var i = 1; i < parts.Length && found is not null; i++)
        {
            found = found.FindChild(parts[i]);
            if (found is { ActiveInHierarchy: false })
            {
                found = null;
            }
        }

        return found;
    }

    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no active object \"{path}\" in scene {Host.Scenes.ActiveScene}");

    /// <summary>Presses and releases at the centre of the named object, as a quick tap, and runs one
    /// frame; <paramref name="clicks"/> above 1 makes it the later click of a double or triple click.</summary>
    public void Press(string path, int clicks = 1)
    {
        var rect = Get(path).VisibleRect() ?? throw new InvalidOperationException($"\"{path}\" shows nothing to press");
        Tap(rect.CenterX, rect.CenterY, clicks);
    }

    /// <summary>Moves the pointer, without pressing, to the centre of the named object, and runs one frame.</summary>
    public void PointAt(string path)
    {
        var rect = Get(path).VisibleRect() ?? throw new InvalidOperationException($"\"{path}\" shows nothing to point at");
        PointAt(rect.CenterX, rect.CenterY);
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom-left; (-1, -1) off the screen) and runs one frame.</summary>
    public void PointAt(float x, float y)
    {
        Host.Input.Enqueue(new PointerEvent(PointerAction.Move, x, y));
        Step();
    }

    /// <summary>Presses a key, as the keyboard does, and runs one frame.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Host.Input.Enqueue(new KeyPress(key, modifiers));
        Step();
    }

    /// <summary>Resizes the window, whose screen the game then follows, as a player dragging its edge does;
    /// the next frame lays the game out again.</summary>
    public void Resize(int width, int height) => Host.Resize(ScreenInfo.OfWindow(width, height, DesignDpi));

    /// <summary>Turns the wheel with the pointer at a screen point (pixels, origin bottom-left), and runs one frame.</summary>
    public void Wheel(float x, float y, float dx, float dy, KeyModifiers modifiers = KeyModifiers.None)
    {
        Host.Input.Enqueue(new WheelEvent(x, y, dx, dy, modifiers));
        Step();
    }

    /// <summary>Presses at one screen point, moves to another in <paramref name="moves"/> steps, one frame
    /// each, and releases there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int moves = 4)
    {
        Host.Input.Enqueue(new PointerEvent(PointerAction.Down, fromX, fromY));
        for (var i = 1; i <= moves; i++)
        {
            Host.Input.Enqueue(new PointerEvent(PointerAction.Move, fromX + ((toX - fromX) * i / moves), fromY + ((toY - fromY) * i / moves)));
            Step();
        }

        Host.Input.Enqueue(new PointerEvent(PointerAction.Up, toX, toY));
        Step();
    }

    /// <summary>Types text, as the keyboard's text entry delivers it, and runs one frame.</summary>
    public void Type(string text)
    {
        Host.Input.Enqueue(text);
        Step();
    }

    /// <summary>A press and its release at a screen point (pixels, origin bottom-left) within one frame.</summary>
    public void Tap(float x, float y, int clicks = 1)
    {
        Host.Input.Enqueue(new PointerEvent(PointerAction.Down, x, y, clicks));
        Host.Input.Enqueue(new PointerEvent(PointerAction.Up, x, y, clicks));
        Step();
    }
}
