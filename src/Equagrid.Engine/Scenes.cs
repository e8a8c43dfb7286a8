namespace Equagrid.Engine;

/// <summary>
/// Scenes by name. A scene is built by the function registered under its name, which creates the
/// scene's objects and components. Loading takes effect at the start of the next frame: every object
/// that is not persistent is destroyed (ending its routines), the new scene is built, and then its
/// components are woken in creation order, before any of them starts.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(GameHost host) => this.host = host;

    public string ActiveScene { get; private set; } = "";

    /// <summary>Counts completed loads, so watchers can tell a reload of the same scene.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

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
        builders[name](host);
        host.Components.AwakePending();
    }
}

/// <summary>Every live component in creation order, with the bookkeeping of awake and start.</summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> all = [];
    private readonly List<Component> toAwake = [];

    public int Count => all.Count;

    internal void Register(Component component)
    {
        all.Add(component);
        toAwake.Add(component);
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
        // Components created by a start handler start in the same pass, after their creator.
        for (var i = 0; i < all.Count; i++)
        {
            var component = all[i];
            if (!component.Started && component.Awoken && component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                component.Started = true;
                component.Start();
            }
        }
    }

    internal void UpdateAll()
    {
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            var component = all[i];
            if (component.Started && component.IsAlive && component.GameObject.ActiveInHierarchy)
            {
                component.Update();
            }
        }
    }

    internal void RemoveDestroyed() => all.RemoveAll(static c => !c.IsAlive);
}
