using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The game's short lines on the screen of the moment, each a plain label of that scene that goes
/// with it: why the board's level cannot be read, under the level label, and that progress cannot be
/// saved, under the head-up display on the board and near the foot of the other screens.
/// </summary>
public static class Notices
{
    public const string LevelProblemPrefix = "THIS LEVEL CANNOT BE READ: ";
    public const string SaveFailurePrefix = "PROGRESS CANNOT BE SAVED: ";

    /// <summary>A longer path shows its end, which names the file; the log has it whole.</summary>
    public const int LongestPathShown = 48;

    /// <summary>On the board the line takes the strip between the squares and the banner.</summary>
    public static Text ShowSaveFailure(GameHost host, string path)
    {
        var h = host.Screen.Height;
        var text = SaveFailurePrefix + (path.Length > LongestPathShown ? "..." + path[^LongestPathShown..] : path);
        return host.Scenes.ActiveScene == SceneNames.Game
            ? Line(host, "txtSaveFailure", text, (h * (1 - Board.BoardLayout.BoardBottom)) + 20, 36, wrap: false)
            : Line(host, "txtSaveFailure", text, h * 0.9f, 80, wrap: true);
    }

    public static Text ShowLevelProblem(GameHost host, string problem) =>
        Line(host, "txtLevelProblem", LevelProblemPrefix + problem, 260, 140, wrap: true);

    private static Text Line(GameHost host, string name, string text, float yFromTop, float height, bool wrap)
    {
        var kit = new SceneKit(host);
        var root = host.CreateObject(name + "Line");
        root.Ui = true;
        var label = kit.Label(name, root, host.Screen.Width / 2f, yFromTop, host.Screen.Width * 0.94f, height, 34, SceneKit.Accent, SceneKit.DialogOrder - 1, wrap);
        label.Value = text;
        return label;
    }
}
