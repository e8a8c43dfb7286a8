using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The whole game by keyboard. A key never acts on the game itself: it moves the focus, which
/// <see cref="Input.Focused"/> rings, or it taps an object, the same press and release a click makes
/// at the object's centre, so every key goes through the routines a click does and meets the same
/// locks (a locked board ignores a tapped square as it ignores a clicked one). Each key is handled by
/// the first of these that applies: an ad overlay over the game takes Escape for its close or skip
/// button and nothing else; an open dialog keeps the focus among its buttons; then the keys of the
/// scene (title, degree selection, board). Every frame, before any key of the next one, the focus
/// moves into a dialog that has just opened, onto its main way out, and back where it was when the
/// dialog closes; a new scene starts the focus afresh.
/// </summary>
public sealed class KeyboardFocus : Component, IUpdateHandler
{
    /// <summary>The board scene's dialogs, each with its buttons in the order Tab visits them (the
    /// first is the main way out, focused at opening) and the button Escape presses, where it has one.</summary>
    private static readonly (string Dialog, string[] Buttons, string? Back)[] Dialogs =
    [
        ("canvasAlert", ["btnClose"], "btnClose"),
        ("canvasRequest", ["btnAgree", "btnClose"], "btnClose"),
        ("canvasSuccess", ["btnNext", "btnHome", "btnRate"], null),
        ("canvasSetting", ["btnClose", "btnResetGame", "btnHome", "btnRate", "btnMoreCoin"], "btnClose"),
    ];

    private static readonly string[] HudButtons = ["btnDelete", "btnHint", "btnSetting"];
    private static readonly string[] DegreeButtons = ["btnEasy", "btnMedium", "btnHard"];
    private static readonly string[] LevelSceneButtons = [.. DegreeButtons, "btnBack", "btnDaily", "btnEndless", "btnLevelId"];

    /// <summary>The degree selection's dialogs, as <see cref="Dialogs"/>; the level ID dialog takes typed
    /// text, so Space there types a blank rather than pressing a button.</summary>
    private static readonly (string Dialog, string[] Buttons, string? Back)[] LevelSceneDialogs =
    [
        ("canvasEndless", ["btnEndlessEasy", "btnEndlessMedium", "btnEndlessHard", "btnClose"], "btnClose"),
        ("canvasLevelId", ["btnPlay", "btnPaste", "btnClose"], "btnClose"),
    ];

    private const string TextDialog = "canvasLevelId";

    public AdStage? adStage;

    private int sceneLoad = -1;
    private string? openDialog;
    private GameObject? beforeDialog;
    private GameObject? lastSquare;

    protected override void Awake() => Host.Input.KeyPressed += OnKey;

    /// <summary>A frame is needed only when a scene was loaded, a dialog opened or closed, or the focused
    /// object was hidden since the last update, so that the focus follows before the next key.</summary>
    double IUpdateHandler.UpdateDue(double now) =>
        Host.Scenes.LoadCount != sceneLoad || OpenDialog()?.Dialog != openDialog || Host.Input.Focused is { ActiveInHierarchy: false }
            ? now
            : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (Host.Scenes.LoadCount != sceneLoad)
        {
            sceneLoad = Host.Scenes.LoadCount;
            openDialog = null;
            beforeDialog = lastSquare = null;
            Host.Input.Focused = FirstFocus();
        }

        var dialog = OpenDialog();
        if (dialog?.Dialog != openDialog)
        {
            if (dialog is { } opened)
            {
                beforeDialog = openDialog is null ? Host.Input.Focused : beforeDialog;
                Host.Input.Focused = Host.Find(opened.Dialog)?.FindChild(opened.Buttons[0]);
            }
            else
            {
                Host.Input.Focused = beforeDialog;
                beforeDialog = null;
            }

            openDialog = dialog?.Dialog;
        }

        if (Host.Input.Focused is { ActiveInHierarchy: false })
        {
            Host.Input.Focused = null;
        }
    }

    /// <summary>Where the focus starts in a scene: on the title's start button, on the degree last
    /// played in the degree selection, and nowhere on a board until a key asks for it.</summary>
    private GameObject? FirstFocus() => Host.Scenes.ActiveScene switch
    {
        SceneNames.Start => Host.Find("btnStart"),
        SceneNames.Level => Host.Find(DegreeButtons[Common.GetGameDegree()]),
        _ => null,
    };

    private void OnKey(KeyPress key)
    {
        // Holding a key repeats a move, never a press; keys held with Ctrl or Alt belong to the system.
        var moves = key.Key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab;
        if ((key.Repeat && !moves) || (key.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
        {
            return;
        }

        if (CoveringAd() is { } ad)
        {
            if (key.Key == Key.Escape && (Shown(ad, "btnClose") ?? Shown(ad, "btnSkip")) is { } closer)
            {
                Host.Input.Tap(closer);
            }

            return;
        }

        if (OpenDialog() is { } dialog)
        {
            OnDialogKey(dialog, key);
            return;
        }

        switch (Host.Scenes.ActiveScene)
        {
            case SceneNames.Start:
                OnTitleKey(key);
                break;
            case SceneNames.Level:
                OnDegreeKey(key);
                break;
            case SceneNames.Game:
                OnBoardKey(key);
                break;
            default:
                break;
        }
    }

    private GameObject? CoveringAd()
    {
        if (adStage is null)
        {
            return null;
        }

        GameObject?[] overlays = [adStage.adInterstitial, adStage.adRewardedA?.GameObject, adStage.adRewardedB?.GameObject];
        return overlays.FirstOrDefault(o => o is { ActiveInHierarchy: true });
    }

    /// <summary>The dialog on top: the last of the board's dialogs that shows.</summary>
    private (string Dialog, string[] Buttons, string? Back)? OpenDialog()
    {
        if (Host.Scenes.ActiveScene == SceneNames.Level)
        {
            return LevelSceneDialogs.Where(d => Host.Find(d.Dialog) is not null).Cast<(string, string[], string?)?>().FirstOrDefault();
        }

        if (Host.Scenes.ActiveScene != SceneNames.Game || GameFace.Inst is not { IsAlive: true } face)
        {
            return null;
        }

        for (var i = Dialogs.Length - 1; i >= 0; i--)
        {
            if (Canvas(face, Dialogs[i].Dialog) is { ActiveInHierarchy: true })
            {
                return Dialogs[i];
            }
        }

        return null;
    }

    /// <summary>The head-up display's own reference to a dialog, which is cheaper to ask every frame
    /// than a search of the scene by name.</summary>
    private static GameObject? Canvas(GameFace face, string dialog) => dialog switch
    {
        "canvasAlert" => face.canvasAlert,
        "canvasRequest" => face.canvasRequest,
        "canvasSuccess" => face.canvasSuccess,
        "canvasSetting" => face.canvasSetting,
        _ => null,
    };

    private void OnDialogKey((string Dialog, string[] Buttons, string? Back) dialog, KeyPress key)
    {
        var root = Host.Find(dialog.Dialog)!;
        var buttons = dialog.Buttons.Select(root.FindChild).ToArray();
        switch (key.Key)
        {
            case Key.Tab:
                Step(buttons, key.Shift ? -1 : 1);
                break;
            case Key.Up or Key.Left:
                Step(buttons, -1);
                break;
            case Key.Down or Key.Right:
                Step(buttons, 1);
                break;
            case Key.Enter or Key.Space when key.Key == Key.Enter || dialog.Dialog != TextDialog:
                TapShown(Host.Input.Focused is { } focused && buttons.Contains(focused) ? focused : buttons[0]);
                break;
            case Key.Escape when dialog.Back is { } back:
                TapShown(root.FindChild(back));
                break;
            default:
                break;
        }
    }

    private void OnTitleKey(KeyPress key)
    {
        switch (key.Key)
        {
            case Key.Enter or Key.Space:
                TapShown(Host.Find("btnStart"));
                break;
            case Key.Escape:
                Host.Find(SceneNames.Start)?.GetComponent<QuitOnSecondEscape>()?.EscapePressed();
                break;
            default:
                break;
        }
    }

    private void OnDegreeKey(KeyPress key)
    {
        var degrees = DegreeButtons.Select(Host.Find).ToArray();
        switch (key.Key)
        {
            case Key.Up or Key.Left:
                Step(degrees, -1);
                break;
            case Key.Down or Key.Right:
                Step(degrees, 1);
                break;
            case Key.Tab:
                Step(LevelSceneButtons.Select(Host.Find).ToArray(), key.Shift ? -1 : 1);
                break;
            case Key.Digit1 or Key.Digit2 or Key.Digit3:
                Host.Input.Focused = degrees[key.Key - Key.Digit1] ?? Host.Input.Focused;
                break;
            case Key.Enter or Key.Space:
                TapShown(Host.Input.Focused);
                break;
            case Key.Escape:
                TapShown(Host.Find("btnBack"));
                break;
            default:
                break;
        }
    }

    private void OnBoardKey(KeyPress key)
    {
        switch (key.Key)
        {
            case Key.Up or Key.Down or Key.Left or Key.Right:
                MoveOnBoard(key.Key);
                break;
            case Key.Tab:
                Step(ChipsThenHud(), key.Shift ? -1 : 1, IsFree);
                break;
            case Key.Enter or Key.Space:
                TapShown(Host.Input.Focused);
                break;
            case Key.Delete or Key.Backspace:
                TapShown(Host.Find("btnDelete"));
                break;
            case Key.H:
                TapShown(Host.Find("btnHint"));
                break;
            case Key.Escape:
                TapShown(Host.Find("btnSetting"));
                break;
            default:
                break;
        }
    }

    /// <summary>An arrow moves the focus to the nearest square that way; from anywhere off the board it
    /// first comes back to the square focused last, or the first square in reading order.</summary>
    private void MoveOnBoard(Key arrow)
    {
        var board = GameScene.Inst;
        if (board is null)
        {
            return;
        }

        var squares = BoardFocus.Squares(board.mapInfo);
        if (squares.Count == 0)
        {
            return;
        }

        var from = squares.FindIndex(s => s.Square == Host.Input.Focused);
        GameObject target;
        if (from < 0)
        {
            target = lastSquare is { ActiveInHierarchy: true } last ? last : squares[0].Square;
        }
        else
        {
            target = BoardFocus.Nearest(squares, squares[from].Pos, arrow) ?? squares[from].Square;
        }

        Host.Input.Focused = target;
        lastSquare = target;
    }

    /// <summary>Every chip in list order, then the head-up display's buttons: the order Tab walks,
    /// stopping at the free chips and the buttons that show.</summary>
    private GameObject?[] ChipsThenHud()
    {
        var chips = GameScene.Inst?.equaLst.Select(e => e.equaObj) ?? [];
        return [.. chips, .. HudButtons.Select(Host.Find)];
    }

    private static bool IsFree(GameObject o) =>
        GameScene.Inst?.equaLst.Find(e => e.equaObj == o) is not { isUsed: true };

    /// <summary>Moves the focus <paramref name="direction"/> steps along <paramref name="order"/> to the
    /// next object that shows and may take the focus, wrapping round; from outside the order a step
    /// forward lands on the first such object and a step back on the last.</summary>
    private void Step(GameObject?[] order, int direction, Func<GameObject, bool>? mayFocus = null)
    {
        var at = Host.Input.Focused is { } focused ? Array.IndexOf(order, focused) : -1;
        if (at < 0)
        {
            at = direction > 0 ? -1 : order.Length;
        }

        for (var i = 1; i <= order.Length; i++)
        {
            var next = (((at + (direction * i)) % order.Length) + order.Length) % order.Length;
            if (order[next] is { ActiveInHierarchy: true } candidate && (mayFocus?.Invoke(candidate) ?? true))
            {
                Host.Input.Focused = candidate;
                return;
            }
        }
    }

    private void TapShown(GameObject? target)
    {
        if (target is { ActiveInHierarchy: true })
        {
            Host.Input.Tap(target);
        }
    }

    private static GameObject? Shown(GameObject parent, string name) =>
        parent.FindChild(name) is { ActiveInHierarchy: true } child ? child : null;
}
