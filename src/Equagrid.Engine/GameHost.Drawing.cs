namespace Equagrid.Engine;

/// <summary>The frame's picture: the draw list that a renderer draws, built by one walk of the scene.</summary>
public sealed partial class GameHost
{
    private readonly DrawList drawList = new();
    private readonly List<DrawItem> rings = [];
    private int drawSequence;
    private long drawnVersion = -1;
    private long drawnRings = -1;

    /// <summary>The frame's picture, back to front, with where it changed since a renderer last took
    /// it (<see cref="DrawList.Damage"/>). The list is reused: while nothing visible has changed since
    /// the last call, it is returned as it stands, and when only the focus or the object under the
    /// pointer changed, only their rings are put in again.</summary>
    public DrawList BuildDrawList()
    {
        if (drawnVersion == Version && (drawnRings == RingsVersion || PutRingsInAgain()))
        {
            drawnRings = RingsVersion;
            return drawList;
        }

        drawnVersion = Version;
        drawnRings = RingsVersion;
        drawList.Clear();
        drawSequence = 0;
        var collector = new DrawCollector(this);
        SceneWalk.Walk(roots, ref collector);
        drawList.Finish(Screen.Width, Screen.Height);
        return drawList;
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
                var component = components[i];
                if (component is Image image && image.Color.a > 0)
                {
                    host.AddClipped(new DrawItem
                    {
                        Kind = DrawKind.Image,
                        Ui = ui,
                        SortOrder = image.SortOrder,
                        Rect = host.ToTopLeft(camera.BoxOnScreen(position, scale, image.PixelWidth, image.PixelHeight)),
                        Color = image.Color,
                        Shape = image.Shape,
                        CornerRadius = image.CornerRadius * toScreen,
                        Thickness = image.Thickness * toScreen,
                        Source = image,
                    }, clip is not null, drawnClip);
                }
                else if (component is Text text && text.Value.Length > 0 && text.Color.a > 0)
                {
                    host.AddClipped(new DrawItem
                    {
                        Kind = DrawKind.Text,
                        Ui = ui,
                        SortOrder = text.SortOrder,
                        Rect = host.ToTopLeft(camera.BoxOnScreen(position, scale, text.BoxWidth, text.BoxHeight)),
                        Color = text.Color,
                        Text = text.Value,
                        TextPixelHeight = text.PixelHeight * toScreen,
                        Wrap = text.Wrap,
                        Source = text,
                    }, clip is not null, drawnClip);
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
}
