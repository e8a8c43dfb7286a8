using System.Collections.Concurrent;
using System.Numerics;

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
public sealed class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> BoundHost = new();

    /// <summary>Pictures are made at this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    private readonly List<GameObject> roots = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly DrawList drawList = new();
    private readonly IClock clock;
    private readonly StepStore store;
    private readonly Dictionary<string, StepStore> sideStores = new(StringComparer.Ordinal);
    private readonly Func<string, string, IIntStore>? openSideStore;
    private bool inStep;
    private readonly Dictionary<Type, object> state = [];
    private int drawSequence;
    private long drawnVersion = -1;
    private long presentedVersion = -1;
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

    public void MarkChanged() => Version++;

    /// <summary>Grows each time an object is made or shown; see <see cref="GameObject.ShownSince"/>.</summary>
    internal long ShowStamp { get; private set; }

    internal long NextShowStamp() => ++ShowStamp;

    /// <summary>Something visible changed since the picture was last presented.</summary>
    public bool NeedsPresenting => Version != presentedVersion;

    /// <summary>Called, on the posting thread, after every <see cref="Post"/>, so that a host sleeping
    /// between frames wakes for the action.</summary>
    public Action? OnPost { get; set; }

    /// <summary>Records that the current picture is on the screen.</summary>
    public void Presented() => presentedVersion = Version;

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

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame;
    /// safe to call from any thread.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        OnPost?.Invoke();
    }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var created = new GameObject(this, name, parent);
        if (parent is null)
        {
            roots.Add(created);
        }
        else
        {
            created.Persistent = parent.Persistent;
            created.IsTemplate = parent.IsTemplate;
        }

        MarkChanged();
        return created;
    }

    /// <summary>An object outside the scene graph, to be copied with <see cref="Instantiate"/>:
    /// never drawn, never pressed, its components never woken.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, null) { IsTemplate = true };

    /// <summary>A copy of <paramref name="template"/> and its children at a world position, in the
    /// current scene. Components are copied field by field; the copies wake at once.</summary>
    public GameObject Instantiate(GameObject template, Vector2 worldPosition)
    {
        var copy = Copy(template, null);
        copy.LocalPosition = worldPosition;
        Components.AwakePending();
        return copy;
    }

    private GameObject Copy(GameObject source, GameObject? parent)
    {
        var copy = CreateObject(source.Name, parent);
        copy.Kind = source.Kind;
        copy.Ui = source.Ui;
        copy.LocalPosition = source.LocalPosition;
        copy.Scale = source.Scale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        foreach (var component in source.Components)
        {
            copy.AddCopy(component);
        }

        foreach (var child in source.Children)
        {
            Copy(child, copy);
        }

        return copy;
    }

    /// <summary>Keeps <paramref name="root"/> and its children alive across scene loads.</summary>
    public void KeepAcrossScenes(GameObject root)
    {
        MarkPersistent(root);

        static void MarkPersistent(GameObject o)
        {
            o.Persistent = true;
            foreach (var child in o.Children)
            {
                MarkPersistent(child);
            }
        }
    }

    /// <summary>The first active object with this name, searching depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        // The list itself, not the read-only view: its enumerator is a struct, so a search every frame allocates nothing.
        foreach (var child in o.ChildList)
        {
            var found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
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

    private void EndStep(bool complete)
    {
        inStep = false;
        store.EndStep(complete);
        foreach (var side in sideStores.Values)
        {
            side.EndStep(complete);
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

    /// <summary>The frame's picture, back to front, with where it changed since a renderer last took
    /// it (<see cref="DrawList.Damage"/>). The list is reused: while nothing visible has changed since
    /// the last call, it is returned as it stands.</summary>
    public DrawList BuildDrawList()
    {
        if (drawnVersion == Version)
        {
            return drawList;
        }

        drawnVersion = Version;
        drawList.Clear();
        drawSequence = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], Vector2.Zero, 1f, false, null);
        }

        drawList.Finish(Screen.Width, Screen.Height);
        return drawList;
    }

    /// <summary>Adds an active object and its active children, passing the world transform and the clip
    /// down rather than walking back up the tree for every object. What lies wholly outside its clip is
    /// left out.</summary>
    private void Collect(GameObject o, Vector2 parentPosition, float parentScale, bool parentUi, RectF? parentClip)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var ui = parentUi || o.Ui;
        var position = parentPosition + (o.LocalPosition * parentScale);
        var scale = parentScale * o.Scale;
        var toScreen = scale * Camera.PixelsPerUnit / PixelsPerUnit;
        var clip = RectF.Within(o.ClipRect, parentClip);
        var drawnClip = clip is { } c ? ToTopLeft(c) : default;
        if (o.ClipRect is not null && o.Image is { } own && !Meets(ToTopLeft(Camera.BoxOnScreen(position, scale, own.PixelWidth, own.PixelHeight)), drawnClip))
        {
            // A view's content scrolled out of it is left out whole, as most of a large board is.
            return;
        }

        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Image image && image.Color.a > 0)
            {
                AddClipped(new DrawItem
                {
                    Kind = DrawKind.Image,
                    Ui = ui,
                    SortOrder = image.SortOrder,
                    Rect = ToTopLeft(Camera.BoxOnScreen(position, scale, image.PixelWidth, image.PixelHeight)),
                    Color = image.Color,
                    Shape = image.Shape,
                    CornerRadius = image.CornerRadius * toScreen,
                    Thickness = image.Thickness * toScreen,
                    Source = image,
                }, clip is not null, drawnClip);
            }
            else if (component is Text text && text.Value.Length > 0 && text.Color.a > 0)
            {
                AddClipped(new DrawItem
                {
                    Kind = DrawKind.Text,
                    Ui = ui,
                    SortOrder = text.SortOrder,
                    Rect = ToTopLeft(Camera.BoxOnScreen(position, scale, text.BoxWidth, text.BoxHeight)),
                    Color = text.Color,
                    Text = text.Value,
                    TextPixelHeight = text.PixelHeight * toScreen,
                    Wrap = text.Wrap,
                    Source = text,
                }, clip is not null, drawnClip);
            }
        }

        if ((o == Input.Focused || o == Input.Hovered) && o.Image is { } shown)
        {
            var rect = ToTopLeft(Camera.BoxOnScreen(position, scale, shown.PixelWidth, shown.PixelHeight));
            var radius = shown.Shape == ImageShape.Rectangle ? 0 : shown.CornerRadius * toScreen;
            var bounds = clip is null ? new RectF(0, 0, Screen.Width, Screen.Height) : drawnClip;
            FocusRings.Add(drawList, ref drawSequence, rect, radius, shown.SortOrder, ui, o == Input.Focused, o == Input.Hovered, Screen, bounds, clip is not null);
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], position, scale, ui, clip);
        }
    }

    /// <summary>Adds an item in its place in the scene graph's order; one that is clipped, only when it
    /// reaches into its clip.</summary>
    private void AddClipped(DrawItem item, bool clipped, RectF clip)
    {
        if (clipped && !Meets(item.Rect, clip))
        {
            return;
        }

        item.Sequence = drawSequence++;
        item.Clipped = clipped;
        item.Clip = clip;
        drawList.Add(item);
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    private static bool Meets(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>A rectangle of y-up screen pixels as a y-down one.</summary>
    public RectF ToTopLeft(RectF r) => new(r.x, Screen.Height - r.y - r.h, r.w, r.h);

    /// <summary>The topmost user-interface object under a screen point whose image catches the pointer.</summary>
    internal GameObject? HitUi(float x, float y) => HitBoth(x, y).Ui;

    /// <summary>The topmost touchable world object under a screen point.</summary>
    internal GameObject? HitWorld(float x, float y) => HitBoth(x, y).World;

    /// <summary>Both at once, in one walk of the scene, for a pointer that moves over a large board.</summary>
    internal (GameObject? Ui, GameObject? World) HitBoth(float x, float y)
    {
        var probe = new HitProbe(x, y);
        for (var i = 0; i < roots.Count; i++)
        {
            Hit(roots[i], Vector2.Zero, 1f, false, ref probe);
        }

        return (probe.Ui, probe.World);
    }

    /// <summary>Walks the active objects as <see cref="Collect"/> does, keeping the topmost hit of each
    /// layer: the highest sort order, then the last in the order of the scene graph. Nothing is hit
    /// outside its clip.</summary>
    private void Hit(GameObject o, Vector2 parentPosition, float parentScale, bool parentUi, ref HitProbe probe)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (o.ClipRect is { } clip && !clip.Contains(probe.X, probe.Y)))
        {
            return;
        }

        var ui = parentUi || o.Ui;
        var position = parentPosition + (o.LocalPosition * parentScale);
        var scale = parentScale * o.Scale;
        if (o.Image is { } image
            && (ui ? image.RaycastTarget : o.Touchable)
            && image.SortOrder >= (ui ? probe.UiOrder : probe.WorldOrder)
            && Camera.BoxOnScreen(position, scale, image.PixelWidth, image.PixelHeight).Contains(probe.X, probe.Y))
        {
            if (ui)
            {
                probe.Ui = o;
                probe.UiOrder = image.SortOrder;
            }
            else
            {
                probe.World = o;
                probe.WorldOrder = image.SortOrder;
            }
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Hit(children[i], position, scale, ui, ref probe);
        }
    }

    /// <summary>Whether an opaque picture of the interface, above <paramref name="image"/> in sort order,
    /// covers the image's centre, so that the player cannot see it.</summary>
    public bool IsCovered(Image image)
    {
        var rect = image.ScreenRect();
        for (var i = 0; i < roots.Count; i++)
        {
            if (Covers(roots[i], Vector2.Zero, 1f, false, image, rect.CenterX, rect.CenterY))
            {
                return true;
            }
        }

        return false;
    }

    private bool Covers(GameObject o, Vector2 parentPosition, float parentScale, bool parentUi, Image covered, float x, float y)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return false;
        }

        var ui = parentUi || o.Ui;
        var position = parentPosition + (o.LocalPosition * parentScale);
        var scale = parentScale * o.Scale;
        if (ui && o.Image is { } image && image != covered && image.Color.a == 255 && image.SortOrder > covered.SortOrder
            && Camera.BoxOnScreen(position, scale, image.PixelWidth, image.PixelHeight).Contains(x, y))
        {
            return true;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (Covers(children[i], position, scale, ui, covered, x, y))
            {
                return true;
            }
        }

        return false;
    }

    private struct HitProbe(float x, float y)
    {
        public readonly float X = x;
        public readonly float Y = y;
        public GameObject? Ui;
        public GameObject? World;
        public int UiOrder = int.MinValue;
        public int WorldOrder = int.MinValue;
    }

    internal void UnloadSceneObjects()
    {
        foreach (var root in roots)
        {
            if (!root.Persistent)
            {
                root.Destroy();
            }
        }

        RemoveDestroyed();
    }

    /// <summary>Set when an object is destroyed, so that the frames in between skip the clean-up.</summary>
    internal bool AnyDestroyed { get; set; }

    private void RemoveDestroyed()
    {
        if (!AnyDestroyed)
        {
            return;
        }

        AnyDestroyed = false;
        roots.RemoveAll(static r => r.IsDestroyed);
        Components.RemoveDestroyed();
    }
}
