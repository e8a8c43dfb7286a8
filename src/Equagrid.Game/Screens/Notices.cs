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
        var kit = new SceneKit(host);
        var boardBottom = Board.BoardLayout.BoardBottom * kit.Canvas.Height;
        return host.Scenes.ActiveScene == SceneNames.Game
            ? Line(kit, "txtSaveFailure", text, Anchor.Bottom, -(boardBottom - 38), 36, wrap: false)
            : Line(kit, "txtSaveFailure", text, Anchor.Bottom, -boardBottom, 80, wrap: true);
    }

    /// <summary>Under the head-up display, across the width that the empty board leaves free.</summary>
    public static Text ShowLevelProblem(GameHost host, string problem) =>
        Line(new SceneKit(host), "txtLevelProblem", LevelProblemPrefix + problem, Anchor.Top, HudLayout.SecondRowY + 100, 140, wrap: true);

    /// <summary>Where the board will be, while a generated level is made.</summary>
    public static Text ShowMaking(GameHost host) =>
        Line(new SceneKit(host), "txtMaking", "MAKING LEVEL", Anchor.Centre, 0, 100, wrap: false);

    private static Text Line(SceneKit kit, string name, string text, Anchor anchor, float y, float height, bool wrap)
    {
        var root = kit.Root(name + "Line");
        var label = kit.Label(name, root, anchor, 0, y, kit.Canvas.Width - (2 * HudLayout.Side), height, 34, SceneKit.Accent, NoticeLine.Order, wrap);
        label.Value = text;
        return label;
    }
}
