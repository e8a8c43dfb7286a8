using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid;

/// <summary>
/// The colours the board's squares are drawn in. <see cref="Classic"/> is the game's own colours and
/// the default. <see cref="Colorblind"/> draws the selection and the wrong slot in a blue and an orange
/// that the common forms of colour blindness tell apart, and <see cref="HighContrast"/> draws the
/// strongest contrasts; in both, a selected or wrong square stands at least 3:1 from a normal one and
/// its token at least 4.5:1 on it. In every palette a selected square carries a thick inner outline
/// and a wrong one diagonal stripes across two corners, so the board reads the same without colour.
/// The rules keep naming the game's own colours; <see cref="Square"/> and <see cref="Token"/> give the
/// colours they are drawn in.
/// </summary>
public sealed record Palette
{
    public static readonly Palette Classic = new()
    {
        Name = "classic",
        Normal = Common.cellOriginalColor,
        Selected = Common.cellHighlightColor,
        Wrong = Common.alertColor,
        SelectedMark = new(0, 110, 0, 255),
        WrongMark = Color32.White,
        PlayerToken = SceneKit.Ink,
        InitialToken = Common.initiallyExposedColor,
        HintToken = Common.hintColor,
    };

    public static readonly Palette Colorblind = Classic with
    {
        Name = "colorblind",
        Selected = new(0, 90, 200, 255),
        Wrong = new(190, 75, 0, 255),
        SelectedMark = Color32.White,
        MarkedToken = Color32.White,
    };

    public static readonly Palette HighContrast = new()
    {
        Name = "high-contrast",
        Normal = Color32.White,
        Selected = new(0, 60, 170, 255),
        Wrong = new(140, 0, 0, 255),
        SelectedMark = Color32.White,
        WrongMark = Color32.White,
        PlayerToken = Color32.Black,
        InitialToken = new(128, 0, 128, 255),
        HintToken = new(0, 0, 190, 255),
        MarkedToken = Color32.White,
    };

    public static readonly IReadOnlyList<Palette> All = [Classic, Colorblind, HighContrast];

    public required string Name { get; init; }

    /// <summary>A square that is neither selected nor wrong.</summary>
    public required Color32 Normal { get; init; }

    public required Color32 Selected { get; init; }

    public required Color32 Wrong { get; init; }

    /// <summary>The inner outline of a selected square.</summary>
    public required Color32 SelectedMark { get; init; }

    /// <summary>The stripes of a wrong square.</summary>
    public required Color32 WrongMark { get; init; }

    /// <summary>A token the player placed.</summary>
    public required Color32 PlayerToken { get; init; }

    /// <summary>A token exposed from the start.</summary>
    public required Color32 InitialToken { get; init; }

    /// <summary>A token exposed by a hint.</summary>
    public required Color32 HintToken { get; init; }

    /// <summary>Every token on a selected or wrong square; null keeps each token's own colour there.</summary>
    public Color32? MarkedToken { get; init; }

    /// <summary>The palette of this name; null when there is none.</summary>
    public static Palette? Named(string name) => All.FirstOrDefault(p => p.Name == name);

    /// <summary>The colour a square that the rules paint <paramref name="ruleColor"/> is drawn in.</summary>
    public Color32 Square(Color32 ruleColor) =>
        ruleColor == Common.cellHighlightColor ? Selected
        : ruleColor == Common.alertColor ? Wrong
        : ruleColor == Common.cellOriginalColor ? Normal
        : ruleColor;

    /// <summary>The colour the rules named for a square drawn in <paramref name="drawn"/>.</summary>
    public Color32 RuleColor(Color32 drawn) =>
        drawn == Selected ? Common.cellHighlightColor
        : drawn == Wrong ? Common.alertColor
        : drawn == Normal ? Common.cellOriginalColor
        : drawn;

    /// <summary>The palette after this one in <see cref="All"/>, the first after the last.</summary>
    public Palette Next => All[(All.ToList().IndexOf(this) + 1) % All.Count];

    /// <summary>The colour of the token of a square in <paramref name="state"/> (a <see cref="CellState"/>)
    /// drawn in <paramref name="squareColor"/>.</summary>
    public Color32 Token(int state, Color32 squareColor)
    {
        if (squareColor != Normal && MarkedToken is { } marked)
        {
            return marked;
        }

        return state switch
        {
            (int)CellState.EXPOSED_INITIALLY => InitialToken,
            (int)CellState.EXPOSED_BY_HINT => HintToken,
            _ => PlayerToken,
        };
    }
}

/// <summary>Something drawn in the palette's colours, drawn again when the player chooses another.</summary>
public interface IRecolour
{
    void Recolour(Palette from);
}

public static partial class Common
{
    /// <summary>The palette the board is drawn in, chosen when the game is bound to its host.</summary>
    public static Palette Colors => Host.State<BuildSettings>().Palette;

    /// <summary>Draws the game in <paramref name="palette"/> from now on, everything on the screen at
    /// once, and has the host remember the choice.</summary>
    public static void UsePalette(Palette palette)
    {
        var from = Colors;
        Host.State<BuildSettings>().Palette = palette;
        Host.Options.Palette = palette.Name;
        foreach (var root in Host.Roots.ToArray())
        {
            Recolour(root, from);
        }
    }

    private static void Recolour(GameObject o, Palette from)
    {
        if (o.IsDestroyed || o.IsTemplate)
        {
            return;
        }

        foreach (var component in o.Components)
        {
            if (component is IRecolour recolour && component.IsAlive)
            {
                recolour.Recolour(from);
            }
        }

        foreach (var child in o.Children)
        {
            Recolour(child, from);
        }
    }
}
