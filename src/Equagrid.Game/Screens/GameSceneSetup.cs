using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The head-up display's place: two rows in the band above the chips, in canvas units from the top.
/// The first row holds the level label on the left and the delete, hint and menu buttons on the right,
/// with EXPLAIN beside them and UNDO and REDO left of it in the desktop layout; the second holds the
/// coin counter on the right, and its left part, under the label, is free for a status line. The chips
/// start a tenth of the screen below its top, so the band is at least 148 units high on every portrait
/// screen up to 3:4. The line EXPLAIN writes stands in the middle of the second row on the desktop; on a
/// phone screen, whose band is full, it stands under the board, in the room the board leaves at the foot
/// above a banner.
/// </summary>
public static class HudLayout
{
    public const float Side = 28;
    public const float RowY = 52;

    /// <summary>The first row's height, whose buttons' captions are the interface's smallest text.</summary>
    public const float RowHeight = 88;
    /// <summary>A button's width: room for EXPLAIN, the longest caption, at the captions' size.</summary>
    public const float ButtonWidth = 184;
    public const float ButtonGap = 14;
    public const float LabelGap = 24;
    public const float SecondRowY = 118;
    public const float SecondRowHeight = 40;

    /// <summary>The size of the head-up display's smallest texts, the buttons' captions and the second
    /// row, in canvas units: on the desktop no chip's text is larger.</summary>
    public static float TextUnits => SceneKit.CaptionUnits(RowHeight);

    /// <summary>The band's height: on the desktop the board and the chips start below it, leaving the
    /// second row room down to it for two lines of EXPLAIN at the interface's smallest text.</summary>
    public const float BandHeight = 186;

    /// <summary>The widest the level label gets, so that on a wide screen it stays at the left.</summary>
    public const float MaxLabelWidth = 720;

    /// <summary>The buttons of the first row: DELETE, HINT and MENU on a phone screen; EXPLAIN, REDO and
    /// UNDO left of them in the desktop layout.</summary>
    public const int PhoneButtons = 3;
    public const int DesktopButtons = 6;

    /// <summary>The centre x, from the right edge, of the button <paramref name="fromRight"/> places from it.</summary>
    public static float ButtonX(int fromRight) => -(Side + (ButtonWidth / 2) + (fromRight * (ButtonWidth + ButtonGap)));

    /// <summary>The first row's buttons in the layout of <paramref name="screen"/>.</summary>
    public static int ButtonsOf(ScreenInfo screen) => BoardPlan.ShapeOf(screen) == BoardShape.Desktop ? DesktopButtons : PhoneButtons;

    /// <summary>The canvas width, from the right edge, that <paramref name="buttons"/> buttons of the first row take.</summary>
    public static float ButtonsReach(int buttons) => -ButtonX(buttons - 1) + (ButtonWidth / 2);

    /// <summary>The level label's width: from the left side to the leftmost of <paramref name="buttons"/>
    /// buttons, less a gap, at most <see cref="MaxLabelWidth"/>.</summary>
    public static float LabelWidth(UiCanvas canvas, int buttons) => Math.Min(MaxLabelWidth, canvas.Width - Side - LabelGap - ButtonsReach(buttons));

    /// <summary>The level ID's width, under the level label: the second row but the balance's room on
    /// its right, at most <see cref="MaxLabelWidth"/>.</summary>
    public static float LevelIdWidth(UiCanvas canvas) => Math.Min(MaxLabelWidth, canvas.Width - (2 * Side) - BalanceRoom);

    /// <summary>The second row's room on the right for the balance and what a credit adds to it.</summary>
    public const float BalanceRoom = 500;

    /// <summary>The buttons EXPLAIN, left of the delete button, and REDO and UNDO left of it, in the desktop layout.</summary>
    public const int ExplainButton = 3;
    public const int RedoButton = 4;
    public const int UndoButton = 5;

    /// <summary>The line EXPLAIN writes: its glyphs on the desktop and on a phone screen, in canvas units.</summary>
    public const float ExplainLinePx = SceneKit.SmallTextUnits;
    public const float PhoneExplainLinePx = 40;

    /// <summary>Gives the level label and the level ID under it their widths and their places at the
    /// left of the first and the second row.</summary>
    public static void PlaceLabels(SceneKit kit, Text label, Text levelId)
    {
        var width = LabelWidth(kit.Canvas, ButtonsOf(kit.Host.Screen));
        label.BoxWidth = width;
        kit.Place(label.GameObject, Anchor.TopLeft, Side + (width / 2), RowY);
        var idWidth = LevelIdWidth(kit.Canvas);
        levelId.BoxWidth = idWidth;
        kit.Place(levelId.GameObject, Anchor.TopLeft, Side + (idWidth / 2), SecondRowY);
    }

    /// <summary>The most room EXPLAIN's line takes under a phone board: two lines.</summary>
    public const float PhoneExplainLineHeight = 110;

    /// <summary>
    /// Places EXPLAIN's line. On the desktop it stands in the middle of the second row, clear of the
    /// balance on the right and, with <paramref name="besideLevelId"/>, of the level ID on the left,
    /// as far on either side, on one line or two where it needs them, down to the board. On a phone
    /// screen it stands across the foot, above <paramref name="footReserved"/> canvas units kept for a
    /// banner and below <paramref name="boardFoot"/>, the height of the board's lower edge from the
    /// foot, on up to two lines. Its text shrinks where it would not fit.
    /// </summary>
    public static void PlaceExplainLine(SceneKit kit, Text line, bool desktop, bool besideLevelId, float boardFoot, float footReserved)
    {
        var canvas = kit.Canvas;
        if (desktop)
        {
            var clear = Math.Max(Side + BalanceRoom, besideLevelId ? Side + LevelIdWidth(canvas) : 0) + LabelGap;
            var top = SecondRowY - (SecondRowHeight / 2);
            (line.BoxWidth, line.BoxHeight, line.PixelHeight, line.Wrap) = (Math.Max(1, canvas.Width - (2 * clear)), BandHeight - top, ExplainLinePx, true);
            kit.Place(line.GameObject, Anchor.Top, 0, top + (line.BoxHeight / 2));
            return;
        }

        var bottom = footReserved + LabelGap;
        var height = Math.Clamp(boardFoot - LabelGap - bottom, 1, PhoneExplainLineHeight);
        (line.BoxWidth, line.BoxHeight, line.PixelHeight, line.Wrap) = (canvas.Width - (2 * Side), height, PhoneExplainLinePx, true);
        kit.Place(line.GameObject, Anchor.Bottom, 0, -(bottom + (height / 2)));
    }
}

/// <summary>
/// The board scene's content: the board controller with its square and chip templates and its
/// feedback, the head-up display, and the alert, request, success and settings dialogs, each hidden
/// at start.
/// </summary>
public static class GameSceneSetup
{
    public static void Build(GameHost host)
    {
        var kit = new SceneKit(host);
        var board = host.CreateObject("GameScene");
        var controller = board.AddComponent<GameScene>();
        controller.cellTemplate = CellTemplate(kit);
        controller.equationTemplate = ChipTemplate(kit);
        board.AddComponent<BoardFeedback>();
        board.AddComponent<LevelTimer>();
        var view = board.AddComponent<BoardView>();
        view.barAcross = BoardView.Bar(host, "scrollBoardX");
        view.barDown = BoardView.Bar(host, "scrollBoardY");
        view.barChips = BoardView.Bar(host, "scrollChips");

        var hud = kit.Root("GameFace");
        var face = hud.AddComponent<GameFace>();
        face.kit = kit;
        face.txtLevel = kit.Label("txtLevel", hud, Anchor.TopLeft, 0, HudLayout.RowY, 0, HudLayout.RowHeight, 48, Color32.White);
        face.txtLevelId = kit.Label("txtLevelId", hud, Anchor.TopLeft, 0, HudLayout.SecondRowY, 0, HudLayout.SecondRowHeight, HudLayout.TextUnits, SceneKit.Grey);
        face.txtLevelId.GameObject.SetActive(false);
        HudLayout.PlaceLabels(kit, face.txtLevel, face.txtLevelId);
        face.btnDelete = kit.Button("btnDelete", hud, Anchor.TopRight, HudLayout.ButtonX(2), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "DELETE");
        face.btnDelete.GameObject.SetActive(false);
        face.btnHint = kit.Button("btnHint", hud, Anchor.TopRight, HudLayout.ButtonX(1), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "HINT");
        face.btnSetting = kit.Button("btnSetting", hud, Anchor.TopRight, HudLayout.ButtonX(0), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "MENU");
        face.btnExplain = kit.Button("btnExplain", hud, Anchor.TopRight, HudLayout.ButtonX(HudLayout.ExplainButton), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "EXPLAIN");
        face.txtExplain = kit.Label("txtExplain", hud, Anchor.Top, 0, HudLayout.SecondRowY, 0, HudLayout.SecondRowHeight, HudLayout.ExplainLinePx, SceneKit.Accent);
        face.txtExplain.GameObject.SetActive(false);
        face.btnUndo = kit.Button("btnUndo", hud, Anchor.TopRight, HudLayout.ButtonX(HudLayout.UndoButton), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "UNDO");
        face.btnRedo = kit.Button("btnRedo", hud, Anchor.TopRight, HudLayout.ButtonX(HudLayout.RedoButton), HudLayout.RowY, HudLayout.ButtonWidth, HudLayout.RowHeight, "REDO");
        SceneKit.Enable(face.btnUndo, false);
        SceneKit.Enable(face.btnRedo, false);
        CoinCounter(kit, hud);
        face.canvasAlert = AlertDialog(kit, hud);
        face.canvasRequest = RequestDialog(kit, hud);
        face.canvasSuccess = SuccessDialog(kit, hud);
        face.canvasSetting = SettingDialog(kit, hud);
    }

    private static GameObject CellTemplate(SceneKit kit)
    {
        var host = kit.Host;
        var template = host.CreateTemplate("cellTemplate");
        template.Kind = "square";
        var image = kit.AddImage(template, Templates.CellImagePx, Templates.CellImagePx, Common.cellOriginalColor, radius: 14);
        template.AddComponent<TouchArea>();
        template.AddComponent<TouchOnCell>();
        template.AddComponent<TxtFloatUp>();
        SceneKit.AddText(host.CreateObject("text", template), "", Templates.CellTextBoxPx, Templates.CellTextBoxPx, Templates.CellTextPx, SceneKit.Ink, order: 0);
        SquareLook.AddMarks(kit, template, Templates.CellImagePx, image.CornerRadius);
        return template;
    }

    private static GameObject ChipTemplate(SceneKit kit)
    {
        var host = kit.Host;
        var template = host.CreateTemplate("equationTemplate");
        template.Kind = "chip";
        kit.AddImage(template, Templates.ChipImageWidthPx, Templates.ChipImageHeightPx, Color32.White.WithAlpha(Common.EQUA_BG_ALPHA), radius: 30);
        template.AddComponent<TouchArea>();
        template.AddComponent<TouchOnEqua>();
        template.AddComponent<TxtFloatUp>();
        SceneKit.AddText(host.CreateObject("text", template), "", Templates.ChipTextBoxWidthPx, Templates.ChipTextBoxHeightPx, Templates.ChipTextPx, Common.strOriginalColor, order: 0);
        return template;
    }

    private static void CoinCounter(SceneKit kit, GameObject hud)
    {
        const float y = HudLayout.SecondRowY, h = HudLayout.SecondRowHeight;
        var coins = kit.Label("txtCoins", hud, Anchor.TopRight, -HudLayout.Side - 120, y, 240, h, HudLayout.TextUnits, Color32.White);
        var counter = coins.GameObject.AddComponent<CoinCounter>();
        counter.txtCoins = coins;
        counter.imgCoin = kit.Coin("imgCoin", hud, Anchor.TopRight, -HudLayout.Side - 260, y, 34, 0);
        counter.txtGain = kit.Label("txtCoinGain", hud, Anchor.TopRight, -HudLayout.Side - 360, y, 200, h, HudLayout.TextUnits, SceneKit.Accent);
        counter.txtGain.GameObject.SetActive(false);
        counter.rowY = y;
        counter.kit = kit;
    }

    /// <summary>The main keys, in three lines at the foot of the settings panel.</summary>
    public static readonly string[] KeyLines = ["ARROWS MOVE - TAB CHIPS - ENTER PRESSES", "DEL DELETE - H HINT - E EXPLAIN - ESC MENU", "CTRL+Z UNDO - CTRL+Y REDO"];

    private static GameObject AlertDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasAlert", hud, Alert.PanelWidth, Alert.PanelHeight);
        var alert = dialog.AddComponent<Alert>();
        alert.txtContent = kit.Label("txtContent", panel, Anchor.Centre, 0, 0, 0, 0, 54, Color32.White, SceneKit.DialogTextOrder, wrap: true);
        alert.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 0, 0, 360, 120, "CLOSE", SceneKit.DialogOrder);
        alert.panel = panel;
        alert.kit = kit;
        alert.Centre();
        return dialog;
    }

    private static GameObject RequestDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasRequest", hud, 940, 760);
        var request = dialog.AddComponent<Request>();
        request.txtTitle = kit.Label("txtTitle", panel, Anchor.Centre, 0, -280, 840, 110, 66, SceneKit.Accent, SceneKit.DialogTextOrder);
        request.txtContent = kit.Label("txtContent", panel, Anchor.Centre, 0, -50, 840, 300, 50, Color32.White, SceneKit.DialogTextOrder, wrap: true);
        request.btnAgree = kit.Button("btnAgree", panel, Anchor.Centre, -210, 270, 360, 120, "YES", SceneKit.DialogOrder);
        request.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 210, 270, 360, 120, "NO", SceneKit.DialogOrder, SceneKit.Grey);
        return dialog;
    }

    private static GameObject SuccessDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasSuccess", hud, 960, 1000);
        var success = dialog.AddComponent<Success>();
        success.txtTitle = kit.Label("txtTitle", panel, Anchor.Centre, 0, -390, 880, 130, 80, SceneKit.Accent, SceneKit.DialogTextOrder);
        success.txtContent = kit.Label("txtContent", panel, Anchor.Centre, 0, -205, 860, 220, 54, Color32.White, SceneKit.DialogTextOrder, wrap: true);
        success.txtReward = kit.Label("txtReward", panel, Anchor.Centre, 0, Success.RewardY, 400, 90, 64, SceneKit.Accent, SceneKit.DialogTextOrder);
        success.imgReward = kit.Coin("imgReward", panel, Anchor.Centre, 0, Success.RewardY, 60, SceneKit.DialogTextOrder);
        success.txtTime = kit.Label("txtTime", panel, Anchor.Centre, Success.TimeX, Success.TimeY, 360, 70, 48, Color32.White, SceneKit.DialogTextOrder);
        success.txtBest = kit.Label("txtBest", panel, Anchor.Centre, 170, Success.TimeY, 320, 70, 48, SceneKit.Accent, SceneKit.DialogTextOrder);
        success.txtTime.GameObject.SetActive(false);
        success.txtBest.GameObject.SetActive(false);
        success.btnNext = kit.Button("btnNext", panel, Anchor.Centre, 0, 210, 600, 120, "NEXT LEVEL", SceneKit.DialogOrder);
        success.btnHome = kit.Button("btnHome", panel, Anchor.Centre, -165, 370, 280, 110, "HOME", SceneKit.DialogOrder, SceneKit.Grey);
        success.btnRate = kit.Button("btnRate", panel, Anchor.Centre, 165, 370, 280, 110, "RATE", SceneKit.DialogOrder, SceneKit.Grey);
        success.kit = kit;
        return dialog;
    }

    private static GameObject SettingDialog(SceneKit kit, GameObject hud)
    {
        // The panel keeps room under its last row of buttons for three lines of text; the buttons keep
        // apart by more than the keyboard's focus ring reaches on the smallest screen.
        var (dialog, panel) = kit.Dialog("canvasSetting", hud, 960, 1641);
        var settings = dialog.AddComponent<Settings>();
        kit.Label("txtCoinCaption", panel, Anchor.Centre, 0, -685, 700, 90, 50, SceneKit.Accent, SceneKit.DialogTextOrder).Value = "COINS";
        settings.txtTotalCoin = kit.Label("txtTotalCoin", panel, Anchor.Centre, 0, -585, 700, 110, 84, Color32.White, SceneKit.DialogTextOrder);
        settings.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 0, -405, 620, 120, "BACK TO BOARD", SceneKit.DialogOrder);
        settings.btnResetGame = kit.Button("btnResetGame", panel, Anchor.Centre, 0, -240, 620, 120, "RESTART LEVEL", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnUndo = kit.Button("btnUndo", panel, Anchor.Centre, -170, -75, 290, 120, "UNDO", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnRedo = kit.Button("btnRedo", panel, Anchor.Centre, 170, -75, 290, 120, "REDO", SceneKit.DialogOrder, SceneKit.Grey);
        settings.ShowHistory(false, false);
        settings.btnHome = kit.Button("btnHome", panel, Anchor.Centre, 0, 90, 620, 120, "HOME", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnRate = kit.Button("btnRate", panel, Anchor.Centre, 0, 255, 620, 120, "RATE THE GAME", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnExplain = kit.Button("btnExplain", panel, Anchor.Centre, -170, 420, 290, 120, "EXPLAIN", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnMoreCoin = kit.Button("btnMoreCoin", panel, Anchor.Centre, 170, 420, 290, 120, "MORE COINS", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnOptions = kit.Button("btnOptions", panel, Anchor.Centre, -170, 585, 290, 120, "OPTIONS", SceneKit.DialogOrder, SceneKit.Grey);
        settings.btnStats = kit.Button("btnStats", panel, Anchor.Centre, 170, 585, 290, 120, "STATISTICS", SceneKit.DialogOrder, SceneKit.Grey);
        for (var i = 0; i < KeyLines.Length; i++)
        {
            kit.Label("txtKeys" + (i + 1), panel, Anchor.Centre, 0, 685 + (i * 46), 900, 44, SceneKit.SmallTextUnits, SceneKit.Grey, SceneKit.DialogTextOrder).Value = KeyLines[i];
        }

        settings.canvasStats = StatsDialog.Build(kit, hud);
        settings.canvasOptions = OptionsDialog.Build(kit, hud);
        return dialog;
    }
}
