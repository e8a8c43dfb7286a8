using System.Collections.Concurrent;

namespace Equagrid.Engine;

/// <summary>The services a host hands to the game.</summary>
public sealed record HostServices(
    ScreenInfo Screen,
    IClock Clock,
    IIntStore Store,
    IRandomSource Random,
    IAudioOutput Audio,
    IUrlOpener Urls,
    IResourceProvider Resources,
    Log Log)
{
    /// <summary>The system's text entry and clipboard; none but one in memory unless the host has them.</summary>
    public ITextInput TextInput { get; init; } = new MemoryTextInput();

    /// <summary>How work leaves the frame loop; null for the thread pool.</summary>
    public Func<GameHost, IBackgroundWork>? Work { get; init; }

    /// <summary>The player's options; kept in memory unless the host keeps them.</summary>
    public IPlayerOptions Options { get; init; } = new MemoryPlayerOptions();

    /// <summary>Opens a store of the game's own beside the progress store, by a short name such as
    /// "stats", with what it holds for messages ("statistics"); null keeps such stores in memory.</summary>
    public Func<string, string, IIntStore>? SideStores { get; init; }
}

/// <summary>
/// The platform the game runs on: objects and scenes, the frame loop, and the services of the host
/// (screen, clock, store, log, random source, audio, web addresses, resources, the player's options). A frame runs, in
/// this order: a pending scene load; actions posted from other threads; the waking of components made
/// since the last frame, then start handlers; the layout for a screen that changed size; the queued
/// presses, releases, moves, wheel turns and keys, one by one; update handlers; routines; tweens; then the host
/// draws, when the picture changed, with rings around the focused object and the one under the
/// pointer. Between frames a host may sleep until <see cref="NextFrameDue"/> or input. Saves of the
/// store asked for during a frame are made once, at its end, so every step of the game reaches the
/// disk whole, however many keys it writes. <see cref="Quit"/> ends a run the same way.
/// Static game code (shared routines, singletons' <c>Inst</c>) reaches the host bound to the
/// running flow of control by <see cref="Bind"/>, and keeps its state in the host
/// (<see cref="State{T}"/>), so two hosts in one process share nothing.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> BoundHost = new();

    /// <summary>Pictures are made at this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    private readonly List<GameObject> roots = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly IClock clock;
    private readonly StepStore store;
    private readonly Dictionary<string, StepStore> sideStores = new(StringComparer.Ordinal);
    private readonly Func<string, string, IIntStore>? openSideStore;
    private bool inStep;
    private readonly Dictionary<Type, object> state = [];
    private long presentedVersion = -1;
    private const int MostHitsChangedParts = 8;
    private RectF? hitsChangedRegion;
    private int hitsChangedParts;
    private long presentedRings = -1;
    private bool screenChanged;

    public GameHost(HostServices services)
    {
        Screen = services.Screen;
        clock = services.Clock;
        store = new StepStore(services.Store);
        TextInput = services.TextInput;
        Work = services.Work?.Invoke(this) ?? new PoolWork(this);
        Random = services.Random;
        Audio = services.Audio;
        Urls = services.Urls;
        Resources = services.Resources;
        Log = services.Log;
        Options = services.Options;
        openSideStore = services.SideStores;
        Camera = new Camera(this);
        Input = new Input(this);
        Routines = new RoutineRunner(this);
        Tweens = new Tweener(this);
        Scenes = new SceneManager(this);
        Components = new ComponentRegistry();
        Time = clock.Now;
    }

    /// <summary>The screen the game lays itself out on; it changes only through <see cref="Resize"/>.</summary>
    public ScreenInfo Screen { get; private set; }

    /// <summary>
    /// Gives the game a screen of another size or shape, as a window that the player resizes does. The
    /// camera keeps its pixels per world unit; at the start of the next frame, before its input, every
    /// placed object of the interface goes to its place on the new canvas and every
    /// <see cref="IScreenHandler"/> lays out again, once however many changes came in between.
    /// </summary>
    public void Resize(ScreenInfo screen)
    {
        if (screen == Screen)
        {
            return;
        }

        var pixelsPerUnit = Camera.PixelsPerUnit;
        Screen = screen;
        Camera.OrthographicSize = screen.Height / (2f * pixelsPerUnit);
        screenChanged = true;
        MarkChanged();
    }

    /// <summary>The store, whose saves wait for the end of the running frame.</summary>
    public IIntStore Store => store;

    public ITextInput TextInput { get; }

    public IBackgroundWork Work { get; }

    /// <summary>A store of the game's own beside the progress store (see <see cref="HostServices.SideStores"/>),
    /// opened on first use; its saves wait for the end of the running frame, as the store's do.</summary>
    public IIntStore SideStore(string name, string holds)
    {
        if (!sideStores.TryGetValue(name, out var side))
        {
            side = new StepStore(openSideStore?.Invoke(name, holds) ?? new MemoryIntStore());
            sideStores[name] = side;
            if (inStep)
            {
                side.BeginStep();
            }
        }

        return side;
    }

    public IRandomSource Random { get; }

    public IAudioOutput Audio { get; }

    public IUrlOpener Urls { get; }

    public IResourceProvider Resources { get; }

    public IPlayerOptions Options { get; }

    public Log Log { get; }

    public Camera Camera { get; }

    public Input Input { get; }

    public RoutineRunner Routines { get; }

    public Tweener Tweens { get; }

    public SceneManager Scenes { get; }

    public ComponentRegistry Components { get; }

    /// <summary>Frames per second the host aims for; 0 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds on the host's clock at the start of this frame.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends its frame loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game, as closing its window does; the run ends through <see cref="Quit"/>.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Grows whenever anything visible may have changed.</summary>
    public long Version { get; private set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The open host bound to this thread and the work it starts, if any.</summary>
    public static GameHost? Current => BoundHost.Value is { IsClosed: false } host ? host : null;

    /// <summary>False until <see cref="Dispose"/>: an open host can be bound and run.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Makes this host <see cref="Current"/> for this thread and everything it starts. Binding a
    /// second host while another is open here is a mistake that would mix two games' state.</summary>
    public void Bind()
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (Current is { } open && open != this)
        {
            throw new InvalidOperationException("Another game host is bound here and still open; dispose it before binding a new one.");
        }

        BoundHost.Value = this;
    }

    /// <summary>Closes the host: its state goes with it, and it is no longer <see cref="Current"/>.</summary>
    public void Dispose()
    {
        IsClosed = true;
        state.Clear();
        if (BoundHost.Value == this)
        {
            BoundHost.Value = null;
        }
    }

    /// <summary>This host's one object of type <typeparamref name="T"/>, made on first use: state that
    /// static code keeps per host, such as which component holds a singleton's place.</summary>
    public T State<T>()
        where T : class, new()
    {
        if (!state.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            state[typeof(T)] = value;
        }

        return (T)value;
    }

    /// <summary>Marks the frame changed, and what lies under the screen's points as possibly changed too.</summary>
    public void MarkChanged()
    {
        Version++;
        HitsVersion++;
        WalkVersion++;
    }

    /// <summary>Grows whenever what lies under any point of the screen may have changed (see
    /// <see cref="HitBoth"/>): with every change of <see cref="Version"/> but those made through
    /// <see cref="ChangeLook"/>.</summary>
    internal long HitsVersion { get; private set; }

    /// <summary>Grows whenever what lies under the points of a part of the screen alone may have
    /// changed: an object that catches the pointer, with nothing below it that does, moved or scaled.
    /// The parts since the hover last looked are in <see cref="TakeHitsChangedRegion"/>.</summary>
    internal long LocalHitsVersion { get; private set; }

    /// <summary>Whether a change may still be marked by its part of the screen before the hover next
    /// looks: past a few, as when a board is laid out again, marking everything costs less than
    /// working out each part.</summary>
    internal bool MarksHitsLocally => hitsChangedParts < MostHitsChangedParts;

    /// <summary>Marks what lies under the points of <paramref name="region"/> (screen pixels, origin
    /// bottom-left) as possibly changed.</summary>
    internal void MarkHitsChangedWithin(RectF region)
    {
        hitsChangedRegion = hitsChangedRegion is { } before ? before.Union(region) : region;
        hitsChangedParts++;
        LocalHitsVersion++;
    }

    /// <summary>The rectangle that holds every part marked by <see cref="MarkHitsChangedWithin"/>
    /// since the last call, or null for none; it starts empty again.</summary>
    internal RectF? TakeHitsChangedRegion()
    {
        var region = hitsChangedRegion;
        hitsChangedRegion = null;
        hitsChangedParts = 0;
        return region;
    }

    /// <summary>Grows whenever the keyboard's focus or the object under the pointer changes, which
    /// changes nothing in the picture but their rings.</summary>
    public long RingsVersion { get; private set; }

    internal void MarkRingsChanged() => RingsVersion++;

    /// <summary>Grows each time an object is made or shown; see <see cref="GameObject.ShownSince"/>.</summary>
    internal long ShowStamp { get; private set; }

    internal long NextShowStamp() => ++ShowStamp;

    /// <summary>Something visible changed since the picture was last presented.</summary>
    public bool NeedsPresenting => Version != presentedVersion || RingsVersion != presentedRings;

    /// <summary>Called, on the posting thread, after every <see cref="Post"/>, so that a host sleeping
    /// between frames wakes for the action.</summary>
    public Action? OnPost { get; set; }

    /// <summary>Records that the current picture is on the screen.</summary>
    public void Presented() => (presentedVersion, presentedRings) = (Version, RingsVersion);

    /// <summary>
    /// When the next frame has work even if no input comes, on the host's clock: at once (this frame's
    /// time) while a picture waits to be presented, a scene load, a posted action, a component to wake
    /// or start or a queued press waits, or a tween runs; else the earliest time a routine resumes or
    /// an update handler has work (every frame, unless it says otherwise); +∞ while nothing will
    /// change on its own.
    /// </summary>
    public double NextFrameDue()
    {
        if (NeedsPresenting || screenChanged || Scenes.HasPending || !posted.IsEmpty || Components.HasPending || Input.HasPending || Tweens.Count > 0)
        {
            return Time;
        }

        return Math.Max(Time, Math.Min(Routines.NextResume(), Components.NextUpdateDue(Time)));
    }

    /// <summary>Sets a visible property, and marks the frame changed when the value differs.</summary>
    public void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }

    /// <summary>Sets a property that changes how something looks but not what a press there meets (a
    /// text's size or order), and marks the frame changed when the value differs: the pointer's hover
    /// then needs no new search of the scene.</summary>
    public void ChangeLook<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
            WalkVersion++;
        }
    }

    /// <summary>Sets a property of an image or a text that changes its look alone, in its place in
    /// the drawing order (a text's value, a colour), as <see cref="ChangeLook"/> does; the draw list
    /// is then patched for the component rather than built again.</summary>
    internal void Restyle<T>(Component component, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
            Repaint(component);
        }
    }

    /// <summary>Moves or scales an object, as <see cref="ChangeLook"/> sets a property; the draw list is
    /// then patched for the object and what lies below it rather than built again.</summary>
    internal void Move<T>(GameObject moved, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
            Repaint(moved);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame;
    /// safe to call from any thread.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        OnPost?.Invoke();
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void RunFrame()
    {
        FrameCount++;
        Time = clock.Now;
        BeginStep();
        var complete = false;
        try
        {
            Scenes.ApplyPending();
            while (posted.TryDequeue(out var action))
            {
                action();
            }

            // Components made since the last frame outside a scene's build wake before they start.
            Components.AwakePending();
            Components.StartPending();
            ApplyScreenChange();
            Input.Process();
            Components.StartPending();
            Components.UpdateAll();
            Routines.Tick();
            Tweens.Tick();
            Components.StartPending();
            RemoveDestroyed();
            complete = true;
        }
        finally
        {
            EndStep(complete);
        }
    }

    private void BeginStep()
    {
        inStep = true;
        store.BeginStep();
        foreach (var side in sideStores.Values)
        {
            side.BeginStep();
        }
    }

    /// <summary>Ends a step: the stores it asked to save are saved together, files beside one another in
    /// one commit. A step that saves nothing, as most frames, allocates nothing.</summary>
    private void EndStep(bool complete)
    {
        inStep = false;
        List<IIntStore>? saving = null;
        End(store);
        foreach (var side in sideStores.Values)
        {
            End(side);
        }

        if (saving is not null)
        {
            StepStore.SaveTogether(saving);
        }

        void End(StepStore stepStore)
        {
            if (stepStore.EndStep(complete))
            {
                (saving ??= []).Add(stepStore.Inner);
            }
        }
    }

    private void ApplyScreenChange()
    {
        if (!screenChanged)
        {
            return;
        }

        screenChanged = false;
        CanvasPlacement.ApplyAll(this);
        Components.ScreenChangedAll();
    }

    /// <summary>Lays the game out at once for a screen that changed since the last frame, rather than at
    /// the start of the next one: for a window that took another size as it showed, before its first
    /// picture is drawn.</summary>
    public void LayOutNow()
    {
        if (!screenChanged)
        {
            return;
        }

        BeginStep();
        var complete = false;
        try
        {
            ApplyScreenChange();
            complete = true;
        }
        finally
        {
            EndStep(complete);
        }
    }

    /// <summary>Ends the run, as the player closing the window does: the quit handler of every live
    /// component runs, in creation order, as one step whose saves reach the store before this returns.</summary>
    public void Quit()
    {
        BeginStep();
        var complete = false;
        try
        {
            Components.QuitAll();
            complete = true;
        }
        finally
        {
            EndStep(complete);
        }
    }
}
