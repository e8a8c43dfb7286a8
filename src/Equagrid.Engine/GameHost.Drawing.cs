namespace Equagrid.Engine;

/// <summary>The frame's picture: the draw list that a renderer draws, built by one walk of the scene
/// and patched in place for what moves.</summary>
public sealed partial class GameHost
{
    /// <summary>More changes of look than this since the list was built, and it is built again whole.</summary>
    private const int MostRepaints = 32;

    private readonly DrawList drawList = new();
    private readonly List<DrawItem> rings = [];
    private readonly List<Component> restyled = [];
    private readonly List<GameObject> moved = [];
    private readonly List<(int Index, DrawItem Item)> patches = [];
    private int drawSequence;
    private long drawnVersion = -1;
    private long drawnRings = -1;
    private long drawnWalk = -1;

    /// <summary>Grows with every visible change but those that the draw list is patched for in place
    /// (<see cref="Restyle"/>, <see cref="Move"/>): a change of the list's items, their order or their
    /// sizes.</summary>
    internal long WalkVersion { get; private set; }

    /// <summary>
    /// The frame's picture, back to front, with where it changed since a renderer last took it
    /// (<see cref="DrawList.Damage"/>). The list is reused: while nothing visible has changed since the
    /// last call, it is returned as it stands; when only the looks of a few images and texts or the
    /// places of a few objects changed, their items are patched in place; and when only the focus or
    /// the object under the pointer changed, only their rings are put in again.
    /// </summary>
    public DrawList BuildDrawList()
    {
        if (drawnVersion == Version && (drawnRings == RingsVersion || PutRingsInAgain()))
        {
            drawnRings = RingsVersion;
            return drawList;
        }

        if (drawnVersion != Version && drawnWalk == WalkVersion && PatchList(out var ringsMoved))
        {
            drawnVersion = Version;
            if ((drawnRings == RingsVersion && !ringsMoved) || PutRingsInAgain())
            {
                drawnRings = RingsVersion;
                return drawList;
            }
        }

        drawnVersion = Version;
        drawnRings = RingsVersion;
        drawnWalk = WalkVersion;
        restyled.Clear();
        moved.Clear();
        drawList.Clear();
        drawSequence = 0;
        var collector = new DrawCollector(this);
        SceneWalk.Walk(roots, ref collector);
        drawList.Finish(Screen.Width, Screen.Height);
        return drawList;
    }

    /// <summary>Notes an image or text whose look alone changed, for the list's next patch.</summary>
    private void Repaint(Component component) => Repaint(restyled, component);

    /// <summary>Notes an object that moved or scaled, for the list's next patch.</summary>
    private void Repaint(GameObject o) => Repaint(moved, o);

    /// <summary>Notes what changed for the list's next patch; past so many, the list is built again whole.</summary>
    private void Repaint<T>(List<T> changed, T what)
    {
        if (restyled.Count + moved.Count < MostRepaints)
        {
            changed.Add(what);
        }
        else
        {
            WalkVersion++;
        }
    }

    /// <summary>
    /// Patches the list in place for the images and texts whose looks changed and the objects that
    /// moved since it was built, with each item as a new walk would make it; false, with the list
    /// untouched, when a walk would change more than those items: an item that would come or go, a
    /// view that clips what moved, or an opaque picture that hides others (see
    /// <see cref="DrawList.Patch"/>). <paramref name="ringsMoved"/> says that the focused object or
    /// the one under the pointer moved, so that their rings are to be put in again.
    /// </summary>
    private bool PatchList(out bool ringsMoved)
    {
        ringsMoved = false;
        patches.Clear();
        foreach (var component in restyled)
        {
            if (!component.IsAlive || !component.GameObject.ActiveInHierarchy || !PatchOf(component, PlacementOf(component.GameObject)))
            {
                return false;
            }
        }

        foreach (var o in moved)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                return false;
            }

            var patcher = new DrawPatcher(this);
            SceneWalk.WalkFrom(o, o.Parent is { } parent ? PlacementOf(parent) : SceneWalk.Root, ref patcher);
            if (patcher.Failed)
            {
                return false;
            }

            ringsMoved |= patcher.RingsMoved;
        }

        if (!drawList.Patch(patches, Screen.Width, Screen.Height))
        {
            return false;
        }

        restyled.Clear();
        moved.Clear();
        return true;
    }

    /// <summary>Where an object stands, as the walk of the scene would pass it.</summary>
    private static Placement PlacementOf(GameObject o) => new(o.WorldPosition, o.WorldScale, o.IsUi, o.EffectiveClip);

    /// <summary>Adds the patch of an image or text drawn in the list; false when it is not drawn there,
    /// or would not be drawn now.</summary>
    private bool PatchOf(Component component, in Placement placement)
    {
        var index = drawList.IndexOf(component);
        if (index < 0 || ItemAt(component, placement) is not { } item)
        {
            return false;
        }

        patches.Add((index, item));
        return true;
    }

    /// <summary>Replaces the rings in the list as it stands with those of the focused object and of the
    /// one under the pointer, where a new build would put them; false, with the list untouched, when
    /// one of them has no image in the list to take its place from.</summary>
    private bool PutRingsInAgain()
    {
        rings.Clear();
        var (focused, hovered) = (Input.Focused, Input.Hovered);
        if (!AddRingsFromList(focused) || (hovered != focused && !AddRingsFromList(hovered)))
        {
            return false;
        }

        drawList.ReplaceRings(rings, Screen.Width, Screen.Height);
        return true;
    }

    /// <summary>Adds the rings of <paramref name="o"/>, if any, from its image as the list holds it,
    /// each numbered as the last of the object's own items, which it follows.</summary>
    private bool AddRingsFromList(GameObject? o)
    {
        if (o is null)
        {
            return true;
        }

        if (o.Image is not { } shown || drawList.ItemOf(shown) is not { } image)
        {
            return false;
        }

        var last = image.Sequence;
        foreach (var component in o.ComponentList)
        {
            if (drawList.ItemOf(component) is { } own)
            {
                last = Math.Max(last, own.Sequence);
            }
        }

        var first = rings.Count;
        var sequence = last;
        var screen = Screen;
        var bounds = image.Clipped ? image.Clip : new RectF(0, 0, screen.Width, screen.Height);
        var radius = image.Shape == ImageShape.Rectangle ? 0 : image.CornerRadius;
        FocusRings.Add(rings, ref sequence, image.Rect, radius, image.SortOrder, image.Ui, o == Input.Focused, o == Input.Hovered, screen, bounds, image.Clipped);
        for (var i = first; i < rings.Count; i++)
        {
            rings[i] = rings[i] with { Sequence = last };
        }

        return true;
    }

    /// <summary>A rectangle of y-up screen pixels as a y-down one.</summary>
    public RectF ToTopLeft(RectF r) => new(r.x, Screen.Height - r.y - r.h, r.w, r.h);

    /// <summary>
    /// The item of an image or text at <paramref name="placement"/>, as the list draws it; null when it
    /// draws nothing: a clear colour, an empty text, or a clipped item that does not reach into its
    /// clip. Its <see cref="DrawItem.Sequence"/> is the list's to give.
    /// </summary>
    private DrawItem? ItemAt(Component component, in Placement placement)
    {
        var (position, scale, ui, clip) = placement;
        var camera = Camera;
        var toScreen = scale * camera.PixelsPerUnit / PixelsPerUnit;
        DrawItem item;
        if (component is Image image && image.Color.a > 0)
        {
            item = new DrawItem
            {
                Kind = DrawKind.Image,
                Ui = ui,
                SortOrder = image.SortOrder,
                Rect = ToTopLeft(camera.BoxOnScreen(position, scale, image.PixelWidth, image.PixelHeight)),
                Color = image.Color,
                Shape = image.Shape,
                CornerRadius = image.CornerRadius * toScreen,
                Thickness = image.Thickness * toScreen,
                Source = image,
            };
        }
        else if (component is Text text && text.Value.Length > 0 && text.Color.a > 0)
        {
            item = new DrawItem
            {
                Kind = DrawKind.Text,
                Ui = ui,
                SortOrder = text.SortOrder,
                Rect = ToTopLeft(camera.BoxOnScreen(position, scale, text.BoxWidth, text.BoxHeight)),
                Color = text.Color,
                Text = text.Value,
                TextPixelHeight = text.PixelHeight * toScreen,
                Wrap = text.Wrap,
                Source = text,
            };
        }
        else
        {
            return null;
        }

        var drawnClip = clip is { } c ? ToTopLeft(c) : default;
        if (clip is not null && !Meets(item.Rect, drawnClip))
        {
            return null;
        }

        item.Clipped = clip is not null;
        item.Clip = drawnClip;
        return item;
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    private static bool Meets(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>Adds each active object's images and texts, and the rings around the focused object and
    /// the one under the pointer. A view's content scrolled wholly out of its clip is left out whole.</summary>
    private readonly struct DrawCollector(GameHost host) : ISceneVisitor
    {
        public WalkOn Visit(GameObject o, in Placement placement)
        {
            var (position, scale, ui, clip) = placement;
            var camera = host.Camera;
            var toScreen = scale * camera.PixelsPerUnit / PixelsPerUnit;
            var drawnClip = clip is { } c ? host.ToTopLeft(c) : default;
            if (o.ClipRect is not null && o.Image is { } own && !Meets(host.ToTopLeft(camera.BoxOnScreen(position, scale, own.PixelWidth, own.PixelHeight)), drawnClip))
            {
                // A view's content scrolled out of it is left out whole, as most of a large board is.
                return WalkOn.SkipChildren;
            }

            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (host.ItemAt(components[i], placement) is { } item)
                {
                    item.Sequence = host.drawSequence++;
                    host.drawList.Add(item);
                }
            }

            var input = host.Input;
            if ((o == input.Focused || o == input.Hovered) && o.Image is { } shown)
            {
                var rect = host.ToTopLeft(camera.BoxOnScreen(position, scale, shown.PixelWidth, shown.PixelHeight));
                var radius = shown.Shape == ImageShape.Rectangle ? 0 : shown.CornerRadius * toScreen;
                var screen = host.Screen;
                var bounds = clip is null ? new RectF(0, 0, screen.Width, screen.Height) : drawnClip;
                host.rings.Clear();
                FocusRings.Add(host.rings, ref host.drawSequence, rect, radius, shown.SortOrder, ui, o == input.Focused, o == input.Hovered, screen, bounds, clip is not null);
                foreach (var ring in host.rings)
                {
                    host.drawList.Add(ring);
                }
            }

            return WalkOn.Children;
        }
    }

    /// <summary>Adds the patches of a moved object and everything below it; fails where the walk would
    /// change more than their items: a view of its own that clips what lies below it, or an image or
    /// text that would come or go.</summary>
    private struct DrawPatcher(GameHost host) : ISceneVisitor
    {
        public bool Failed { get; private set; }

        /// <summary>The focused object or the one under the pointer is among those moved.</summary>
        public bool RingsMoved { get; private set; }

        public WalkOn Visit(GameObject o, in Placement placement)
        {
            if (o.ClipRect is not null)
            {
                Failed = true;
                return WalkOn.Stop;
            }

            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not (Image or Text))
                {
                    continue;
                }

                var drawn = host.drawList.IndexOf(component) >= 0;
                if (drawn ? !host.PatchOf(component, placement) : host.ItemAt(component, placement) is not null)
                {
                    Failed = true;
                    return WalkOn.Stop;
                }
            }

            RingsMoved |= o == host.Input.Focused || o == host.Input.Hovered;
            return WalkOn.Children;
        }
    }
}
