using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The board scene's head-up display: the delete, hint and setting buttons, the level label and the
/// four dialogs, with EXPLAIN and the line it writes, and UNDO and REDO. A dialog opened from here locks
/// the board and hides the banner; its ways out unlock the board and show the banner again. The level
/// label keeps to the left of a screen of any width. EXPLAIN, UNDO and REDO show here in the desktop
/// layout; on a phone screen, whose head-up display keeps its three buttons, they are in the settings panel.
/// </summary>
public sealed class GameFace : Singleton<GameFace>, IScreenHandler
{
    public Button? btnDelete;
    public Button? btnHint;
    public Button? btnSetting;
    public Button? btnExplain;

    /// <summary>In the desktop layout only; on a phone screen the settings panel has them.</summary>
    public Button? btnUndo;
    public Button? btnRedo;
    public Text? txtLevel;

    /// <summary>The line EXPLAIN writes about the slot it selected.</summary>
    public Text? txtExplain;

    /// <summary>Under the level label: the ID of a generated level, which Ctrl+C copies.</summary>
    public Text? txtLevelId;
    public GameObject? canvasAlert;
    public GameObject? canvasRequest;
    public GameObject? canvasSuccess;
    public GameObject? canvasSetting;
    public SceneKit? kit;

    void IScreenHandler.OnScreenChanged()
    {
        if (kit is not null && txtLevel is not null && txtLevelId is not null)
        {
            HudLayout.PlaceLabels(kit, txtLevel, txtLevelId);
        }

        LayOutForShape();
    }

    /// <summary>EXPLAIN's, UNDO's and REDO's buttons show in the desktop layout only.</summary>
    private void LayOutForShape()
    {
        var desktop = BoardPlan.ShapeOf(Host.Screen) == BoardShape.Desktop;
        btnExplain?.GameObject.SetActive(desktop);
        btnUndo?.GameObject.SetActive(desktop);
        btnRedo?.GameObject.SetActive(desktop);
    }

    /// <summary>Places EXPLAIN's line for the board as it is laid out: under it on a phone screen, above
    /// the banner where the board leaves room for one.</summary>
    public void PlaceExplanation(BoardPlan plan, float boardFootPx, bool bannerRoom)
    {
        if (kit is not null && txtExplain is not null)
        {
            var reserved = bannerRoom ? Ads.Networks.AdStage.BannerHeight(kit) : 0;
            HudLayout.PlaceExplainLine(kit, txtExplain, plan.Shape == BoardShape.Desktop, ShownLevelId is not null, boardFootPx / kit.Canvas.Scale, reserved);
        }
    }

    protected override void Start()
    {
        LayOutForShape();
        btnDelete?.AddListener(() => OnBoard(board => board.DeleteStr()));
        btnHint?.AddListener(() => OpenFromHud(OpenHintRequestPanel, NothingToHint));
        btnSetting?.AddListener(() => OpenFromHud(OpenSettingPanel));
        btnExplain?.AddListener(Explain);
        btnUndo?.AddListener(Undo);
        btnRedo?.AddListener(Redo);
    }

    /// <summary>UNDO's action, also Ctrl+Z's where the head-up display has no UNDO: the last step taken back.</summary>
    public void Undo() => OnBoard(board => board.Undo());

    /// <summary>REDO's action, also Ctrl+Y's and Ctrl+Shift+Z's where the head-up display has no REDO.</summary>
    public void Redo() => OnBoard(board => board.Redo());

    /// <summary>A button of the head-up display that acts on the board itself, while it is unlocked.</summary>
    private static void OnBoard(Action<GameScene> act)
    {
        var board = GameScene.Inst;
        if (board is null || !board.touchAllowed)
        {
            return;
        }

        Common.PlayClick();
        act(board);
    }

    /// <summary>UNDO and REDO, here in the desktop layout and in the settings panel, look pressable
    /// only while there is a step to undo or redo.</summary>
    public void ShowHistory(bool canUndo, bool canRedo)
    {
        SceneKit.Enable(btnUndo, canUndo);
        SceneKit.Enable(btnRedo, canRedo);
        canvasSetting?.GetComponent<Settings>()?.ShowHistory(canUndo, canRedo);
    }

    /// <summary>EXPLAIN's button, also E's where the head-up display has none: the question, while the board is unlocked.</summary>
    public void Explain() => OpenFromHud(OpenExplainRequestPanel, NothingToExplain);

    /// <summary>What HINT says where it has nothing to sell, a board without a hidden square (the empty
    /// board of a level that cannot be read among them); null where it can sell one.</summary>
    public static string? NothingToHint(GameScene board) => board.State.HintCandidates().Count > 0 ? null : Common.NOTICE_NOTHING_TO_HINT;

    /// <summary>What EXPLAIN says where it has nothing to sell, a board without a step to show; null where it can sell one.</summary>
    public static string? NothingToExplain(GameScene board) => board.FindExplainedStep() is null ? Common.NOTICE_NOTHING_TO_EXPLAIN : null;

    /// <summary>A button of the head-up display that opens a dialog, while the board is unlocked. Where
    /// <paramref name="nothingToSell"/> says that it would sell nothing, no coins are asked: a line says
    /// so and the board stays as it is.</summary>
    private static void OpenFromHud(Action open, Func<GameScene, string?>? nothingToSell = null)
    {
        var board = GameScene.Inst;
        if (board is null || !board.touchAllowed)
        {
            return;
        }

        if (nothingToSell?.Invoke(board) is { } nothing)
        {
            Common.PlayClick();
            Common.ShowNotice(nothing);
            return;
        }

        board.touchAllowed = false;
        board.HideBanner();
        Common.PlayClick();
        open();
    }

    /// <summary>The ID of the generated level the board shows, or null on a stored level.</summary>
    public LevelId? ShownLevelId { get; private set; }

    public void ShowLevelId(LevelId id)
    {
        ShownLevelId = id;
        if (txtLevelId is not null)
        {
            txtLevelId.Value = "ID " + id + " - CTRL+C COPIES";
            txtLevelId.GameObject.SetActive(true);
        }
    }

    public void DeleteBtnToggle(bool show) => btnDelete?.GameObject.SetActive(show);

    public void OpenCoinRequestPanel()
    {
        Common.SetInt(Common.KEY_CURR_REQUEST, (int)Common.RequestType.MORECOIN);
        ShowRequest("WANT MORE COIN ?", "WATCH A QUICK VIDEO TO HAVE +" + Common.COIN_REWARD + " COINS IN REWARD.");
    }

    private void OpenHintRequestPanel() => OpenPaidRequest(explains: false, "NEED HELP ?", "COST " + Common.COIN_PER_HINT + " COINS TO SHOW ONE NUMBER/OPERATION.");

    /// <summary>
    /// EXPLAIN asks as a hint does and costs as much: with enough coins, a hint request (HINT is stored,
    /// as for a hint) whose dialog remembers that its agree explains; short of coins, the hint's own
    /// video request.
    /// </summary>
    public void OpenExplainRequestPanel() => OpenPaidRequest(explains: true, "EXPLAIN A STEP ?", "COST " + Common.COIN_PER_HINT + " COINS TO SHOW ONE MOVE THAT FOLLOWS FROM THE BOARD, AND WHY.");

    private void OpenPaidRequest(bool explains, string title, string content)
    {
        if (Common.CoinBalance() >= Common.COIN_PER_HINT)
        {
            Common.SetInt(Common.KEY_CURR_REQUEST, (int)Common.RequestType.HINT);
            ShowRequest(title, content, explains);
        }
        else
        {
            Common.SetInt(Common.KEY_CURR_REQUEST, (int)Common.RequestType.MORECOIN);
            ShowRequest("NOT ENOUGH COIN !", "BUT YOU CAN WATCH A QUICK VIDEO TO HAVE +" + Common.COIN_REWARD + " COINS IN REWARD.");
        }
    }

    private void ShowRequest(string title, string content, bool explains = false)
    {
        canvasRequest?.GetComponent<Request>()?.SetPars(title, content, explains);
        canvasRequest?.SetActive(true);
    }

    /// <summary>Writes EXPLAIN's line.</summary>
    public void ShowExplanation(string line)
    {
        if (txtExplain is not null)
        {
            txtExplain.Value = line;
            txtExplain.GameObject.SetActive(true);
        }
    }

    public void HideExplanation() => txtExplain?.GameObject.SetActive(false);

    private void OpenSettingPanel()
    {
        canvasSetting?.GetComponent<Settings>()?.TotalCoinUpdate();
        canvasSetting?.SetActive(true);
    }
}
