namespace Equagrid.Engine;

/// <summary>A user-interface button: a press that starts and ends on it calls its listeners in the
/// order they were added. Its object needs an <see cref="Image"/> that catches the pointer.</summary>
public sealed class Button : Component
{
    private List<Action> listeners = [];

    public bool Interactable { get; set; } = true;

    public void AddListener(Action listener) => listeners.Add(listener);

    protected override void OnCopied() => listeners = [.. listeners];

    /// <summary>Calls every listener, as a click does.</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>Receives presses on a world object that carries a <see cref="TouchArea"/>.</summary>
public interface IPressHandler
{
    void OnPress();

    /// <summary>Whether a press now would do anything, so the object may show that it can be pressed.</summary>
    bool AcceptsPress => true;
}

/// <summary>Makes a world object touchable: a press inside its image's rectangle reaches every
/// <see cref="IPressHandler"/> on the object. Only the topmost touchable object under the pointer is pressed.</summary>
public sealed class TouchArea : Component
{
}
