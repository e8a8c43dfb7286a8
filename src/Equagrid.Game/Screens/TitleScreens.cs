/*
 * Builds the title and degree-selection screens and answers their buttons. TitleScreensSetup
 * creates one root object per screen, puts the scene component on it and fills that component's
 * fields with the buttons and hidden dialogs it makes. The fields have to be set before Start
 * runs, because Start attaches the listeners and passes over a field that is null. A chosen degree
 * reaches the board through the stored degree setting, written just before the game scene is
 * loaded.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>The title screen; its start button leads to the degree selection, silently, and its
/// options button opens the options dialog. Meanwhile the endless levels are made ahead.</summary>
public sealed class StartScene : Component, IRecolour
{
    public Button? btnStart;
    public Button? btnOptions;
    public GameObject? canvasOptions;

    /// <summary>
    /// Half the screen's height in world units at 100 pixels per unit, so a screen 720 pixels high
    /// gives 3.6 and one canvas-placed pixel covers one screen pixel.
    /// </summary>
    protected override void Awake() => Host.Camera.OrthographicSize = Host.Screen.Height / 100f * 0.5f;

    protected override void Start()
    {
        btnStart?.AddListener(BtnStart);
        btnOptions?.AddListener(() =>
        {
            Common.PlayClick();
            // Null says that no dialog is being replaced: the title stays where it is behind the
            // backdrop, and CLOSE has nothing to show again.
            canvasOptions?.GetComponent<OptionsDialog>()?.Open(null);
        });
        GeneratedPlay.MakeEndlessAhead(Host);
    }

    public void BtnStart() => Host.Scenes.Load(SceneNames.Level);

    /// <summary>The row of squares under the title, drawn again in the palette the player chose.</summary>
    public void Recolour(Palette from) => TitleScreensSetup.PaintTiles(GameObject);
}

/// <summary>The degree selection: each degree's button stores its degree and opens that degree's
/// current level; the back button returns to the title, and the statistics button opens the
/// statistics dialog.</summary>
public sealed class LevelScene : Component
{
    public Button? btnEasy;
    public Button? btnMedium;
    public Button? btnHard;
    public Button? btnBack;
    public Button? btnStats;
    public GameObject? canvasStats;

    protected override void Awake() => Host.Camera.OrthographicSize = Host.Screen.Height / 100f * 0.5f;

    protected override void Start()
    {
        Listen(btnEasy, Degree.EASY);
        Listen(btnMedium, Degree.MEDIUM);
        Listen(btnHard, Degree.HARD);
        btnBack?.AddListener(() =>
        {
            Common.PlayClick();
            Host.Scenes.Load(SceneNames.Start);
        });
        btnStats?.AddListener(() =>
        {
            Common.PlayClick();
            canvasStats?.GetComponent<StatsDialog>()?.Open(null);
        });
    }

    /// <summary>
    /// Each call captures its own degree, so one handler body serves the three buttons.
    /// </summary>
    private void Listen(Button? button, Degree degree) => button?.AddListener(() =>
    {
        Common.PlayClick();
        SelectDegree((int)degree);
    });

    /// <summary>
    /// Both writes come before the load, so that the board scene starts with no generated level
    /// chosen and with the new degree already stored. Leaving the choice set would carry an earlier
    /// generated level's choice into a press on a plain degree button.
    /// </summary>
    private void SelectDegree(int degree)
    {
        GeneratedPlay.Of(Host).Choice = null;
        Common.SetInt(Common.KEY_GAME_DEGREE, degree);
        Host.Scenes.Load(SceneNames.Game);
    }
}

/// <summary>The content of the title and degree-selection screens, laid out from the centre of the canvas.</summary>
public static class TitleScreensSetup
{
    /// <summary>
    /// Heights count downward from the canvas centre: the title at -384 is above it, and START at
    /// 480 is below. START covers 405 to 555 and OPTIONS 630 to 750, which leaves 75 units between
    /// them.
    /// </summary>
    public static void BuildStart(GameHost host)
    {
        var kit = new SceneKit(host);
        var root = kit.Root("StartScene");
        var screen = root.AddComponent<StartScene>();
        Title(kit, root, -384, "EQUAGRID", 150);
        kit.Label("txtSubtitle", root, Anchor.Centre, 0, -234, 920, 80, 46, Color32.White).Value = "FILL THE BOARD WITH TRUE EQUATIONS";
        Tiles(kit, root, 38);
        screen.btnStart = kit.Button("btnStart", root, Anchor.Centre, 0, 480, 560, 150, "START");
        screen.btnOptions = kit.Button("btnOptions", root, Anchor.Centre, 0, 690, 460, 120, "OPTIONS", color: SceneKit.Grey);
        screen.canvasOptions = OptionsDialog.Build(kit, root);
        root.AddComponent<QuitOnSecondEscape>();
    }

    public static void BuildLevel(GameHost host)
    {
        var kit = new SceneKit(host);
        var root = kit.Root("LevelScene");
        var screen = root.AddComponent<LevelScene>();
        Title(kit, root, -538, "CHOOSE A DEGREE", 90);
        screen.btnEasy = kit.Button("btnEasy", root, Anchor.Centre, 0, -154, 640, 160, "EASY", color: new Color32(120, 210, 140, 255));
        screen.btnMedium = kit.Button("btnMedium", root, Anchor.Centre, 0, 96, 640, 160, "MEDIUM");
        screen.btnHard = kit.Button("btnHard", root, Anchor.Centre, 0, 346, 640, 160, "HARD", color: new Color32(240, 120, 110, 255));
        screen.btnBack = kit.Button("btnBack", root, Anchor.Centre, -175, 580, 300, 120, "BACK", color: SceneKit.Grey);
        screen.btnStats = kit.Button("btnStats", root, Anchor.Centre, 175, 580, 300, 120, "STATISTICS", color: SceneKit.Grey);
        screen.canvasStats = StatsDialog.Build(kit, root);
        BuildMoreLevels(kit, root);
    }

    /// <summary>A row of the generated levels' buttons between the title and the degrees, a line on the
    /// daily level under it, and their two dialogs.</summary>
    private static void BuildMoreLevels(SceneKit kit, GameObject root)
    {
        // The row has to fit between the title, which ends near -480, and EASY, which begins at
        // -234. The buttons cover -445 to -335 and the daily line -322 to -270, so a taller row or
        // line soon touches a neighbour. Across, three buttons 300 wide at steps of 330 leave gaps
        // of 30 and span 960, the width of the daily line.
        var more = root.AddComponent<MoreLevels>();
        var blue = new Color32(120, 170, 240, 255);
        more.btnDaily = kit.Button("btnDaily", root, Anchor.Centre, -330, -390, 300, 110, "DAILY", color: blue);
        more.btnEndless = kit.Button("btnEndless", root, Anchor.Centre, 0, -390, 300, 110, "ENDLESS", color: blue);
        more.btnLevelId = kit.Button("btnLevelId", root, Anchor.Centre, 330, -390, 300, 110, "LEVEL ID", color: blue);
        more.txtDaily = kit.Label("txtDaily", root, Anchor.Centre, 0, -296, 960, 52, SceneKit.SmallTextUnits, Color32.White);

        // The component goes on the dialog object, which is what gets shown and hidden, while the
        // contents go on the panel. They need the dialog sort orders, since the default 0 and 1
        // would put them beneath the backdrop at 100.
        var (endless, endlessPanel) = kit.Dialog("canvasEndless", root, 900, 960);
        var choose = endless.AddComponent<EndlessDialog>();
        kit.Label("txtTitle", endlessPanel, Anchor.Centre, 0, -350, 820, 110, 66, SceneKit.Accent, SceneKit.DialogTextOrder).Value = "ENDLESS: CHOOSE A DEGREE";
        choose.btnEasy = kit.Button("btnEndlessEasy", endlessPanel, Anchor.Centre, 0, -180, 640, 130, "EASY", SceneKit.DialogOrder, new Color32(120, 210, 140, 255));
        choose.btnMedium = kit.Button("btnEndlessMedium", endlessPanel, Anchor.Centre, 0, -20, 640, 130, "MEDIUM", SceneKit.DialogOrder);
        choose.btnHard = kit.Button("btnEndlessHard", endlessPanel, Anchor.Centre, 0, 140, 640, 130, "HARD", SceneKit.DialogOrder, new Color32(240, 120, 110, 255));
        choose.btnClose = kit.Button("btnClose", endlessPanel, Anchor.Centre, 0, 330, 360, 120, "BACK", SceneKit.DialogOrder, SceneKit.Grey);

        var (byId, idPanel) = kit.Dialog("canvasLevelId", root, 940, 900);
        var dialog = byId.AddComponent<LevelIdDialog>();
        kit.Label("txtTitle", idPanel, Anchor.Centre, 0, -330, 840, 110, 66, SceneKit.Accent, SceneKit.DialogTextOrder).Value = "PLAY A LEVEL ID";
        // Only a picture behind the typed text, so it takes no presses. The text's box is 40 units
        // narrower and 20 lower, which keeps a margin inside it.
        var box = kit.Placed("box", idPanel, Anchor.Centre, 0, -170);
        kit.AddImage(box, 760, 130, SceneKit.Ink, SceneKit.DialogOrder, ImageShape.Rounded, 20).RaycastTarget = false;
        dialog.txtField = kit.Label("txtField", idPanel, Anchor.Centre, 0, -170, 720, 110, 72, Color32.White, SceneKit.DialogTextOrder);
        dialog.txtProblem = kit.Label("txtProblem", idPanel, Anchor.Centre, 0, -20, 840, 150, 38, new Color32(255, 150, 140, 255), SceneKit.DialogTextOrder, wrap: true);
        dialog.btnPaste = kit.Button("btnPaste", idPanel, Anchor.Centre, -210, 140, 360, 120, "PASTE", SceneKit.DialogOrder, SceneKit.Grey);
        dialog.btnPlay = kit.Button("btnPlay", idPanel, Anchor.Centre, 210, 140, 360, 120, "PLAY", SceneKit.DialogOrder);
        dialog.btnClose = kit.Button("btnClose", idPanel, Anchor.Centre, 0, 310, 360, 120, "BACK", SceneKit.DialogOrder, SceneKit.Grey);
        more.canvasEndless = endless;
        more.canvasLevelId = byId;
    }

    /// <summary>
    /// The box is 1.3 times the text height, so 150 gives 195 and 90 gives 117; a text wider than
    /// 980 shrinks to fit.
    /// </summary>
    private static void Title(SceneKit kit, GameObject root, float y, string text, float px) =>
        kit.Label("txtTitle", root, Anchor.Centre, 0, y, 980, px * 1.3f, px, SceneKit.Accent).Value = text;

    /// <summary>
    /// Five tokens are assumed elsewhere: the row is centred on index 2, and index 4 is treated as
    /// the last number.
    /// </summary>
    private static readonly string[] TileTokens = ["3", "+", "4", "=", "7"];

    /// <summary>A row of squares spelling a small equation, as the board draws them.</summary>
    private static void Tiles(SceneKit kit, GameObject root, float y)
    {
        const float pitch = 150;
        for (var i = 0; i < TileTokens.Length; i++)
        {
            // Indexes 0 to 4 give x from -300 to 300, and squares 140 wide at a pitch of 150 leave
            // gaps of 10. The name matters, because PaintTiles finds each square by it.
            var tile = kit.Placed("tile_" + i, root, Anchor.Centre, (i - 2) * pitch, y);
            tile.Kind = "square";
            kit.AddImage(tile, 140, 140, Color32.White, 0, ImageShape.Rounded, 20).RaycastTarget = false;
            SceneKit.AddText(kit.Host.CreateObject("text", tile), TileTokens[i], 120, 120, 84, SceneKit.Ink);
        }

        // Runs once all the squares exist and replaces the white and ink colours they were created
        // with.
        PaintTiles(root);
    }

    /// <summary>Colours the title's squares as the board would draw them in the palette in use: every
    /// other one selected, the first and last numbers given from the start.</summary>
    public static void PaintTiles(GameObject root)
    {
        var palette = Common.Colors;
        for (var i = 0; i < TileTokens.Length; i++)
        {
            // A square that is missing, or lacks its picture or text, is skipped and the others
            // are still painted.
            if (root.FindChild("tile_" + i) is not { Image: { } image, Label: { } token })
            {
                continue;
            }

            // Computed from fixed base colours and not from the present one, so repainting after
            // several palette changes gives the same result as painting once. Even indexes (3, 4,
            // 7) take the original colour, odd ones (+, =) the highlight.
            image.Color = palette.Square(i % 2 == 0 ? Common.cellOriginalColor : Common.cellHighlightColor);
            var given = i == 0 || i == 4 ? CellState.EXPOSED_INITIALLY : CellState.EXPOSED_BY_PLAYER;
            // Needs the square's new colour, so it must follow the line that sets it. Here 3 and 7
            // count as given, and +, 4 and = as placed by the player.
            token.Color = palette.Token((int)given, image.Color);
        }
    }
}
