namespace Equagrid.Engine;

/// <summary>What lies under a point of the screen: the object a press acts on, and whether an opaque
/// picture of the interface covers an image.</summary>
public sealed partial class GameHost
{
    /// <summary>The topmost user-interface object under a screen point whose image catches the pointer.</summary>
    internal GameObject? HitUi(float x, float y) => HitBoth(x, y).Ui;

    /// <summary>The topmost touchable world object under a screen point.</summary>
    internal GameObject? HitWorld(float x, float y) => HitBoth(x, y).World;

    /// <summary>Both at once, in one walk, for a pointer that moves over a large board.</summary>
    internal (GameObject? Ui, GameObject? World) HitBoth(float x, float y)
    {
        var probe = new HitProbe(Camera, x, y);
        SceneWalk.Walk(roots, ref probe);
        return (probe.Ui, probe.World);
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

    /// <summary>Keeps the topmost hit of each layer, the interface and the world: the highest sort
    /// order, then the last in the order of the scene graph. Nothing is hit outside its clip.</summary>
    private struct HitProbe(Camera camera, float x, float y) : ISceneVisitor
    {
        public GameObject? Ui;
        public GameObject? World;
        private int uiOrder = int.MinValue;
        private int worldOrder = int.MinValue;

        public WalkOn Visit(GameObject o, in Placement placement)
        {
            if (placement.Clip is { } clip && !clip.Contains(x, y))
            {
                return WalkOn.SkipChildren;
            }

            var ui = placement.Ui;
            if (o.Image is { } image
                && (ui ? image.RaycastTarget : o.Touchable)
                && image.SortOrder >= (ui ? uiOrder : worldOrder)
                && camera.BoxOnScreen(placement.Position, placement.Scale, image.PixelWidth, image.PixelHeight).Contains(x, y))
            {
                if (ui)
                {
                    Ui = o;
                    uiOrder = image.SortOrder;
                }
                else
                {
                    World = o;
                    worldOrder = image.SortOrder;
                }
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
