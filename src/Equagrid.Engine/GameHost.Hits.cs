namespace Equagrid.Engine;

/// <summary>What lies under a point of the screen: the object a press acts on, and whether an opaque
/// picture of the interface covers an image.</summary>
public sealed partial class GameHost
{
    /// <summary>The topmost user-interface object under a screen point whose image catches the pointer.</summary>
    internal GameObject? HitUi(float x, float y) => Hit(x, y, ui: true);

    /// <summary>The topmost touchable world object under a screen point.</summary>
    internal GameObject? HitWorld(float x, float y) => Hit(x, y, ui: false);

    private GameObject? Hit(float x, float y, bool ui)
    {
        var probe = new HitProbe(Camera, x, y, ui);
        SceneWalk.Walk(roots, ref probe);
        return probe.Best;
    }

    /// <summary>Whether an opaque picture of the interface, above <paramref name="image"/> in sort order,
    /// covers the image's centre, so that the player cannot see it.</summary>
    public bool IsCovered(Image image)
    {
        var rect = image.ScreenRect();
        var probe = new CoverProbe(Camera, image, rect.CenterX, rect.CenterY);
        return !SceneWalk.Walk(roots, ref probe);
    }

    /// <summary>Keeps the topmost hit: the highest sort order, then the last in the order of the scene
    /// graph. Nothing is hit outside its clip.</summary>
    private struct HitProbe(Camera camera, float x, float y, bool ui) : ISceneVisitor
    {
        public GameObject? Best;
        private int bestOrder = int.MinValue;

        public WalkOn Visit(GameObject o, in Placement placement)
        {
            if (placement.Clip is { } clip && !clip.Contains(x, y))
            {
                return WalkOn.SkipChildren;
            }

            if (placement.Ui == ui && o.Image is { } image
                && (ui ? image.RaycastTarget : o.Touchable)
                && image.SortOrder >= bestOrder
                && camera.BoxOnScreen(placement.Position, placement.Scale, image.PixelWidth, image.PixelHeight).Contains(x, y))
            {
                Best = o;
                bestOrder = image.SortOrder;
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
