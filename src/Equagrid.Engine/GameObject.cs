using System.Numerics;

namespace Equagrid.Engine;

/// <summary>
/// A named node of a scene: an active flag, a parent and children, a position relative to the
/// parent in world units and a uniform scale, and the components that give it behaviour and looks.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Vector2 localPosition;
    private float localScale = 1f;
    private Text? label;
    private RectF? clipRect;
    private long shownAt;

    internal GameObject(GameHost host, string name, GameObject? parent)
    {
        Host = host;
        Name = name;
        Parent = parent;
        parent?.children.Add(this);
        shownAt = host.NextShowStamp();
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    /// <summary>What the automation snapshot calls this object ("square", "chip", "button", ...);
    /// objects without a kind are not listed there.</summary>
    public string? Kind { get; set; }

    /// <summary>Drawn above the world and tested by <see cref="Input.IsPointerOverUi"/>; inherited by children.</summary>
    public bool Ui
    {
        get => field;
        set => Host.Change(ref field, value);
    }

    public bool IsUi => Ui || (Parent?.IsUi ?? false);

    public GameObject? Parent { get; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The lists themselves, for the frame loop's walks: no interface calls, no boxed enumerators.</summary>
    internal List<Component> ComponentList => components;

    internal List<GameObject> ChildList => children;

    public bool IsDestroyed { get; private set; }

    /// <summary>Part of a template: outside the scene graph, only copied.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The first image on this object; squares and chips are recoloured all the time, so it is kept at hand.</summary>
    public Image? Image { get; private set; }

    /// <summary>The first text on this object or below it, depth first; kept at hand like <see cref="Image"/>.</summary>
    public Text? Label => label ??= GetComponentInChildren<Text>();

    /// <summary>Where the object shows on the screen (pixels, origin bottom-left): its image's picture,
    /// else its label's box; null when it has neither.</summary>
    public RectF? ScreenRect() => Image?.ScreenRect() ?? Label?.ScreenRect();

    /// <summary>
    /// The part of the screen (pixels, origin bottom-left) outside which neither this object nor its
    /// children are drawn or pressed, as a view that pans its content cuts it at its edges; null for
    /// none. A child's own clip lies inside its parent's. An object whose image lies wholly outside its
    /// own clip is left out of the picture with its children.
    /// </summary>
    public RectF? ClipRect
    {
        get => clipRect;
        set => Host.Change(ref clipRect, value);
    }

    /// <summary>The clip that holds for this object: its own within those of its parents.</summary>
    public RectF? EffectiveClip => RectF.Within(clipRect, Parent?.EffectiveClip);

    /// <summary>What shows of the object on the screen: <see cref="ScreenRect"/> cut by its clip; null
    /// when nothing of it shows there.</summary>
    public RectF? VisibleRect() => ScreenRect() is { } rect ? Shown(rect, EffectiveClip) : null;

    /// <summary>What shows of <paramref name="rect"/> within <paramref name="clip"/>: all of it without a
    /// clip, null when the clip leaves nothing of it.</summary>
    internal static RectF? Shown(RectF rect, RectF? clip)
    {
        if (clip is not { } within)
        {
            return rect;
        }

        var shown = rect.Intersect(within);
        return shown.w > 0 && shown.h > 0 ? shown : null;
    }

    /// <summary>Carries a <see cref="TouchArea"/>.</summary>
    public bool Touchable { get; private set; }

    /// <summary>Kept alive when another scene loads.</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>The host's show stamp of the last time this object or one above it was made or shown:
    /// what a press meets appeared after another press when this is greater than that press's stamp.</summary>
    internal long ShownSince => Math.Max(shownAt, Parent?.ShownSince ?? 0);

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => Place(ref localPosition, value);
    }

    public Vector2 WorldPosition
    {
        get => Parent is null ? localPosition : Parent.WorldPosition + (localPosition * Parent.WorldScale);
        set => LocalPosition = Parent is null ? value : (value - Parent.WorldPosition) / Parent.WorldScale;
    }

    /// <summary>Uniform scale relative to the parent.</summary>
    public float Scale
    {
        get => localScale;
        set => Place(ref localScale, value);
    }

    public float WorldScale => Parent is null ? localScale : localScale * Parent.WorldScale;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Add(component);
        return component;
    }

    internal void AddCopy(Component source) => Add(source.CopyFor(this));

    /// <summary>
    /// Moves or scales the object, and marks what that changes. Where nothing here or below catches the
    /// pointer, how the screen looks alone; where this object's own picture alone does, what lies
    /// under the screen's points within that picture's rectangles before and after, for the first
    /// few such objects of a frame (<see cref="GameHost.MarksHitsLocally"/>); else what lies under
    /// any point.
    /// </summary>
    private void Place<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        var ui = IsUi;
        var itself = CatchesPointerItself(ui);
        if (itself && Host.MarksHitsLocally && !ChildCatchesPointer(ui))
        {
            var before = Image!.ScreenRect();
            Host.Move(this, ref field, value);
            Host.MarkHitsChangedWithin(before.Union(Image.ScreenRect()));
        }
        else if (itself || ChildCatchesPointer(ui))
        {
            Host.Change(ref field, value);
        }
        else
        {
            Host.Move(this, ref field, value);
        }
    }

    /// <summary>Whether a press could meet this object's own picture, shown or not: an interface
    /// picture that catches the pointer, or a touchable world object's.</summary>
    private bool CatchesPointerItself(bool ui) => Image is { } picture && (ui ? picture.RaycastTarget : Touchable);

    private bool ChildCatchesPointer(bool ui)
    {
        foreach (var child in children)
        {
            var childUi = ui || child.Ui;
            if (child.CatchesPointerItself(childUi) || child.ChildCatchesPointer(childUi))
            {
                return true;
            }
        }

        return false;
    }

    private void Add(Component component)
    {
        component.Attach(this);
        components.Add(component);
        switch (component)
        {
            case Image image:
                Image ??= image;
                Host.MarkChanged();
                break;
            case Text:
                // A new text may come first for this object and its ancestors.
                for (var o = this; o is not null; o = o.Parent)
                {
                    o.label = null;
                }

                break;
            case TouchArea:
                Touchable = true;
                Host.MarkChanged();
                break;
            default:
                break;
        }

        if (!IsTemplate)
        {
            Host.Components.Register(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The descendant with this name, depth first; null when there is none.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Shows or hides the object. Hiding ends the routines of every component below it;
    /// showing it for the first time lets those components add their listeners.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        Host.MarkChanged();
        if (active)
        {
            shownAt = Host.NextShowStamp();
        }

        var isActive = ActiveInHierarchy;
        if (wasActive && !isActive)
        {
            Deactivated();
        }
        else if (!wasActive && isActive)
        {
            Activated();
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Deactivated();
        MarkDestroyed();
        Host.AnyDestroyed = true;
        Host.MarkChanged();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in children)
        {
            child.MarkDestroyed();
        }
    }

    internal void Activated()
    {
        Host.Components.MayStart();
        foreach (var component in components)
        {
            component.BecameActive();
        }

        foreach (var child in children)
        {
            if (child.activeSelf)
            {
                child.Activated();
            }
        }
    }

    private void Deactivated()
    {
        foreach (var component in components)
        {
            Host.Routines.StopAll(component);
        }

        foreach (var child in children)
        {
            child.Deactivated();
        }
    }

    public override string ToString() => Name;
}
