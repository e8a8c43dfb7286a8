namespace Equagrid.Engine;

/// <summary>
/// Where an object of the interface sits on the <see cref="UiCanvas"/>, kept so that it can be put there
/// again when the screen changes: a root that measures its children in canvas units (its scale is the
/// canvas's), or a point given from an anchor, and whether its image spans the canvas's width or height.
/// </summary>
public sealed class CanvasPlacement : Component
{
    /// <summary>The object's scale is the canvas's, so its children are measured in canvas units.</summary>
    public bool ScalesToCanvas { get; set; }

    /// <summary>The object stands at a canvas point given from <see cref="Anchor"/>.</summary>
    public bool Positioned { get; set; }

    public Anchor Anchor { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>The object's image is as wide as the canvas.</summary>
    public bool FillsWidth { get; set; }

    /// <summary>The object's image is as tall as the canvas.</summary>
    public bool FillsHeight { get; set; }

    /// <summary>Puts the object where its placement says, on <paramref name="canvas"/>.</summary>
    public void Apply(UiCanvas canvas)
    {
        var o = GameObject;
        if (ScalesToCanvas)
        {
            o.Scale = canvas.Scale;
        }

        if (Positioned)
        {
            o.WorldPosition = canvas.World(canvas.Point(Anchor, X, Y));
        }

        if (o.Image is { } image)
        {
            if (FillsWidth)
            {
                image.PixelWidth = canvas.Width;
            }

            if (FillsHeight)
            {
                image.PixelHeight = canvas.Height;
            }
        }
    }

    /// <summary>Puts every placed object of the scene graph back in its place on the current screen's
    /// canvas, parents before their children, hidden ones too.</summary>
    internal static void ApplyAll(GameHost host)
    {
        var canvas = new UiCanvas(host.Screen);
        foreach (var root in host.Roots)
        {
            Apply(root, canvas);
        }
    }

    private static void Apply(GameObject o, UiCanvas canvas)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.GetComponent<CanvasPlacement>()?.Apply(canvas);
        foreach (var child in o.ChildList)
        {
            Apply(child, canvas);
        }
    }
}
