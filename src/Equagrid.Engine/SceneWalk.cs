using System.Numerics;

namespace Equagrid.Engine;

/// <summary>Where an object stands, as the walk of the scene passes it down the tree: its world
/// position and uniform scale, whether it belongs to the interface, and the clip that it and its
/// ancestors set (y-up screen pixels), if any.</summary>
internal readonly record struct Placement(Vector2 Position, float Scale, bool Ui, RectF? Clip);

/// <summary>What the walk does after visiting an object.</summary>
internal enum WalkOn
{
    Children,
    SkipChildren,
    Stop,
}

/// <summary>One use of the walk: drawing, hit testing or cover testing.</summary>
internal interface ISceneVisitor
{
    WalkOn Visit(GameObject o, in Placement placement);
}

/// <summary>
/// The one walk of the scene graph that drawing, hit testing and cover testing share: depth first,
/// roots and children in their order, past inactive and destroyed objects and their children, with
/// each object's transform and clip computed once from its parent's rather than by walking back up
/// the tree. The visitor is a struct passed by reference, so a walk allocates nothing.
/// </summary>
internal static class SceneWalk
{
    /// <summary>Where a root's parent would stand: the world's origin, at scale 1, outside the interface, unclipped.</summary>
    public static readonly Placement Root = new(Vector2.Zero, 1f, false, null);

    /// <summary>Walks every root; false when the visitor stopped the walk.</summary>
    public static bool Walk<TVisitor>(List<GameObject> roots, ref TVisitor visitor)
        where TVisitor : struct, ISceneVisitor
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (!Visit(roots[i], Root, ref visitor))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Walks <paramref name="o"/> and what lies below it, its parent standing at
    /// <paramref name="parent"/>; false when the visitor stopped the walk.</summary>
    public static bool WalkFrom<TVisitor>(GameObject o, in Placement parent, ref TVisitor visitor)
        where TVisitor : struct, ISceneVisitor => Visit(o, parent, ref visitor);

    private static bool Visit<TVisitor>(GameObject o, in Placement parent, ref TVisitor visitor)
        where TVisitor : struct, ISceneVisitor
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }

        var here = new Placement(
            parent.Position + (o.LocalPosition * parent.Scale),
            parent.Scale * o.Scale,
            parent.Ui || o.Ui,
            RectF.Within(o.ClipRect, parent.Clip));
        switch (visitor.Visit(o, here))
        {
            case WalkOn.Stop:
                return false;
            case WalkOn.SkipChildren:
                return true;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Visit(children[i], here, ref visitor))
            {
                return false;
            }
        }

        return true;
    }
}
