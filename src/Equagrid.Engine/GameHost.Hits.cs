using System.Runtime.InteropServices;

namespace Equagrid.Engine;

/// <summary>What lies under a point of the screen: the object a press acts on, and whether an opaque
/// picture of the interface covers an image.</summary>
public sealed partial class GameHost
{
    /// <summary>What a press can reach, in the order of the walk, with the rectangle where it catches
    /// the pointer and the nearest view that clips it: kept while nothing that decides what lies under
    /// the screen's points changes, so that a pointer moving over a still board tests rectangles
    /// instead of walking the scene again.</summary>
    private readonly List<HitTarget> hitTargets = [];

    /// <summary>The views that clip what lies below them, each with the nearest one that clips it in turn.</summary>
    private readonly List<HitClip> hitClips = [];
    private readonly Dictionary<GameObject, int> hitClipOf = [];
    private sbyte[] clipVerdicts = [];
    private (long Hits, long Local) hitTargetsFor = (-1, -1);

    /// <summary>An object a press can reach: its picture's rectangle on the screen, its sort order and
    /// layer, and its nearest clipping view (an index into the views, or -1 for none).</summary>
    private readonly record struct HitTarget(GameObject Object, RectF Rect, int SortOrder, bool Ui, int Clip);

    /// <summary>A view's clip on the screen and the nearest view above it that clips (-1 for none).</summary>
    private readonly record struct HitClip(RectF Clip, int Parent);

    /// <summary>The topmost user-interface object under a screen point whose image catches the pointer.</summary>
    internal GameObject? HitUi(float x, float y) => HitBoth(x, y).Ui;

    /// <summary>The topmost touchable world object under a screen point.</summary>
    internal GameObject? HitWorld(float x, float y) => HitBoth(x, y).World;

    /// <summary>
    /// Both at once, for a pointer that moves over a large board: the topmost of each layer, the
    /// interface and the world, by the highest sort order, then the last in the order of the scene
    /// graph, where nothing is reached outside the views that clip it. The scene is walked for what a
    /// press can reach only when something that decides it changed since the last time.
    /// </summary>
    internal (GameObject? Ui, GameObject? World) HitBoth(float x, float y)
    {
        if (hitTargetsFor != (HitsVersion, LocalHitsVersion))
        {
            CollectHitTargets();
        }

        var verdicts = clipVerdicts.AsSpan(0, hitClips.Count);
        verdicts.Clear();
        GameObject? ui = null, world = null;
        int uiOrder = int.MinValue, worldOrder = int.MinValue;
        foreach (ref readonly var target in CollectionsMarshal.AsSpan(hitTargets))
        {
            if (target.SortOrder < (target.Ui ? uiOrder : worldOrder) || !target.Rect.Contains(x, y)
                || (target.Clip >= 0 && !Reaches(target.Clip, x, y, verdicts)))
            {
                continue;
            }

            if (target.Ui)
            {
                (ui, uiOrder) = (target.Object, target.SortOrder);
            }
            else
            {
                (world, worldOrder) = (target.Object, target.SortOrder);
            }
        }

        return (ui, world);
    }

    /// <summary>Whether the point lies inside a clipping view and every view above it that clips,
    /// each decided once a query.</summary>
    private bool Reaches(int clip, float x, float y, Span<sbyte> verdicts)
    {
        if (verdicts[clip] == 0)
        {
            var view = hitClips[clip];
            verdicts[clip] = view.Clip.Contains(x, y) && (view.Parent < 0 || Reaches(view.Parent, x, y, verdicts)) ? (sbyte)1 : (sbyte)-1;
        }

        return verdicts[clip] > 0;
    }

    private void CollectHitTargets()
    {
        hitTargets.Clear();
        hitClips.Clear();
        hitClipOf.Clear();
        var collector = new HitCollector(this);
        SceneWalk.Walk(roots, ref collector);
        if (clipVerdicts.Length < hitClips.Count)
        {
            clipVerdicts = new sbyte[hitClips.Count * 2];
        }

        hitTargetsFor = (HitsVersion, LocalHitsVersion);
    }

    /// <summary>The nearest view at or above <paramref name="o"/> that clips, as the walk has passed it; -1 for none.</summary>
    private int NearestHitClip(GameObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.ClipRect is not null)
            {
                return hitClipOf[o];
            }
        }

        return -1;
    }

    /// <summary>Walks the scene as drawing and hit testing do, for the automation snapshot.</summary>
    internal void Walk<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, ISceneVisitor => SceneWalk.Walk(roots, ref visitor);

    /// <summary>Whether an opaque picture of the interface, above <paramref name="image"/> in sort order,
    /// covers the image's centre, so that the player cannot see it.</summary>
    public bool IsCovered(Image image)
    {
        var rect = image.ScreenRect();
        var probe = new CoverProbe(Camera, image, rect.CenterX, rect.CenterY);
        return !SceneWalk.Walk(roots, ref probe);
    }

    /// <summary>Gathers what a press can reach, in the order of the walk: an interface picture that
    /// catches the pointer or a touchable world object's, and the views that clip them.</summary>
    private readonly struct HitCollector(GameHost host) : ISceneVisitor
    {
        public WalkOn Visit(GameObject o, in Placement placement)
        {
            if (o.ClipRect is not null)
            {
                host.hitClipOf[o] = host.hitClips.Count;
                host.hitClips.Add(new HitClip(placement.Clip!.Value, host.NearestHitClip(o.Parent)));
            }

            var ui = placement.Ui;
            if (o.Image is { } image && (ui ? image.RaycastTarget : o.Touchable))
            {
                var rect = host.Camera.BoxOnScreen(placement.Position, placement.Scale, image.PixelWidth, image.PixelHeight);
                host.hitTargets.Add(new HitTarget(o, rect, image.SortOrder, ui, host.NearestHitClip(o)));
            }

            return WalkOn.Children;
        }
    }

    /// <summary>Stops the walk at the first opaque interface picture above the covered image that holds the point.</summary>
    private readonly struct CoverProbe(Camera camera, Image covered, float x, float y) : ISceneVisitor
    {
        public WalkOn Visit(GameObject o, in Placement placement) =>
            placement.Ui && o.Image is { } image && image != covered && image.Color.a == 255 && image.SortOrder > covered.SortOrder
                && camera.BoxOnScreen(placement.Position, placement.Scale, image.PixelWidth, image.PixelHeight).Contains(x, y)
                ? WalkOn.Stop
                : WalkOn.Children;
    }
}
