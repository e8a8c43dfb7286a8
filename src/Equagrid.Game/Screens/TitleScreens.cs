using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>The title screen; its start button leads to the degree selection, silently.</summary>
public sealed class StartScene : Component
{
    public Button? btnStart;

    protected override void Awake() => Host.Camera.OrthographicSize = Host.Screen.Height / 100f * 0.5f;

    protected override void Start() => btnStart?.AddListener(BtnStart);

    public void BtnStart() => Host.Scenes.Load(SceneNames.Level);
}

/// <summary>The degree selection: each degree's button stores its degree and opens that degree's
/// current level; the back button returns to the title.</summary>
public sealed class LevelScene : Component
{
    public Button? btnEasy;
    public Button? btnMedium;
    public Button? btnHard;
    public Button? btnBack;

    protected override void Awake() => Host.Camera.OrthographicSize = Host.Screen.Height / 100f * 0.5f;

    protected override void Start()
    {
        Listen(btnEasy, Common.GameDegree.EASY);
        Listen(btnMedium, Common.GameDegree.MEDIUM);
        Listen(btnHard, Common.GameDegree.HARD);
        btnBack?.AddListener(() =>
        {
            Common.PlayClick();
            Host.Scenes.Load(SceneNames.Start);
        });
    }

    private void Listen(Button? button, Common.GameDegree degree) => button?.AddListener(() =>
    {
        Common.PlayClick();
        SelectDegree((int)degree);
    });

    private void SelectDegree(int degree)
    {
        Common.SetInt(Common.KEY_GAME_DEGREE, degree);
        Host.Scenes.Load(SceneNames.Game);
    }
}

/// <summary>The content of the title and degree-selection screens, laid out from the centre of the canvas.</summary>
public static class TitleScreensSetup
{
    public static void BuildStart(GameHost host)
    {
        var kit = new SceneKit(host);
        var root = kit.Root("StartScene");
        var screen = root.AddComponent<StartScene>();
        Title(kit, root, -384, "EQUAGRID", 150);
        kit.Label("txtSubtitle", root, Anchor.Centre, 0, -234, 920, 80, 46, Color32.White).Value = "FILL THE BOARD WITH TRUE EQUATIONS";
        Tiles(kit, root, 38);
        screen.btnStart = kit.Button("btnStart", root, Anchor.Centre, 0, 480, 560, 150, "START");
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
        screen.btnBack = kit.Button("btnBack", root, Anchor.Centre, 0, 580, 360, 120, "BACK", color: SceneKit.Grey);
    }

    private static void Title(SceneKit kit, GameObject root, float y, string text, float px) =>
        kit.Label("txtTitle", root, Anchor.Centre, 0, y, 980, px * 1.3f, px, SceneKit.Accent).Value = text;

    /// <summary>A row of squares spelling a small equation, as the board draws them.</summary>
    private static void Tiles(SceneKit kit, GameObject root, float y)
    {
        string[] tokens = ["3", "+", "4", "=", "7"];
        const float pitch = 150;
        for (var i = 0; i < tokens.Length; i++)
        {
            var tile = kit.Object("tile_" + i, root, Anchor.Centre, (i - 2) * pitch, y);
            var palette = Common.Colors;
            var color = palette.Square(i % 2 == 0 ? Common.cellOriginalColor : Common.cellHighlightColor);
            var image = kit.AddImage(tile, 140, 140, color, 0, ImageShape.Rounded, 20);
            image.RaycastTarget = false;
            var text = kit.Host.CreateObject("text", tile);
            var given = i == 0 || i == 4 ? CellState.EXPOSED_INITIALLY : CellState.EXPOSED_BY_PLAYER;
            SceneKit.AddText(text, tokens[i], 120, 120, 84, palette.Token((int)given, color));
        }
    }
}
