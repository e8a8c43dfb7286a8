using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The board scene's content: the board controller with its square and chip templates, the head-up
/// display, and the alert, request, success and settings dialogs, each hidden at start.
/// </summary>
public static class GameSceneSetup
{
    public static void Build(GameHost host)
    {
        var kit = new SceneKit(host);
        var controller = host.CreateObject("GameScene").AddComponent<GameScene>();
        controller.cellTemplate = CellTemplate(host);
        controller.equationTemplate = ChipTemplate(host);

        var hud = host.CreateObject("GameFace");
        hud.Ui = true;
        var face = hud.AddComponent<GameFace>();
        var w = host.Screen.Width;
        face.txtLevel = kit.Label("txtLevel", hud, 300, 86, 520, 90, 50, Color32.White);
        face.btnDelete = kit.Button("btnDelete", hud, w - 530, 86, 190, 100, "DELETE");
        face.btnDelete.GameObject.SetActive(false);
        face.btnHint = kit.Button("btnHint", hud, w - 320, 86, 190, 100, "HINT");
        face.btnSetting = kit.Button("btnSetting", hud, w - 115, 86, 190, 100, "MENU");
        face.canvasAlert = AlertDialog(kit, hud);
        face.canvasRequest = RequestDialog(kit, hud);
        face.canvasSuccess = SuccessDialog(kit, hud);
        face.canvasSetting = SettingDialog(kit, hud);
    }

    private static GameObject CellTemplate(GameHost host)
    {
        var template = host.CreateTemplate("cellTemplate");
        template.Kind = "square";
        var image = template.AddComponent<Image>();
        image.PixelWidth = Templates.CellImagePx;
        image.PixelHeight = Templates.CellImagePx;
        image.Color = Common.cellOriginalColor;
        image.CornerRadius = 14;
        template.AddComponent<TouchArea>();
        template.AddComponent<TouchOnCell>();
        template.AddComponent<TxtFloatUp>();
        var label = host.CreateObject("text", template).AddComponent<Text>();
        label.BoxWidth = Templates.CellTextBoxPx;
        label.BoxHeight = Templates.CellTextBoxPx;
        label.PixelHeight = Templates.CellTextPx;
        label.Color = SceneKit.Ink;
        SquareLook.AddMarks(host, template, Templates.CellImagePx, image.CornerRadius);
        return template;
    }

    private static GameObject ChipTemplate(GameHost host)
    {
        var template = host.CreateTemplate("equationTemplate");
        template.Kind = "chip";
        var image = template.AddComponent<Image>();
        image.PixelWidth = Templates.ChipImageWidthPx;
        image.PixelHeight = Templates.ChipImageHeightPx;
        image.Color = Color32.White.WithAlpha(Common.EQUA_BG_ALPHA);
        image.CornerRadius = 30;
        template.AddComponent<TouchArea>();
        template.AddComponent<TouchOnEqua>();
        template.AddComponent<TxtFloatUp>();
        var label = host.CreateObject("text", template).AddComponent<Text>();
        label.BoxWidth = Templates.ChipTextBoxWidthPx;
        label.BoxHeight = Templates.ChipTextBoxHeightPx;
        label.PixelHeight = Templates.ChipTextPx;
        label.Color = Common.strOriginalColor;
        return template;
    }

    private const int TextOrder = SceneKit.DialogOrder + 1;

    /// <summary>The main keys, in two lines at the foot of the settings panel.</summary>
    public static readonly string[] KeyLines = ["ARROWS MOVE - TAB CHIPS - ENTER PRESSES", "DEL DELETE - H HINT - ESC MENU"];

    private static GameObject AlertDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasAlert", hud, 940, 720);
        var alert = dialog.AddComponent<Alert>();
        var cx = kit.Host.Screen.Width / 2f;
        var cy = kit.Host.Screen.Height / 2f;
        alert.txtContent = kit.Label("txtContent", panel, cx, cy - 90, 840, 440, 54, Color32.White, TextOrder, wrap: true);
        alert.btnClose = kit.Button("btnClose", panel, cx, cy + 250, 360, 120, "CLOSE", SceneKit.DialogOrder);
        return dialog;
    }

    private static GameObject RequestDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasRequest", hud, 940, 760);
        var request = dialog.AddComponent<Request>();
        var cx = kit.Host.Screen.Width / 2f;
        var cy = kit.Host.Screen.Height / 2f;
        request.txtTitle = kit.Label("txtTitle", panel, cx, cy - 280, 840, 110, 66, SceneKit.Accent, TextOrder);
        request.txtContent = kit.Label("txtContent", panel, cx, cy - 50, 840, 300, 50, Color32.White, TextOrder, wrap: true);
        request.btnAgree = kit.Button("btnAgree", panel, cx - 210, cy + 270, 360, 120, "YES", SceneKit.DialogOrder);
        request.btnClose = kit.Button("btnClose", panel, cx + 210, cy + 270, 360, 120, "NO", SceneKit.DialogOrder, new Color32(190, 196, 214, 255));
        return dialog;
    }

    private static GameObject SuccessDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasSuccess", hud, 960, 820);
        var success = dialog.AddComponent<Success>();
        var cx = kit.Host.Screen.Width / 2f;
        var cy = kit.Host.Screen.Height / 2f;
        success.txtTitle = kit.Label("txtTitle", panel, cx, cy - 300, 880, 130, 80, SceneKit.Accent, TextOrder);
        success.txtContent = kit.Label("txtContent", panel, cx, cy - 60, 860, 300, 54, Color32.White, TextOrder, wrap: true);
        success.btnNext = kit.Button("btnNext", panel, cx, cy + 170, 600, 120, "NEXT LEVEL", SceneKit.DialogOrder);
        success.btnHome = kit.Button("btnHome", panel, cx - 160, cy + 320, 280, 110, "HOME", SceneKit.DialogOrder, new Color32(190, 196, 214, 255));
        success.btnRate = kit.Button("btnRate", panel, cx + 160, cy + 320, 280, 110, "RATE", SceneKit.DialogOrder, new Color32(190, 196, 214, 255));
        return dialog;
    }

    private static GameObject SettingDialog(SceneKit kit, GameObject hud)
    {
        var (dialog, panel) = kit.Dialog("canvasSetting", hud, 900, 1180);
        var settings = dialog.AddComponent<Settings>();
        var cx = kit.Host.Screen.Width / 2f;
        var cy = kit.Host.Screen.Height / 2f;
        var caption = kit.Label("txtCoinCaption", panel, cx, cy - 470, 700, 90, 50, SceneKit.Accent, TextOrder);
        caption.Value = "COINS";
        settings.txtTotalCoin = kit.Label("txtTotalCoin", panel, cx, cy - 370, 700, 110, 84, Color32.White, TextOrder);
        var grey = new Color32(190, 196, 214, 255);
        settings.btnClose = kit.Button("btnClose", panel, cx, cy - 190, 620, 120, "BACK TO BOARD", SceneKit.DialogOrder);
        settings.btnResetGame = kit.Button("btnResetGame", panel, cx, cy - 40, 620, 120, "RESTART LEVEL", SceneKit.DialogOrder, grey);
        settings.btnHome = kit.Button("btnHome", panel, cx, cy + 110, 620, 120, "HOME", SceneKit.DialogOrder, grey);
        settings.btnRate = kit.Button("btnRate", panel, cx, cy + 260, 620, 120, "RATE THE GAME", SceneKit.DialogOrder, grey);
        settings.btnMoreCoin = kit.Button("btnMoreCoin", panel, cx, cy + 410, 620, 120, "MORE COINS", SceneKit.DialogOrder, grey);
        for (var i = 0; i < KeyLines.Length; i++)
        {
            kit.Label("txtKeys" + (i + 1), panel, cx, cy + 510 + (i * 46), 820, 44, 34, grey, TextOrder).Value = KeyLines[i];
        }
        return dialog;
    }
}
