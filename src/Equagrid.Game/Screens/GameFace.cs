using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The board scene's head-up display: the delete, hint and setting buttons, the level label and the
/// four dialogs. A dialog opened from here locks the board and hides the banner; its ways out unlock
/// the board and show the banner again. The level label keeps to the left of a screen of any width.
/// </summary>
public sealed class GameFace : Singleton<GameFace>, IScreenHandler
{
    public Button? btnDelete;
    public Button? btnHint;
    public Button? btnSetting;
    public Text? txtLevel;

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
    }

    protected override void Start()
    {
        btnDelete?.AddListener(() =>
        {
            var board = GameScene.Inst;
            if (board is null || !board.touchAllowed)
            {
                return;
            }

            Common.PlayClick();
            board.DeleteStr();
        });
        btnHint?.AddListener(() => OpenFromHud(OpenHintRequestPanel));
        btnSetting?.AddListener(() => OpenFromHud(OpenSettingPanel));
    }

    private static void OpenFromHud(Action open)
    {
        var board = GameScene.Inst;
        if (board is null || !board.touchAllowed)
        {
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

    private void OpenHintRequestPanel()
    {
        if (Common.CoinBalance() >= Common.COIN_PER_HINT)
        {
            Common.SetInt(Common.KEY_CURR_REQUEST, (int)Common.RequestType.HINT);
            ShowRequest("NEED HELP ?", "COST " + Common.COIN_PER_HINT + " COINS TO SHOW ONE NUMBER/OPERATION.");
        }
        else
        {
            Common.SetInt(Common.KEY_CURR_REQUEST, (int)Common.RequestType.MORECOIN);
            ShowRequest("NOT ENOUGH COIN !", "BUT YOU CAN WATCH A QUICK VIDEO TO HAVE +" + Common.COIN_REWARD + " COINS IN REWARD.");
        }
    }

    private void ShowRequest(string title, string content)
    {
        canvasRequest?.GetComponent<Request>()?.SetPars(title, content);
        canvasRequest?.SetActive(true);
    }

    private void OpenSettingPanel()
    {
        canvasSetting?.GetComponent<Settings>()?.TotalCoinUpdate();
        canvasSetting?.SetActive(true);
    }
}
