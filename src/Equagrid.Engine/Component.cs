using System.Collections;

namespace Equagrid.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls, in this order:
/// <see cref="Awake"/> when the component is created (for a scene: every creation of the scene before
/// any start); <see cref="OnFirstActive"/> the first time its object is active in the hierarchy;
/// <see cref="Start"/> once, before the first frame in which its object is active; then, for a
/// component that is an <see cref="IUpdateHandler"/>, <see cref="IUpdateHandler.Update"/> every frame
/// while active; and, for an <see cref="IQuitHandler"/>, <see cref="IQuitHandler.OnQuit"/> once if the
/// run ends while the component lives.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public GameHost Host => GameObject.Host;

    /// <summary>False once the object is destroyed, for example when its scene was unloaded.</summary>
    public bool IsAlive => gameObject is { IsDestroyed: false };

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool FirstActiveDone { get; set; }

    /// <summary>The draw list's build that last drew this image or text, and its place in that list.</summary>
    internal long DrawnIn { get; set; } = -1;

    internal int DrawnAt { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>A field-by-field copy for a copied object; references to other objects are not remapped.</summary>
    internal Component CopyFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = owner;
        copy.Awoken = false;
        copy.Started = false;
        copy.FirstActiveDone = false;
        copy.OnCopied();
        return copy;
    }

    /// <summary>Lets a copy replace the mutable state it must not share with its original.</summary>
    protected virtual void OnCopied()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnFirstActive()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; it resumes on later frames
    /// and ends when it finishes, when this object is hidden or when it is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    internal void BecameActive()
    {
        if (!Awoken || FirstActiveDone)
        {
            return;
        }

        FirstActiveDone = true;
        OnFirstActive();
    }
}

/// <summary>A component that acts every frame. Declaring it, rather than looking for an override, keeps
/// the frame loop free of reflection, so an ahead-of-time build updates exactly what a JIT build does.</summary>
public interface IUpdateHandler
{
    /// <summary>Called once a frame, in creation order, while the component's object is active and
    /// after the component has started.</summary>
    void Update();

    /// <summary>
    /// When <see cref="Update"/> next has work, on the host's clock, given this frame's time: by default
    /// every frame. A handler whose update acts only at set times, or only on what presses change, says
    /// when (<see cref="double.PositiveInfinity"/> for not on its own), so that a host with nothing else
    /// to do may sleep until then.
    /// </summary>
    double UpdateDue(double now) => now;
}

/// <summary>A component that lays something out again when the screen changes its size or shape,
/// declared for the same reason as <see cref="IUpdateHandler"/>.</summary>
public interface IScreenHandler
{
    /// <summary>Called, in creation order, once in the first frame after the screen changed, before
    /// that frame's input, for every component that has started, hidden or not: the interface's placed
    /// objects (<see cref="CanvasPlacement"/>) already stand where the new canvas puts them.</summary>
    void OnScreenChanged();
}

/// <summary>A component that keeps something when the run ends (the window closes, or the program is
/// told to stop), declared for the same reason as <see cref="IUpdateHandler"/>.</summary>
public interface IQuitHandler
{
    /// <summary>Called once when the run ends while the component lives: keep what must outlive it.</summary>
    void OnQuit();
}
