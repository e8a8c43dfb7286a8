namespace Equagrid.Engine;

/// <summary>
/// Scenes by name. A scene is built by the function registered under its name, which creates the
/// scene's objects and components. Loading takes effect at the start of the next frame: every object
/// that is not persistent is destroyed (ending its routines), the new scene is built, and then its
/// components are woken in creation order, before any of them starts. A scene that shows what it
/// is for only once work done elsewhere comes back (a level being made) says so with
/// <see cref="Await"/>, and is <see cref="Ready"/> when nothing it awaits is left.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);
    private string? pending;
    private int awaited;

    internal SceneManager(GameHost host) => this.host = host;

    public string ActiveScene { get; private set; } = "";

    /// <summary>Counts completed loads, so watchers can tell a reload of the same scene.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    internal bool HasPending => pending is not null;

    /// <summary>The active scene is built and awaits nothing: what it is for is on the screen from its next picture.</summary>
    public bool Ready => pending is null && awaited == 0;

    /// <summary>Marks the active scene as awaiting work done elsewhere until the returned action runs (once
    /// counts; later calls do nothing). A scene loaded meanwhile awaits nothing of the old one's.</summary>
    public Action Await()
    {
        awaited++;
        var load = LoadCount;
        var ended = false;
        return () =>
        {
            if (!ended && load == LoadCount)
            {
                awaited--;
            }

            ended = true;
        };
    }

    public void Register(string name, Action<GameHost> build) => builders[name] = build;

    public bool Exists(string name) => builders.ContainsKey(name);

    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"there is no scene named \"{name}\"", nameof(name));
        }

        pending = name;
    }

    internal void ApplyPending()
    {
        if (pending is null)
        {
            return;
        }

        var name = pending;
        pending = null;
        host.UnloadSceneObjects();
        ActiveScene = name;
        LoadCount++;
        awaited = 0;
        builders[name](host);
        host.Components.AwakePending();
    }
}

/// <summary>Every live component in creation order, with the bookkeeping of awake and start.
/// Only components that are <see cref="IUpdateHandler"/>s are visited every frame, and only
/// <see cref="IQuitHandler"/>s when the run ends.</summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> toAwake = [];
    private readonly List<Component> toStart = [];
    private readonly List<(Component Component, IUpdateHandler Handler)> updating = [];
    private readonly List<(Component Component, IQuitHandler Handler)> quitting = [];
    private readonly List<(Component Component, IScreenHandler Handler)> screenWatchers = [];
    private bool mayStart;

    /// <summary>Something was created or shown, so a component may be ready to start.</summary>
    internal void MayStart() => mayStart = true;

    /// <summary>A component waits to wake or may be ready to start.</summary>
    internal bool HasPending => mayStart || toAwake.Count > 0;

    internal void Register(Component component)
    {
        toAwake.Add(component);
        toStart.Add(component);
        mayStart = true;
        if (component is IUpdateHandler handler)
        {
            updating.Add((component, handler));
        }

        if (component is IQuitHandler quitHandler)
        {
            quitting.Add((component, quitHandler));
        }

        if (component is IScreenHandler screenHandler)
        {
            screenWatchers.Add((component, screenHandler));
        }
    }

    internal void AwakePending()
    {
        if (toAwake.Count == 0)
        {
            return;
        }

        // Wake everything created so far before telling any of them it is active.
        var batch = toAwake.ToArray();
        toAwake.Clear();
        foreach (var component in batch)
        {
            if (component.IsAlive && !component.Awoken)
            {
                component.Awoken = true;
                component.Awake();
            }
        }

        foreach (var component in batch)
        {
            if (component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                component.BecameActive();
            }
        }
    }

    internal void StartPending()
    {
        if (!mayStart)
        {
            return;
        }

        mayStart = false;
        // Components created by a start handler start in the same pass, after their creator;
        // those on hidden objects wait until they are shown.
        var started = false;
        for (var i = 0; i < toStart.Count; i++)
        {
            var component = toStart[i];
            if (!component.Started && component.Awoken && component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                component.Started = true;
                started = true;
                component.Start();
            }
        }

        if (started)
        {
            toStart.RemoveAll(static c => c.Started || !c.IsAlive);
        }
    }

    internal void UpdateAll()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var (component, handler) = updating[i];
            if (component.Started && component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                handler.Update();
            }
        }
    }

    internal void ScreenChangedAll()
    {
        foreach (var (component, handler) in screenWatchers.ToArray())
        {
            if (component.Started && component.IsAlive)
            {
                handler.OnScreenChanged();
            }
        }
    }

    internal void QuitAll()
    {
        foreach (var (component, handler) in quitting.ToArray())
        {
            if (component.IsAlive && component.Awoken)
            {
                handler.OnQuit();
            }
        }
    }

    /// <summary>The earliest time an update handler that <see cref="UpdateAll"/> would call has work.</summary>
    internal double NextUpdateDue(double now)
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < updating.Count; i++)
        {
            var (component, handler) = updating[i];
            if (component.Started && component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                due = Math.Min(due, handler.UpdateDue(now));
            }
        }

        return due;
    }

    internal void RemoveDestroyed()
    {
        quitting.RemoveAll(static q => !q.Component.IsAlive);
        screenWatchers.RemoveAll(static s => !s.Component.IsAlive);
        updating.RemoveAll(static u => !u.Component.IsAlive);
        toStart.RemoveAll(static c => !c.IsAlive);
    }
}
