using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The game's icon, made of the board's own pieces: on a panel, a selected slot of five squares
/// crosses a plain one, and the selected slot's second and fourth squares carry the plus and equals
/// signs of an equation, drawn as bars so the icon needs no font. It is laid out on a square screen
/// of <see cref="Side"/> pixels; painters scale it to the size they need.
/// </summary>
public static class GameIcon
{
    public const int Side = 1024;

    private const float Square = 150;
    private const float Gap = 14;
    private const float Bar = 22;
    private static readonly Color32 SignColor = new(30, 34, 48, 255);

    /// <summary>Builds the icon's objects on a host whose screen is <see cref="Side"/> pixels square.</summary>
    public static GameObject Build(GameHost host)
    {
        host.Camera.OrthographicSize = Side / 100f * 0.5f;
        var kit = new SceneKit(host);
        const float centre = Side / 2f;

        // Placed in the icon's own pixels, from its top-left corner, not on the interface's canvas.
        GameObject At(string name, GameObject? parent, float x, float yFromTop)
        {
            var o = host.CreateObject(name, parent);
            o.WorldPosition = new((x - centre) / GameHost.PixelsPerUnit, (centre - yFromTop) / GameHost.PixelsPerUnit);
            return o;
        }

        var icon = At("icon", null, centre, centre);
        kit.AddImage(icon, 920, 920, SceneKit.Panel, 0, ImageShape.Rounded, 200);

        const float step = Square + Gap;
        for (var i = -2; i <= 2; i++)
        {
            if (i != 0)
            {
                kit.AddImage(At("cell", icon, centre, centre + (i * step)), Square, Square, Common.cellOriginalColor, 1, ImageShape.Rounded, 28);
            }

            kit.AddImage(At("cell", icon, centre + (i * step), centre), Square, Square, Common.cellHighlightColor, 1, ImageShape.Rounded, 28);
        }

        // The plus sign in the second square, the equals sign in the fourth.
        var plus = At("plus", icon, centre - step, centre);
        kit.AddImage(At("bar", plus, centre - step, centre), 96, Bar, SignColor, 2, ImageShape.Rectangle);
        kit.AddImage(At("bar", plus, centre - step, centre), Bar, 96, SignColor, 2, ImageShape.Rectangle);
        var equals = At("equals", icon, centre + step, centre);
        kit.AddImage(At("bar", equals, centre + step, centre - 24), 96, Bar, SignColor, 2, ImageShape.Rectangle);
        kit.AddImage(At("bar", equals, centre + step, centre + 24), 96, Bar, SignColor, 2, ImageShape.Rectangle);
        return icon;
    }
}
