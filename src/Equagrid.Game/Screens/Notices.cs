using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The game's short lines on the screen of the moment, each a plain label of that scene that goes
/// with it: why the board's level cannot be read, under the level label, and that progress cannot be
/// saved, near the foot of the screen, above any dialog so that it stays readable.
/// </summary>
public static class Notices
{
    public const string LevelProblemPrefix = "THIS LEVEL CANNOT BE READ: ";
    public const string SaveFailurePrefix = "PROGRESS CANNOT BE SAVED: ";

    /// <summary>A longer path shows its end, which names the file; the log has it whole.</summary>
    public const int LongestPathShown = 48;

    /// <summary>On the board the line takes the strip between the squares and the banner; elsewhere it
    /// stands near the foot of the screen.</summary>
    public static Text ShowSaveFailure(GameHost host, string path)
    {
        var text = SaveFailurePrefix + (path.Length > LongestPathShown ? "..." + path[^LongestPathShown..] : path);
        return Line(host, "txtSaveFailure", text, host.Scenes.ActiveScene == SceneNames.Game ? LineSpot.UnderBoard : LineSpot.NearFoot);
    }

    /// <summary>Under the head-up display, across the width that the empty board leaves free.</summary>
    public static Text ShowLevelProblem(GameHost host, string problem) =>
        Line(host, "txtLevelProblem", LevelProblemPrefix + problem, LineSpot.UnderHud);

    /// <summary>Where the board will be, while a generated level is made.</summary>
    public static Text ShowMaking(GameHost host) => Line(host, "txtMaking", "MAKING LEVEL", LineSpot.Middle);

    private static Text Line(GameHost host, string name, string text, LineSpot spot)
    {
        var kit = new SceneKit(host);
        var root = kit.Root(name + "Line");
        var label = kit.Label(name, root, Anchor.Top, 0, 0, 0, 0, SceneKit.SmallTextUnits, SceneKit.Accent, NoticeLine.Order, wrap: spot is not (LineSpot.UnderBoard or LineSpot.Middle));
        label.Value = text;
        var line = root.AddComponent<NoticeLabel>();
        (line.kit, line.label, line.spot) = (kit, label, spot);
        line.Place();
        return label;
    }
}

/// <summary>Where a line of <see cref="Notices"/> stands.</summary>
public enum LineSpot
{
    /// <summary>On the board: between the squares and the banner, or, in a landscape window, in the
    /// middle of the head-up display's second row.</summary>
    UnderBoard,

    /// <summary>Near the foot of the screen.</summary>
    NearFoot,

    /// <summary>Under the head-up display.</summary>
    UnderHud,

    /// <summary>In the middle of the screen.</summary>
    Middle,
}

/// <summary>Keeps a line of <see cref="Notices"/> in its spot, across the screen's width, whatever its shape.</summary>
public sealed class NoticeLabel : Component, IScreenHandler
{
    public SceneKit? kit;
    public Text? label;
    public LineSpot spot;

    public void Place()
    {
        if (kit is null || label is null)
        {
            return;
        }

        var canvas = kit.Canvas;
        var across = canvas.Width - (2 * HudLayout.Side);
        var boardBottom = BoardLayout.BoardBottom * canvas.Height;
        var (anchor, y, width, height) = spot switch
        {
            LineSpot.UnderBoard when BoardPlan.ShapeOf(Host.Screen) == BoardShape.Desktop =>
                (Anchor.Top, HudLayout.SecondRowY, canvas.Width - (2 * (HudLayout.Side + HudLayout.MaxLabelWidth + HudLayout.LabelGap)), HudLayout.SecondRowHeight),
            LineSpot.UnderBoard => (Anchor.Bottom, -(boardBottom - 38), across, 36f),
            LineSpot.NearFoot => (Anchor.Bottom, -boardBottom, across, 80f),
            LineSpot.Middle => (Anchor.Centre, 0, across, 100f),
            _ => (Anchor.Top, HudLayout.SecondRowY + 100, across, 140f),
        };
        label.BoxWidth = width;
        label.BoxHeight = height;
        kit.Place(label.GameObject, anchor, 0, y);
    }

    void IScreenHandler.OnScreenChanged() => Place();
}
