using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// A dialog's backdrop: its image covers the whole screen and catches every press, so nothing under
/// the dialog can be touched. It dims the whole screen, or everything but one rectangle that the
/// dialog wants the player to see undimmed; then the image itself turns clear and four shades, which
/// catch nothing, dim around the hole.
/// </summary>
public sealed class DialogBackdrop : Component
{
    private readonly GameObject[] shades = new GameObject[4];
    private SceneKit? kit;

    internal void Build(SceneKit sceneKit)
    {
        kit = sceneKit;
        for (var i = 0; i < shades.Length; i++)
        {
            var shade = sceneKit.Host.CreateObject("shade", GameObject);
            sceneKit.AddImage(shade, 1, 1, SceneKit.Backdrop, SceneKit.DialogOrder, ImageShape.Rectangle).RaycastTarget = false;
            shade.SetActive(false);
            shades[i] = shade;
        }
    }

    /// <summary>Dims the whole screen.</summary>
    public void ShadeAll()
    {
        GameObject.Image!.Color = SceneKit.Backdrop;
        foreach (var shade in shades)
        {
            shade.SetActive(false);
        }
    }

    /// <summary>Dims the whole screen but <paramref name="hole"/>, a rectangle in canvas units.</summary>
    public void ShadeAllBut(RectF hole)
    {
        var canvas = kit!.Canvas;
        float left = Math.Max(0, hole.x), top = Math.Max(0, hole.y);
        float right = Math.Min(canvas.Width, hole.x + hole.w), bottom = Math.Min(canvas.Height, hole.y + hole.h);
        GameObject.Image!.Color = Color32.Clear;
        Shade(shades[0], new RectF(0, 0, canvas.Width, top));
        Shade(shades[1], new RectF(0, bottom, canvas.Width, canvas.Height - bottom));
        Shade(shades[2], new RectF(0, top, left, bottom - top));
        Shade(shades[3], new RectF(right, top, canvas.Width - right, bottom - top));
    }

    private void Shade(GameObject shade, RectF area)
    {
        if (area.w <= 0 || area.h <= 0)
        {
            shade.SetActive(false);
            return;
        }

        kit!.Place(shade, new System.Numerics.Vector2(area.CenterX, area.CenterY));
        shade.Image!.PixelWidth = area.w;
        shade.Image.PixelHeight = area.h;
        shade.SetActive(true);
    }
}

/// <summary>Where a dialog's panel goes so that it leaves a rectangle of the screen in view.</summary>
public static class DialogPlacement
{
    /// <summary>Canvas units kept between the panel and the screen's edges.</summary>
    public const float Margin = 24;

    /// <summary>Canvas units kept between the panel and what it leaves in view.</summary>
    public const float Gap = 24;

    /// <summary>
    /// A panel of at most <paramref name="width"/> by <paramref name="height"/> that does not cover
    /// <paramref name="keep"/> (all in canvas units, origin top-left): above or below it, in the larger of
    /// the two spaces, when that space takes at least <paramref name="minHeight"/>; otherwise beside it, in
    /// the wider space, narrower and as much taller as the canvas allows. Centred in the space it takes.
    /// </summary>
    public static RectF Around(RectF keep, float canvasWidth, float canvasHeight, float width, float height, float minHeight)
    {
        float keepTop = keep.y - Gap, keepBottom = keep.y + keep.h + Gap;
        float above = keepTop - Margin, below = canvasHeight - Margin - keepBottom;
        var fullWidth = Math.Min(width, canvasWidth - (2 * Margin));
        if (Math.Max(above, below) >= minHeight)
        {
            var space = Math.Max(above, below);
            var h = Math.Min(height, space);
            var centreY = above >= below ? Margin + (above / 2) : keepBottom + (below / 2);
            return new RectF((canvasWidth - fullWidth) / 2, centreY - (h / 2), fullWidth, h);
        }

        float keepLeft = keep.x - Gap, keepRight = keep.x + keep.w + Gap;
        float left = keepLeft - Margin, right = canvasWidth - Margin - keepRight;
        var side = Math.Max(left, right);
        var w = Math.Min(fullWidth, side);
        var tall = Math.Min(height * fullWidth / Math.Max(w, 1), canvasHeight - (2 * Margin));
        var centreX = left >= right ? Margin + (left / 2) : keepRight + (right / 2);
        return new RectF(centreX - (w / 2), (canvasHeight - tall) / 2, w, tall);
    }
}
