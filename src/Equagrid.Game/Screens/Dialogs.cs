using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The board's message box. Its mode comes from the store: GUIDE closes and unlocks the board;
/// WRONG_EQUA takes the last placement back 0.1 s after the close, through a routine of this
/// component, so a second close before then is ended, unrun, when the first hides the dialog.
/// Its panel lies at the centre of the screen, or, when the message is about something on the board
/// (the slot that cannot be completed, a chip that cannot be placed), off that thing, which the
/// backdrop leaves undimmed; a screen that changes lays it out again around that thing where it now is.
/// </summary>
public sealed class Alert : Component, IScreenHandler
{
    public const float PanelWidth = 940;
    public const float PanelHeight = 720;

    /// <summary>The least height a panel above or below what it leaves in view may have; with less
    /// room there, the panel goes beside it.</summary>
    public const float MinPanelHeight = 440;

    /// <summary>Canvas units of the board left undimmed around what the alert is about.</summary>
    public const float HoleBorder = 4;

    private const float Padding = 50;
    private const float ButtonHeight = 120;

    public Button? btnClose;
    public Text? txtContent;
    public int placedEquaIndex;
    public int filledSlotIndex;
    public int wrongSlotIndex;
    public GameObject? panel;
    public SceneKit? kit;

    /// <summary>What the alert is about and leaves in view, with the border around it; none for a centred panel.</summary>
    private IReadOnlyList<GameObject> kept = [];
    private float keptBorder;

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

    /// <summary>Sets the message, with the panel at the centre.</summary>
    public void SetTxtContent(string content)
    {
        if (txtContent is not null)
        {
            txtContent.Value = content;
        }

        Centre();
    }

    /// <summary>Sets the message and the placement it is about, with the panel off the slot that cannot be completed.</summary>
    public void SetPars(string content, int placedEquaIndex, int filledSlotIndex, int wrongSlotIndex)
    {
        SetTxtContent(content);
        this.placedEquaIndex = placedEquaIndex;
        this.filledSlotIndex = filledSlotIndex;
        this.wrongSlotIndex = wrongSlotIndex;
        if (GameScene.Inst is { } board && wrongSlotIndex >= 0 && wrongSlotIndex < board.equaLst.Count)
        {
            var squares = board.equaLst[wrongSlotIndex].cells.Select(p => board.mapInfo[p.row, p.col].cellObj).OfType<GameObject>().ToList();
            if (squares.Count > 0)
            {
                // A board that pans brings the slot into view first.
                var view = board.GameObject.GetComponent<BoardView>();
                view?.Reveal(squares[^1]);
                view?.Reveal(squares[0]);
                KeepInView(squares);
            }
        }
    }

    /// <summary>The panel at the centre of the screen, over a backdrop that dims all of it.</summary>
    public void Centre()
    {
        kept = [];
        if (kit is null)
        {
            return;
        }

        GameObject.GetComponent<DialogBackdrop>()?.ShadeAll();
        var canvas = kit.Canvas;
        LayOut(new RectF((canvas.Width - PanelWidth) / 2, (canvas.Height - PanelHeight) / 2, PanelWidth, PanelHeight));
    }

    /// <summary>Moves the panel off <paramref name="objects"/>, which the backdrop leaves undimmed with
    /// <paramref name="border"/> canvas units around them, at most the gap between the panel and what
    /// it leaves in view.</summary>
    public void KeepInView(IReadOnlyList<GameObject> objects, float border = HoleBorder)
    {
        var rects = objects.Select(o => o.VisibleRect()).OfType<RectF>().ToList();
        if (kit is null || rects.Count == 0)
        {
            return;
        }

        (kept, keptBorder) = (objects, border);
        var keep = kit.Canvas.FromScreen(Union(rects));
        border = Math.Min(border, DialogPlacement.Gap);
        GameObject.GetComponent<DialogBackdrop>()?.ShadeAllBut(new RectF(keep.x - border, keep.y - border, keep.w + (2 * border), keep.h + (2 * border)));
        LayOut(DialogPlacement.Around(keep, kit.Canvas.Width, kit.Canvas.Height, PanelWidth, PanelHeight, MinPanelHeight));
    }

    /// <summary>The panel in a rectangle of canvas units: the close button at its foot, the message above it.</summary>
    private void LayOut(RectF area)
    {
        if (kit is null || panel?.Image is not { } image || txtContent is null || btnClose is null)
        {
            return;
        }

        kit.Place(panel, new System.Numerics.Vector2(area.CenterX, area.CenterY));
        image.PixelWidth = area.w;
        image.PixelHeight = area.h;
        SceneKit.Resize(btnClose, Math.Min(360, area.w - (2 * Padding)), ButtonHeight);
        kit.Place(btnClose.GameObject, new System.Numerics.Vector2(area.CenterX, area.y + area.h - Padding - (ButtonHeight / 2)));
        txtContent.BoxWidth = area.w - (2 * Padding);
        txtContent.BoxHeight = area.h - (3 * Padding) - ButtonHeight;
        kit.Place(txtContent.GameObject, new System.Numerics.Vector2(area.CenterX, area.y + Padding + (txtContent.BoxHeight / 2)));
    }

    void IScreenHandler.OnScreenChanged()
    {
        if (kept.Count > 0)
        {
            KeepInView(kept, keptBorder);
        }
        else
        {
            Centre();
        }
    }

    /// <summary>The smallest rectangle that holds every one of <paramref name="rects"/>.</summary>
    private static RectF Union(List<RectF> rects)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var r in rects)
        {
            left = Math.Min(left, r.x);
            bottom = Math.Min(bottom, r.y);
            right = Math.Max(right, r.x + r.w);
            top = Math.Max(top, r.y + r.h);
        }

        return new RectF(left, bottom, right - left, top - bottom);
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

/// <summary>The board's yes/no question; agree acts on the request kind its opener stored. A hint
/// request opened by EXPLAIN is told so by its opener, since the store's kinds have no value of their
/// own for it: its agree explains a step instead of exposing a square.</summary>
public sealed class Request : Component
{
    public Button? btnClose;
    public Button? btnAgree;
    public Text? txtTitle;
    public Text? txtContent;

    /// <summary>Whether this question was asked by EXPLAIN; every opener sets it with the texts.</summary>
    private bool explains;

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

    /// <summary>Sets the title and the content; <paramref name="explains"/> when EXPLAIN asks.</summary>
    public void SetPars(string title, string content, bool explains = false)
    {
        this.explains = explains;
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
            case Common.RequestType.HINT when explains:
                GameScene.Inst?.ShowExplanation();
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

/// <summary>Announces a completed level and what it earned, and offers the next level, the degree
/// selection and the store page.</summary>
public sealed class Success : Component, IScreenHandler
{
    /// <summary>Canvas y, from the panel's centre, of the line that says what the level earned.</summary>
    public const float RewardY = -40;

    public Button? btnNext;
    public Button? btnRate;
    public Button? btnHome;
    public Text? txtTitle;
    public Text? txtContent;
    public Text? txtReward;
    public Image? imgReward;
    public Text? txtTime;
    public Text? txtBest;
    public SceneKit? kit;
    private int reward;

    protected override void OnFirstActive()
    {
        btnNext?.AddListener(() =>
        {
            Common.PlayClick();
            Host.Scenes.Load(SceneNames.Game);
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

    /// <summary>Says how long the level took, as "TIME 1:05", and "NEW BEST" beside it when it beat the level's best.</summary>
    public void ShowTime(int milliseconds, bool newBest)
    {
        if (txtTime is null || txtBest is null)
        {
            return;
        }

        txtTime.Value = "TIME " + Statistics.Clock(milliseconds / 1000);
        txtTime.GameObject.SetActive(true);
        txtBest.Value = "NEW BEST";
        txtBest.GameObject.SetActive(newBest);
        kit?.Place(txtTime.GameObject, Anchor.Centre, newBest ? TimeX : 0, TimeY);
    }

    /// <summary>Canvas place, from the panel's centre, of the level's time: left of NEW BEST when that shows.</summary>
    public const float TimeX = -150;
    public const float TimeY = 75;

    /// <summary>Says what the level earned, "+5" beside a coin; nothing when it earned nothing.</summary>
    public void ShowReward(int coins)
    {
        if (txtReward is null || imgReward is null || kit is null)
        {
            return;
        }

        reward = coins;
        txtReward.GameObject.SetActive(coins > 0);
        imgReward.GameObject.SetActive(coins > 0);
        txtReward.Value = "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var centre = kit.Canvas.Point(Anchor.Centre, 0, RewardY);
        kit.CoinBeforeText(imgReward, txtReward, centre.X, centre.Y, centred: true);
    }

    void IScreenHandler.OnScreenChanged() => ShowReward(reward);
}

/// <summary>The board's pause menu: the balance, back, restart, home, rate, EXPLAIN and more coins,
/// and the options and statistics dialogs, which open over it. EXPLAIN and more coins leave the board
/// locked and the banner hidden for the request they open.</summary>
public sealed class Settings : Component
{
    public Text? txtTotalCoin;
    public Button? btnClose;
    public Button? btnResetGame;
    public Button? btnHome;
    public Button? btnRate;
    public Button? btnMoreCoin;
    public Button? btnExplain;
    public Button? btnOptions;
    public Button? btnStats;

    /// <summary>The board's undo and redo, which close the panel first; on a phone screen the head-up display has none.</summary>
    public Button? btnUndo;
    public Button? btnRedo;
    public GameObject? canvasOptions;
    public GameObject? canvasStats;

    protected override void OnFirstActive()
    {
        Listen(btnClose, CloseSetting);
        Listen(btnResetGame, () =>
        {
            GameScene.Inst?.RestartLevel();
            Host.Scenes.Load(SceneNames.Game);
        });
        Listen(btnHome, () => Host.Scenes.Load(SceneNames.Home(Host)));
        Listen(btnRate, Common.Rate);
        Listen(btnMoreCoin, () =>
        {
            GameFace.Inst?.OpenCoinRequestPanel();
            GameObject.SetActive(false);
        });
        Listen(btnExplain, () =>
        {
            // With nothing to explain the menu stays, and a line says why no question comes.
            if (GameScene.Inst is { } board && GameFace.NothingToExplain(board) is { } nothing)
            {
                Common.ShowNotice(nothing);
                return;
            }

            GameFace.Inst?.OpenExplainRequestPanel();
            GameObject.SetActive(false);
        });
        Listen(btnOptions, () => canvasOptions?.GetComponent<OptionsDialog>()?.Open(GameObject));
        Listen(btnStats, () => canvasStats?.GetComponent<StatsDialog>()?.Open(GameObject));
        Listen(btnUndo, () => BackToBoard(board => board.Undo()));
        Listen(btnRedo, () => BackToBoard(board => board.Redo()));
    }

    public void ShowHistory(bool canUndo, bool canRedo)
    {
        SceneKit.Enable(btnUndo, canUndo);
        SceneKit.Enable(btnRedo, canRedo);
    }

    /// <summary>The panel closes, unlocking the board, and the board acts.</summary>
    private void BackToBoard(Action<GameScene> act)
    {
        CloseSetting();
        if (GameScene.Inst is { } board)
        {
            act(board);
        }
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
