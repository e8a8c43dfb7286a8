using System.Globalization;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The player's statistics: for each degree the levels solved of its total and the mean time of its
/// solves, the daily streak, the best time of the level on the board (when it is opened from the
/// board), and the last levels solved with their times and the hints bought on them. Opened from the degree selection and
/// from the board's settings panel, in whose place it shows; CLOSE returns to where it was opened.
/// </summary>
public sealed class StatsDialog : StackedDialog
{
    public Text? txtEasy;
    public Text? txtMedium;
    public Text? txtHard;
    public Text? txtDaily;
    public Text? txtBest;
    public Text? txtRecentTitle;
    public Text?[] txtRecent = [];

    protected override void Refresh()
    {
        Text?[] degrees = [txtEasy, txtMedium, txtHard];
        for (var degree = 0; degree < degrees.Length; degree++)
        {
            if (degrees[degree] is { } line)
            {
                line.Value = DegreeLine(degree);
            }
        }

        if (txtDaily is not null)
        {
            txtDaily.Value = DailyLine(Common.GetDailyRecord(Common.Today()));
        }

        if (txtBest is not null)
        {
            var onBoard = GameScene.Inst is { IsAlive: true };
            txtBest.GameObject.SetActive(onBoard);
            var degree = Common.GetGameDegree();
            txtBest.Value = Statistics.Best(degree, Common.GetCurrLevel(degree)) is { } best
                ? "THIS LEVEL: BEST " + Statistics.Clock(best / 1000)
                : "THIS LEVEL: NOT SOLVED YET";
        }

        var recent = Statistics.Recent();
        if (txtRecentTitle is not null)
        {
            txtRecentTitle.Value = recent.Count > 0 ? "LAST SOLVED" : "NO LEVEL SOLVED YET";
        }

        for (var i = 0; i < txtRecent.Length; i++)
        {
            if (txtRecent[i] is { } line)
            {
                line.GameObject.SetActive(i < recent.Count);
                line.Value = i < recent.Count ? RecentLine(recent[i]) : "";
            }
        }
    }

    private static string DegreeLine(int degree)
    {
        var line = Common.folderNames[degree] + "  " + Number(Statistics.Solved(degree)) + "/" + Number(Common.maxLevels[degree]) + " SOLVED";
        return Statistics.MeanSeconds(degree) is { } mean ? line + "  MEAN " + Statistics.Clock(mean) : line;
    }

    /// <summary>The days in a row up to today or yesterday whose daily level is solved, and all such days.</summary>
    private static string DailyLine(DailyRecord daily) => daily.DaysSolved == 0
        ? "DAILY  NO DAY SOLVED YET"
        : "DAILY  STREAK " + Counted.Of(daily.Streak, "DAY", "DAYS") + "  " + Number(daily.DaysSolved) + " SOLVED";

    private static string RecentLine(Solve solve) =>
        Common.folderNames[solve.Degree] + " " + Number(solve.Level + 1) + "  " + Statistics.Clock(solve.Milliseconds / 1000)
        + "  " + Counted.Of(solve.Hints, "HINT", "HINTS");

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the hidden statistics dialog on <paramref name="parent"/>, a root of the interface.</summary>
    public static GameObject Build(SceneKit kit, GameObject parent)
    {
        const float lineHeight = 56;
        var (dialog, panel) = kit.Dialog("canvasStats", parent, 960, 1560);
        var stats = dialog.AddComponent<StatsDialog>();
        kit.Label("txtTitle", panel, Anchor.Centre, 0, -700, 860, 110, 72, SceneKit.Accent, SceneKit.DialogTextOrder).Value = "STATISTICS";
        stats.txtEasy = kit.Label("txtEasy", panel, Anchor.Centre, 0, -590, 880, lineHeight, 42, Color32.White, SceneKit.DialogTextOrder);
        stats.txtMedium = kit.Label("txtMedium", panel, Anchor.Centre, 0, -530, 880, lineHeight, 42, Color32.White, SceneKit.DialogTextOrder);
        stats.txtHard = kit.Label("txtHard", panel, Anchor.Centre, 0, -470, 880, lineHeight, 42, Color32.White, SceneKit.DialogTextOrder);
        stats.txtDaily = kit.Label("txtDaily", panel, Anchor.Centre, 0, -410, 880, lineHeight, 42, Color32.White, SceneKit.DialogTextOrder);
        stats.txtBest = kit.Label("txtBest", panel, Anchor.Centre, 0, -330, 880, lineHeight, 42, SceneKit.Accent, SceneKit.DialogTextOrder);
        stats.txtRecentTitle = kit.Label("txtRecentTitle", panel, Anchor.Centre, 0, -260, 880, lineHeight, 42, SceneKit.Accent, SceneKit.DialogTextOrder);
        stats.txtRecent = new Text?[Statistics.RecentCount];
        for (var i = 0; i < Statistics.RecentCount; i++)
        {
            stats.txtRecent[i] = kit.Label("txtRecent" + (i + 1).ToString(CultureInfo.InvariantCulture), panel, Anchor.Centre, 0, -200 + (i * lineHeight), 880, lineHeight, 38, Color32.White, SceneKit.DialogTextOrder);
        }

        stats.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 0, 640, 360, 120, "CLOSE", SceneKit.DialogOrder);
        return dialog;
    }
}
