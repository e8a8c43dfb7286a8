using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The board's message box. Its mode comes from the store: GUIDE closes and unlocks the board;
/// WRONG_EQUA takes the last placement back 0.1 s after the close, through a routine of this
/// component, so a second close before then is ended, unrun, when the first hides the dialog.
/// </summary>
public sealed class Alert : Component
{
    public Button? btnClose;
    public Text? txtContent;
    public int placedEquaIndex;
    public int filledSlotIndex;
    public int wrongSlotIndex;

    protected override void OnFirstActive() => btnClose?.AddListener(() =>
    {
        Common.PlayClick();
        var mode = Host.Store.HasKey(Common.KEY_ALERT_TYPE) ? Common.GetInt(Common.KEY_ALERT_TYPE) : (int)Common.AlertType.GUIDE;
        if (mode == (int)Common.AlertType.WRONG_EQUA)
        {
            ResetLastFill();
            return;
        }

        CloseAlert();
    });

    public void SetTxtContent(string content)
    {
        if (txtContent is not null)
        {
            txtContent.Value = content;
        }
    }

    public void SetPars(string content, int placedEquaIndex, int filledSlotIndex, int wrongSlotIndex)
    {
        SetTxtContent(content);
        this.placedEquaIndex = placedEquaIndex;
        this.filledSlotIndex = filledSlotIndex;
        this.wrongSlotIndex = wrongSlotIndex;
    }

    public void ResetLastFill()
    {
        if (GameScene.Inst is { } board)
        {
            StartRoutine(board.ResetLastFill(0.1f, placedEquaIndex, filledSlotIndex, wrongSlotIndex));
        }
    }

    private void CloseAlert()
    {
        if (GameScene.Inst is { } board)
        {
            board.touchAllowed = true;
        }

        GameObject.SetActive(false);
    }
}

/// <summary>The board's yes/no question; agree acts on the request kind its opener stored.</summary>
public sealed class Request : Component
{
    public Button? btnClose;
    public Button? btnAgree;
    public Text? txtTitle;
    public Text? txtContent;

    protected override void OnFirstActive()
    {
        btnClose?.AddListener(() =>
        {
            Common.PlayClick();
            CloseRequest();
        });
        btnAgree?.AddListener(() =>
        {
            Common.PlayClick();
            AgreeRequest();
        });
    }

    public void SetPars(string title, string content)
    {
        if (txtTitle is not null)
        {
            txtTitle.Value = title;
        }

        if (txtContent is not null)
        {
            txtContent.Value = content;
        }
    }

    private void CloseRequest()
    {
        if (GameScene.Inst is { } board)
        {
            board.touchAllowed = true;
            board.ShowBanner();
        }

        GameObject.SetActive(false);
    }

    private void AgreeRequest()
    {
        switch ((Common.RequestType)Common.GetInt(Common.KEY_CURR_REQUEST))
        {
            case Common.RequestType.PURE_SHOW:
                CloseRequest();
                break;
            case Common.RequestType.HINT:
                GameScene.Inst?.ShowHint();
                break;
            case Common.RequestType.MORECOIN:
                GameScene.Inst?.MoreCoin();
                break;
            default:
                Host.Log.Info("Something wrong !!!");
                break;
        }
    }
}

/// <summary>Announces a completed level and offers the next level, the degree selection and the store page.</summary>
public sealed class Success : Component
{
    public Button? btnNext;
    public Button? btnRate;
    public Button? btnHome;
    public Text? txtTitle;
    public Text? txtContent;

    protected override void OnFirstActive()
    {
        btnNext?.AddListener(() =>
        {
            Common.PlayClick();
            Host.Scenes.Load("GameScene");
        });
        btnHome?.AddListener(() =>
        {
            Common.PlayClick();
            Host.Scenes.Load(SceneNames.Home(Host));
        });
        btnRate?.AddListener(() =>
        {
            Common.PlayClick();
            Common.Rate();
        });
    }

    public void SetPars(string title, string content)
    {
        if (txtTitle is not null)
        {
            txtTitle.Value = title;
        }

        if (txtContent is not null)
        {
            txtContent.Value = content;
        }
    }
}

/// <summary>The board's pause menu: the balance, back, restart, home, rate and more coins.</summary>
public sealed class Settings : Component
{
    public Text? txtTotalCoin;
    public Button? btnClose;
    public Button? btnResetGame;
    public Button? btnHome;
    public Button? btnRate;
    public Button? btnMoreCoin;

    protected override void OnFirstActive()
    {
        Listen(btnClose, CloseSetting);
        Listen(btnResetGame, () => Host.Scenes.Load("GameScene"));
        Listen(btnHome, () => Host.Scenes.Load(SceneNames.Home(Host)));
        Listen(btnRate, Common.Rate);
        Listen(btnMoreCoin, () =>
        {
            GameFace.Inst?.OpenCoinRequestPanel();
            GameObject.SetActive(false);
        });
    }

    private static void Listen(Button? button, Action action) => button?.AddListener(() =>
    {
        Common.PlayClick();
        action();
    });

    public void TotalCoinUpdate()
    {
        if (txtTotalCoin is not null)
        {
            txtTotalCoin.Value = Common.CoinBalance().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void CloseSetting()
    {
        if (GameScene.Inst is { } board)
        {
            board.touchAllowed = true;
            board.ShowBanner();
        }

        GameObject.SetActive(false);
    }
}

/// <summary>Where "home" leads: the degree selection, or the board again while that screen is not installed.</summary>
public static class SceneNames
{
    public const string Start = "StartScene";
    public const string Level = "LevelScene";
    public const string Game = "GameScene";

    public static string Home(GameHost host) => host.Scenes.Exists(Level) ? Level : Game;
}
