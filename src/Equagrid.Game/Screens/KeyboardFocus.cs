using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The whole game by keyboard. A key never acts on the game itself: it moves the focus, which
/// <see cref="Input.Focused"/> rings, or it taps an object, the same press and release a click makes
/// at the object's centre, so every key goes through the routines a click does and meets the same
/// locks (a locked board ignores a tapped square as it ignores a clicked one). Ctrl+Q (Cmd+Q on
/// macOS) asks the game to quit, as closing the window does. Each other key is handled by the first
/// of these that applies: an ad overlay over the game keeps the focus on its close or skip button
/// once one shows, and takes Enter, Space, Escape and the moves between them, nothing else; an open
/// dialog keeps the focus among its buttons; then the keys of the scene (title, degree selection,
/// board). Every frame, before any key of the next one, the focus moves into an ad or a dialog that
/// has just opened, onto its main way out, and back where it was when that closes, a dialog over
/// another one back to the button that opened it; a new scene starts the focus afresh. On the board,
/// with nothing over it, text entry is on and what the player types finds a chip (<see cref="ChipSearch"/>).
/// </summary>
public sealed partial class KeyboardFocus : Component, IUpdateHandler
{
    /// <summary>The dialogs, each with its buttons in the order Tab visits them (the first is the main
    /// way out, focused at opening) and the button Escape presses, where it has one. A later dialog
    /// lies over an earlier one that is open with it.</summary>
    private static readonly Layer[] Dialogs =
    [
        new("canvasAlert", ["btnClose"], "btnClose"),
        new("canvasRequest", ["btnAgree", "btnClose"], "btnClose"),
        new("canvasSuccess", ["btnNext", "btnHome", "btnRate"], null),
        new("canvasSetting", ["btnClose", "btnResetGame", "btnUndo", "btnRedo", "btnHome", "btnRate", "btnExplain", "btnMoreCoin", "btnOptions", "btnStats"], "btnClose"),
        new("canvasStats", ["btnClose"], "btnClose"),
        new("canvasOptions", ["btnClose", "btnPalette", "btnSound", "btnFullscreen", "btnGuide"], "btnClose"),
        new("canvasGuide", ["btnClose"], "btnClose"),
        new("canvasEndless", ["btnEndlessEasy", "btnEndlessMedium", "btnEndlessHard", "btnClose"], "btnClose"),
        new("canvasLevelId", ["btnPlay", "btnPaste", "btnClose"], "btnClose"),
    ];

    /// <summary>The dialog whose field takes typed text: Space there types a blank rather than pressing a button.</summary>
    private const string TextDialog = "canvasLevelId";

    /// <summary>An ad overlay's buttons: its close button, else its skip button, is its way out.</summary>
    private static readonly string[] AdButtons = ["btnClose", "btnSkip"];

    private static readonly string[] HudButtons = ["btnUndo", "btnRedo", "btnExplain", "btnDelete", "btnHint", "btnSetting"];
    private static readonly string[] DegreeButtons = ["btnEasy", "btnMedium", "btnHard"];
    private static readonly string[] LevelSceneButtons = [.. DegreeButtons, "btnBack", "btnDaily", "btnEndless", "btnLevelId", "btnStats"];
    private static readonly string[] TitleButtons = ["btnStart", "btnOptions"];

    public AdStage? adStage;

    private readonly List<(GameObject? Layer, GameObject? Focus)> covered = [];
    private GameObject?[] dialogObjects = [];
    private int sceneLoad = -1;
    private GameObject? top;
    private GameObject? lastSquare;

    protected override void Awake()
    {
        Host.Input.KeyPressed += OnKey;
        Host.Input.TextTyped += OnText;
    }

    /// <summary>A frame is needed only when a scene was loaded, an ad or a dialog opened or closed, a
    /// way out of the ad on top showed, or the focused object was hidden or can no longer be pressed
    /// since the last update, so that the focus follows before the next key.</summary>
    double IUpdateHandler.UpdateDue(double now) =>
        Host.Scenes.LoadCount != sceneLoad || Top()?.Root != top || FocusLost() || AdButtonUnfocused()
            ? now
            : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (Host.Scenes.LoadCount != sceneLoad)
        {
            sceneLoad = Host.Scenes.LoadCount;
            dialogObjects = [.. Dialogs.Select(d => FindAnywhere(d.Name))];
            covered.Clear();
            top = lastSquare = null;
            Host.Input.Focused = FirstFocus();
        }

        var layer = Top();
        if (layer?.Root != top)
        {
            FollowLayer(layer?.Root);
        }

        if (layer is { } open && !IsAd(open.Root) && Host.Input.Focused is null)
        {
            Host.Input.Focused = Shown(open.Root, open.Buttons[0]);
        }

        if (AdButtonUnfocused())
        {
            Host.Input.Focused = AdWayOut(layer!.Value.Root);
        }

        if (FocusLost())
        {
            Host.Input.Focused = Host.Input.Focused is { ActiveInHierarchy: true } && Chip(Host.Input.Focused) is not null && lastSquare is { ActiveInHierarchy: true }
                ? lastSquare
                : null;
        }

        FollowTyping(Host.Scenes.ActiveScene == SceneNames.Game && layer is null);
    }

    /// <summary>The focus goes into a layer that opened, keeping where it was below; back to where it
    /// was when the layer on top closes, and to where it was on the scene when the last one does.</summary>
    private void FollowLayer(GameObject? now)
    {
        var below = now is null ? -1 : covered.FindIndex(c => c.Layer == now);
        if (now is null)
        {
            Host.Input.Focused = covered.Count > 0 ? covered[0].Focus : Host.Input.Focused;
            covered.Clear();
        }
        else if (below >= 0)
        {
            Host.Input.Focused = covered[below].Focus;
            covered.RemoveRange(below, covered.Count - below);
        }
        else
        {
            covered.Add((top, Host.Input.Focused));
            Host.Input.Focused = IsAd(now) ? AdWayOut(now) : Shown(now, Top()!.Value.Buttons[0]);
        }

        top = now;
    }

    /// <summary>The focused object is hidden, or is a chip that cannot be pressed now.</summary>
    private bool FocusLost() =>
        Host.Input.Focused is { } focused && (!focused.ActiveInHierarchy || (Chip(focused) is not null && !MayPress(focused)));

    /// <summary>An ad is on top with a way out showing, and the focus is on none of its buttons.</summary>
    private bool AdButtonUnfocused() =>
        top is { } ad && IsAd(ad) && AdWayOut(ad) is not null
        && !(Host.Input.Focused is { ActiveInHierarchy: true } focused && AdButtons.Contains(focused.Name) && ad.FindChild(focused.Name) == focused);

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
        if (key.Key == Key.Q && !key.Repeat && (key.Modifiers & QuitModifier) != 0)
        {
            Host.RequestQuit();
            return;
        }

        if (!key.Repeat && HistoryShortcut(key) is { } redo)
        {
            PressHistory(redo);
            return;
        }

        // Holding a key repeats a move, never a press; keys held with Ctrl, Alt or Cmd belong to the system.
        var moves = key.Key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab;
        if ((key.Repeat && !moves) || (key.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt | KeyModifiers.Command)) != 0)
        {
            return;
        }

        if (Top() is { } layer)
        {
            OnLayerKey(layer, key);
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

    /// <summary>Ctrl+Z (Cmd+Z) undoes, false; Ctrl+Y and Ctrl+Shift+Z redo, true; null for any other key.</summary>
    private static bool? HistoryShortcut(KeyPress key) =>
        key.Shortcut(Key.Z) ? key.Shift : key.Shortcut(Key.Y) && !key.Shift ? true : null;

    /// <summary>UNDO or REDO, on a board that nothing covers: the head-up display's button where it has
    /// one, else the same action, which the settings panel's buttons take once the panel has closed.</summary>
    private void PressHistory(bool redo)
    {
        if (Host.Scenes.ActiveScene != SceneNames.Game || Top() is not null)
        {
            return;
        }

        // With no dialog open, a button of that name that shows is the head-up display's.
        if (Host.Find(redo ? "btnRedo" : "btnUndo") is { } button)
        {
            Host.Input.Tap(button);
        }
        else if (redo)
        {
            GameFace.Inst?.Redo();
        }
        else
        {
            GameFace.Inst?.Undo();
        }
    }

    /// <summary>The modifier that quits with Q: Cmd on macOS, Ctrl elsewhere.</summary>
    private static KeyModifiers QuitModifier => OperatingSystem.IsMacOS() ? KeyModifiers.Command : KeyModifiers.Control;

    /// <summary>What lies on top: an ad overlay over the game, else the last open dialog of <see cref="Dialogs"/>.</summary>
    private (GameObject Root, string[] Buttons, string? Back)? Top()
    {
        if (CoveringAd() is { } ad)
        {
            return (ad, AdButtons, null);
        }

        for (var i = dialogObjects.Length - 1; i >= 0; i--)
        {
            if (dialogObjects[i] is { ActiveInHierarchy: true } dialog)
            {
                return (dialog, Dialogs[i].Buttons, Dialogs[i].Back);
            }
        }

        return null;
    }

    private GameObject? CoveringAd() => adStage?.Covering();

    private bool IsAd(GameObject layer) => CoveringAd() == layer;

    private static GameObject? AdWayOut(GameObject ad) => Shown(ad, "btnClose") ?? Shown(ad, "btnSkip");

    /// <summary>An object of the scene by name, shown or not.</summary>
    private GameObject? FindAnywhere(string name)
    {
        foreach (var root in Host.Roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            if ((root.Name == name ? root : root.FindChild(name)) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void OnLayerKey((GameObject Root, string[] Buttons, string? Back) layer, KeyPress key)
    {
        var buttons = layer.Buttons.Select(b => Shown(layer.Root, b)).Where(b => b is null || Pressable(b)).ToArray();
        switch (key.Key)
        {
            case Key.Tab:
                Step(buttons, key.Shift ? -1 : 1);
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                if (Host.Input.Focused is { } from && buttons.Contains(from))
                {
                    Host.Input.Focused = NearestThatWay(from, buttons.OfType<GameObject>(), key.Key) ?? from;
                }
                else
                {
                    Step(buttons, 1);
                }

                break;
            case Key.Enter or Key.Space when key.Key == Key.Enter || layer.Root.Name != TextDialog:
                TapShown(Host.Input.Focused is { } focused && buttons.Contains(focused) ? focused : buttons.FirstOrDefault(b => b is not null));
                break;
            case Key.Escape:
                TapShown(IsAd(layer.Root) ? AdWayOut(layer.Root) : layer.Back is { } back ? Shown(layer.Root, back) : null);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The button nearest to <paramref name="from"/> in the arrow's direction, measured between the
    /// centres of their rectangles on the screen, a step aside counting twice a step ahead; null when
    /// none lies that way.
    /// </summary>
    public static GameObject? NearestThatWay(GameObject from, IEnumerable<GameObject> candidates, Key arrow)
    {
        if (from.ScreenRect() is not { } origin)
        {
            return null;
        }

        // Screen y grows upwards.
        var (ahead, aside) = arrow switch
        {
            Key.Up => (new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 0)),
            Key.Down => (new System.Numerics.Vector2(0, -1), new System.Numerics.Vector2(1, 0)),
            Key.Left => (new System.Numerics.Vector2(-1, 0), new System.Numerics.Vector2(0, 1)),
            _ => (new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(0, 1)),
        };
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == from || candidate.ScreenRect() is not { } rect)
            {
                continue;
            }

            var offset = new System.Numerics.Vector2(rect.CenterX - origin.CenterX, rect.CenterY - origin.CenterY);
            var forward = System.Numerics.Vector2.Dot(offset, ahead);
            if (forward < 1)
            {
                continue;
            }

            var score = forward + (2 * Math.Abs(System.Numerics.Vector2.Dot(offset, aside)));
            if (score < bestScore)
            {
                (best, bestScore) = (candidate, score);
            }
        }

        return best;
    }

    private void OnTitleKey(KeyPress key)
    {
        switch (key.Key)
        {
            case Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right:
                Step(TitleButtons.Select(Host.Find).ToArray(), key.Shift || key.Key is Key.Up or Key.Left ? -1 : 1);
                break;
            case Key.Enter or Key.Space:
                TapShown(Host.Input.Focused is { Name: "btnOptions" } options ? options : Host.Find("btnStart"));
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
                Step(ChipsThenHud(), key.Shift ? -1 : 1, o => Chip(o) is null ? Pressable(o) : MayPress(o));
                break;
            case Key.Enter or Key.Space:
                TapShown(Host.Input.Focused);
                break;
            case Key.Backspace when search.TakeBack(Host.Time):
                FindChip();
                break;
            case Key.Delete or Key.Backspace:
                TapShown(Host.Find("btnDelete"));
                break;
            case Key.H:
                TapShown(Host.Find("btnHint"));
                break;
            case Key.E:
                TapExplain();
                break;
            case Key.Escape when search.Clear(Host.Time):
                NoticeLine.Inst?.Hide();
                break;
            case Key.Escape:
                TapShown(Host.Find("btnSetting"));
                break;
            default:
                break;
        }
    }

    /// <summary>E presses EXPLAIN: the head-up display's button where it shows, else the same action,
    /// which the settings panel's button takes on a phone screen.</summary>
    private void TapExplain()
    {
        if (Host.Find("btnExplain") is { } explain)
        {
            TapShown(explain);
        }
        else
        {
            GameFace.Inst?.Explain();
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

    /// <summary>The board's chip on <paramref name="o"/>; null when it is not a chip.</summary>
    private static Equation? Chip(GameObject o) =>
        o.Kind == "chip" ? GameScene.Inst?.equaLst.Find(e => e.equaObj == o) : null;

    /// <summary>A chip can be pressed while it is free and no filled slot is selected.</summary>
    private static bool MayPress(GameObject chip) =>
        GameScene.Inst is { } board && board.equaLst.FindIndex(e => e.equaObj == chip) is var index and >= 0 && !board.State.IsUsed(index)
        && !(board.currSlotIndex >= 0 && board.currSlotIndex < board.equaLst.Count && board.State.IsFilled(board.currSlotIndex));

    /// <summary>Whether a button can be pressed now; UNDO with nothing to undo cannot, and the focus passes it by.</summary>
    private static bool Pressable(GameObject o) => o.GetComponent<Button>() is not { Interactable: false };

    /// <summary>A dialog or overlay of the scene with its buttons, as the focus walks them.</summary>
    private readonly record struct Layer(string Name, string[] Buttons, string? Back);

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
