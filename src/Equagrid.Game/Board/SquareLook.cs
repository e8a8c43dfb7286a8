using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// Draws a square as the rules paint it, in the player's palette: the square's colour, its token's
/// colour on it, and the mark that tells a selected square (an inner outline) and a wrong one
/// (stripes) without colour. The marks are hidden children of the square, drawn between its image
/// and its token.
/// </summary>
public static class SquareLook
{
    public const string SelectedMark = "markSelected";
    public const string WrongMark = "markWrong";

    /// <summary>The marks' bands, in the square template's picture pixels.</summary>
    private const float OutlineWidth = 7;
    private const float StripeWidth = 12;

    /// <summary>Adds the hidden marks to the square template, in the palette's colours.</summary>
    public static void AddMarks(SceneKit kit, GameObject template, float side, float cornerRadius)
    {
        var palette = Common.Colors;
        AddMark(kit, template, SelectedMark, side, ImageShape.Ring, cornerRadius, OutlineWidth, palette.SelectedMark);
        AddMark(kit, template, WrongMark, side, ImageShape.Stripes, cornerRadius, StripeWidth, palette.WrongMark);
    }

    private static void AddMark(SceneKit kit, GameObject template, string name, float side, ImageShape shape, float cornerRadius, float width, Color32 color)
    {
        var mark = kit.Host.CreateObject(name, template);
        kit.AddImage(mark, side, side, color, 0, shape, cornerRadius).Thickness = width;
        mark.SetActive(false);
    }

    /// <summary>Draws the square, in <paramref name="state"/> (a <see cref="CellState"/> code), again in the
    /// palette in use, as it was drawn in <paramref name="from"/>.</summary>
    public static void Recolour(MapCell cell, int state, Palette from)
    {
        if (cell.cellObj is not { Image: { } image } square)
        {
            return;
        }

        var palette = Common.Colors;
        if (square.FindChild(SelectedMark)?.Image is { } outline)
        {
            outline.Color = palette.SelectedMark;
        }

        if (square.FindChild(WrongMark)?.Image is { } stripes)
        {
            stripes.Color = palette.WrongMark;
        }

        Paint(cell, state, from.RuleColor(image.Color));
    }

    /// <summary>Paints the square, in <paramref name="state"/>, in the colour the rules name, as the palette draws it.</summary>
    public static void Paint(MapCell cell, int state, Color32 ruleColor)
    {
        var square = cell.cellObj;
        var image = square?.Image;
        if (square is null || image is null)
        {
            return;
        }

        image.Color = Common.Colors.Square(ruleColor);
        ColorToken(cell, state);
        ShowMark(square, SelectedMark, ruleColor == Common.cellHighlightColor, image.SortOrder);
        ShowMark(square, WrongMark, ruleColor == Common.alertColor, image.SortOrder);
    }

    /// <summary>Gives the square's token the colour of its <paramref name="state"/> on the square as it is drawn now.</summary>
    public static void ColorToken(MapCell cell, int state)
    {
        if (cell.cellObj is { Image: { } image, Label: { } label })
        {
            label.Color = Common.Colors.Token(state, image.Color);
        }
    }

    private static void ShowMark(GameObject square, string name, bool show, int order)
    {
        var mark = square.FindChild(name);
        if (mark?.Image is { } image)
        {
            image.SortOrder = order;
            mark.SetActive(show);
        }
    }
}
