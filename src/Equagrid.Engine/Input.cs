namespace Equagrid.Engine;

public enum PointerAction
{
    Down,
    Up,

    /// <summary>The pointer moved without pressing; at (-1, -1) it has left the screen.</summary>
    Move,
}

/// <summary>One press, release or move at a point of the virtual screen (pixels, origin bottom-left).
/// <see cref="Clicks"/> counts the presses of a double or triple click, as the system counts them: 1
/// for a single press, 2 for the second of a double click, and so on.</summary>
public readonly record struct PointerEvent(PointerAction Action, float X, float Y, int Clicks = 1);

/// <summary>
/// A turn of the mouse wheel, or a touchpad's two-finger scroll, with the pointer at a point of the
/// screen (pixels, origin bottom-left): <see cref="Dx"/> to the right and <see cref="Dy"/> away from the
/// player (up) in notches, fractions of one from a touchpad, with the modifiers held.
/// </summary>
public readonly record struct WheelEvent(float X, float Y, float Dx, float Dy, KeyModifiers Modifiers = KeyModifiers.None);

/// <summary>The keys the game answers. Hosts turn their own key codes into these and drop the rest.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    Enter,
    Space,
    Tab,
    Escape,
    Delete,
    Backspace,
    H,

    /// <summary>EXPLAIN.</summary>
    E,
    Digit1,
    Digit2,
    Digit3,
    Q,

    /// <summary>With Control (or Command): copy.</summary>
    C,

    /// <summary>With Control (or Command): paste.</summary>
    V,

    /// <summary>With Control (or Command): undo; with Shift too, redo.</summary>
    Z,

    /// <summary>With Control (or Command): redo.</summary>
    Y,

    /// <summary>The key of "=" and "+".</summary>
    Plus,

    /// <summary>The key of "-".</summary>
    Minus,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Alt = 2,
    Control = 4,

    /// <summary>The system's command key: Cmd on macOS, the Windows or Super key elsewhere.</summary>
    Command = 8,
}

/// <summary>A key going down; <see cref="Repeat"/> when it is the key's own repeat while held.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None, bool Repeat = false)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>Control held, or Command on a Mac: the system's shortcut for copy and paste.</summary>
    public bool Shortcut(Key key) => Key == key && (Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0 && (Modifiers & KeyModifiers.Alt) == 0;
}

/// <summary>
/// Pointer and keyboard input. Hosts queue every press, release, move and key as it happens; at the
/// start of a frame they are handled one by one, in order, so a press and its release that arrive
/// within one frame are both seen. A press reaches the topmost touchable world object under the
/// pointer (its <see cref="IPressHandler"/>s), and arms the topmost user-interface button there; the
/// release clicks that button if it is still under the pointer. A key goes to the listeners of
/// <see cref="KeyPressed"/>, which act by <see cref="Tap"/>ping an object: the same press and release
/// a click makes, at the centre of what shows of the object. Text typed while the host's text entry is
/// on (<see cref="ITextInput"/>) goes, in its place among the keys, to the listeners of
/// <see cref="TextTyped"/>. Wheel turns go to the listeners of <see cref="Wheeled"/>, and every press,
/// release and move, once handled, to those of <see cref="PointerHandled"/>, which may drag something.
/// After the queue, the object a press at the pointer would act on becomes <see cref="Hovered"/>.
/// A later press of a double or triple click is dropped, with its release, when what lies under it
/// appeared after the last press that counted, or what that press reached has gone since: a double
/// click never acts on what its first click opened, nor on what its first click uncovered. A
/// press that loads another scene ends the frame's queue, so the presses after it meet the new scene.
/// </summary>
public sealed class Input
{
    private readonly GameHost host;
    private readonly Queue<Queued> queue = new();
    private readonly Lock gate = new();
    private Button? armed;
    private bool droppedPress;
    private long lastPressStamp = -1;
    private GameObject? lastPressed;
    private bool overUi;
    private long overUiVersion = -1;
    private long overUiLocalVersion = -1;
    private float overUiX = float.NaN;
    private float overUiY = float.NaN;
    private long hoverVersion = -1;
    private float hoverX = float.NaN;
    private float hoverY = float.NaN;
    private GameObject? hoverUi;
    private GameObject? hoverWorld;
    private GameObject? focused;

    internal Input(GameHost host) => this.host = host;

    /// <summary>Keys in the order they were pressed, each handled between the pointer events around it.</summary>
    public event Action<KeyPress>? KeyPressed;

    /// <summary>Text the player typed, in the order typed among the keys.</summary>
    public event Action<string>? TextTyped;

    /// <summary>Wheel turns, in order among the other events; the pointer stands at the turn's point.</summary>
    public event Action<WheelEvent>? Wheeled;

    /// <summary>Every press, release and move after it was handled, with the pointer at its point.</summary>
    public event Action<PointerEvent>? PointerHandled;

    /// <summary>Raised as soon as the focus moves to another object, before anything acts on it.</summary>
    public event Action<GameObject?>? FocusChanged;

    public float PointerX { get; private set; } = -1;

    public float PointerY { get; private set; } = -1;

    public bool PointerDown { get; private set; }

    /// <summary>The object a press at the pointer would act on: an interactable button, or a touchable
    /// world object that accepts presses with no interface above it; null for none.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The object the keyboard acts on, drawn with a ring; set by the game.</summary>
    public GameObject? Focused
    {
        get => focused;
        set
        {
            if (focused != value)
            {
                focused = value;
                host.MarkRingsChanged();
                FocusChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Queues a pointer event; may be called from any thread.</summary>
    public void Enqueue(PointerEvent pointerEvent)
    {
        lock (gate)
        {
            queue.Enqueue(new Queued(pointerEvent, null));
        }
    }

    /// <summary>Queues a key; may be called from any thread.</summary>
    public void Enqueue(KeyPress key)
    {
        lock (gate)
        {
            queue.Enqueue(new Queued(default, key));
        }
    }

    /// <summary>Queues a wheel turn; may be called from any thread.</summary>
    public void Enqueue(WheelEvent wheel)
    {
        lock (gate)
        {
            queue.Enqueue(new Queued(default, null, Wheel: wheel));
        }
    }

    /// <summary>Queues typed text; may be called from any thread.</summary>
    public void Enqueue(string typed)
    {
        lock (gate)
        {
            queue.Enqueue(new Queued(default, null, typed));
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
        // The answer stands while neither the pointer nor anything a press could meet has moved.
        if (overUiVersion != host.HitsVersion || overUiLocalVersion != host.LocalHitsVersion || overUiX != PointerX || overUiY != PointerY)
        {
            Remember(PointerX >= 0 && host.HitUi(PointerX, PointerY) is not null);
        }

        return overUi;
    }

    /// <summary>
    /// Presses and releases at the centre of what shows of <paramref name="target"/> at once, as a quick
    /// click there does, with everything a click meets on its way (an interface above it, a locked
    /// board). The pointer itself stays where it is, and a button it holds down stays armed.
    /// </summary>
    public void Tap(GameObject target)
    {
        if (target.VisibleRect() is not { } rect)
        {
            return;
        }

        var (x, y, down, held) = (PointerX, PointerY, PointerDown, armed);
        Handle(new PointerEvent(PointerAction.Down, rect.CenterX, rect.CenterY));
        Handle(new PointerEvent(PointerAction.Up, rect.CenterX, rect.CenterY));
        (PointerX, PointerY, PointerDown, armed) = (x, y, down, held);
    }

    private void Remember(bool over)
    {
        overUi = over;
        overUiVersion = host.HitsVersion;
        overUiLocalVersion = host.LocalHitsVersion;
        overUiX = PointerX;
        overUiY = PointerY;
    }

    internal void Process()
    {
        while (!host.Scenes.HasPending)
        {
            Queued next;
            lock (gate)
            {
                if (!queue.TryDequeue(out next))
                {
                    break;
                }
            }

            if (next.Key is { } key)
            {
                KeyPressed?.Invoke(key);
            }
            else if (next.Wheel is { } wheel)
            {
                PointerX = wheel.X;
                PointerY = wheel.Y;
                Wheeled?.Invoke(wheel);
            }
            else if (next.Typed is { } typed)
            {
                TextTyped?.Invoke(typed);
            }
            else
            {
                Handle(next.Pointer);
                PointerHandled?.Invoke(next.Pointer);
            }
        }

        UpdateHover();
    }

    private void Handle(PointerEvent e)
    {
        PointerX = e.X;
        PointerY = e.Y;
        if (e.Action == PointerAction.Move)
        {
            return;
        }

        if (e.Action == PointerAction.Down)
        {
            PointerDown = true;
            droppedPress = e.Clicks > 1 && (AppearedAfter(e.X, e.Y, lastPressStamp) || Vanished(lastPressed));
            if (droppedPress)
            {
                armed = null;
                return;
            }

            lastPressStamp = host.ShowStamp;

            var uiHit = host.HitUi(e.X, e.Y);
            Remember(uiHit is not null);
            armed = ButtonOf(uiHit);
            var world = host.HitWorld(e.X, e.Y);
            lastPressed = uiHit ?? world;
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
            if (droppedPress)
            {
                droppedPress = false;
                return;
            }

            var button = ButtonOf(host.HitUi(e.X, e.Y));
            var pressed = armed;
            armed = null;
            if (pressed is not null && pressed == button && pressed.IsAlive && pressed.GameObject.ActiveInHierarchy)
            {
                pressed.Click();
            }
        }
    }

    /// <summary>Whether what a press at (x, y) would reach, the interface there or else the world
    /// object, was shown after <paramref name="stamp"/>.</summary>
    private bool AppearedAfter(float x, float y, long stamp) =>
        (host.HitUi(x, y) ?? host.HitWorld(x, y)) is { } hit && hit.ShownSince > stamp;

    /// <summary>Whether what the last press that counted reached has gone since (a dialog it closed),
    /// so that a press there now would reach what lay beneath it.</summary>
    private static bool Vanished(GameObject? pressed) => pressed is not null && !pressed.ActiveInHierarchy;

    /// <summary>Finds what a press at the pointer would act on. The scene is searched again only when
    /// the pointer moved or something that decides what lies under it changed; whether what lies there
    /// takes presses now (a button made interactable, a board unlocked) is asked every frame.</summary>
    private void UpdateHover()
    {
        // A changed part of the screen counts with a pixel's margin: the walk places the pictures
        // through their parents, not by the same float sums as the rectangles marked.
        var changedHere = host.TakeHitsChangedRegion() is { } region && region.Inflate(1).Contains(PointerX, PointerY);
        if (changedHere || hoverVersion != host.HitsVersion || hoverX != PointerX || hoverY != PointerY)
        {
            (hoverUi, hoverWorld) = PointerX < 0 || PointerY < 0 ? (null, null) : host.HitBoth(PointerX, PointerY);
            hoverVersion = host.HitsVersion;
            hoverX = PointerX;
            hoverY = PointerY;
        }

        var target = PressTarget(hoverUi, hoverWorld);
        if (target != Hovered)
        {
            Hovered = target;
            host.MarkRingsChanged();
        }
    }

    private static GameObject? PressTarget(GameObject? ui, GameObject? world)
    {
        if (ui is not null)
        {
            return ButtonOf(ui)?.GameObject;
        }

        if (world is null)
        {
            return null;
        }

        foreach (var component in world.Components)
        {
            if (component is IPressHandler { AcceptsPress: true } && component.IsAlive)
            {
                return world;
            }
        }

        return null;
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

    /// <summary>A pointer event, or a key, typed text or a wheel turn when one of them is set.</summary>
    private readonly record struct Queued(PointerEvent Pointer, KeyPress? Key, string? Typed = null, WheelEvent? Wheel = null);
}
