namespace Equagrid.Engine;

public enum PointerAction
{
    Down,
    Up,
}

/// <summary>One press or release at a point of the virtual screen (pixels, origin bottom-left).</summary>
public readonly record struct PointerEvent(PointerAction Action, float X, float Y);

/// <summary>
/// Pointer input. Hosts queue every press and release as it happens; at the start of a frame they
/// are handled one by one, in order, so a press and its release that arrive within one frame are
/// both seen. A press reaches the topmost touchable world object under the pointer (its
/// <see cref="IPressHandler"/>s), and arms the topmost user-interface button there; the release
/// clicks that button if it is still under the pointer.
/// </summary>
public sealed class Input
{
    private readonly GameHost host;
    private readonly Queue<PointerEvent> queue = new();
    private readonly Lock gate = new();
    private Button? armed;
    private bool overUi;
    private long overUiVersion = -1;
    private float overUiX = float.NaN;
    private float overUiY = float.NaN;

    internal Input(GameHost host) => this.host = host;

    public float PointerX { get; private set; } = -1;

    public float PointerY { get; private set; } = -1;

    public bool PointerDown { get; private set; }

    /// <summary>Queues an event; may be called from any thread.</summary>
    public void Enqueue(PointerEvent pointerEvent)
    {
        lock (gate)
        {
            queue.Enqueue(pointerEvent);
        }
    }

    /// <summary>An event is queued for the next frame.</summary>
    internal bool HasPending
    {
        get
        {
            lock (gate)
            {
                return queue.Count > 0;
            }
        }
    }

    /// <summary>True when the pointer lies over a user-interface element that catches it (a button,
    /// a panel, a dialog's backdrop).</summary>
    public bool IsPointerOverUi()
    {
        // The answer stands while neither the pointer nor anything visible has moved.
        if (overUiVersion != host.Version || overUiX != PointerX || overUiY != PointerY)
        {
            Remember(PointerX >= 0 && host.HitUi(PointerX, PointerY) is not null);
        }

        return overUi;
    }

    private void Remember(bool over)
    {
        overUi = over;
        overUiVersion = host.Version;
        overUiX = PointerX;
        overUiY = PointerY;
    }

    internal void Process()
    {
        while (true)
        {
            PointerEvent next;
            lock (gate)
            {
                if (!queue.TryDequeue(out next))
                {
                    return;
                }
            }

            Handle(next);
        }
    }

    private void Handle(PointerEvent e)
    {
        PointerX = e.X;
        PointerY = e.Y;
        if (e.Action == PointerAction.Down)
        {
            PointerDown = true;
            var uiHit = host.HitUi(e.X, e.Y);
            Remember(uiHit is not null);
            armed = ButtonOf(uiHit);
            var world = host.HitWorld(e.X, e.Y);
            if (world is not null)
            {
                foreach (var component in world.Components)
                {
                    if (component is IPressHandler handler && component.IsAlive)
                    {
                        handler.OnPress();
                    }
                }
            }
        }
        else
        {
            PointerDown = false;
            var button = ButtonOf(host.HitUi(e.X, e.Y));
            var pressed = armed;
            armed = null;
            if (pressed is not null && pressed == button && pressed.IsAlive && pressed.GameObject.ActiveInHierarchy)
            {
                pressed.Click();
            }
        }
    }

    private static Button? ButtonOf(GameObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var button = o.GetComponent<Button>();
            if (button is not null)
            {
                return button.Interactable ? button : null;
            }
        }

        return null;
    }
}
