using System.Numerics;
using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>
/// Shows the board and its chips where the layout (<see cref="BoardPlan"/>) puts them, and lets the
/// player move what does not fit: a board larger than its view pans, by the wheel (or a touchpad's
/// two-finger scroll), by a drag on its empty ground with the primary button, and as the keyboard's
/// focus moves to a square out of view; Ctrl with the wheel, Ctrl+= and Ctrl+- zoom it, from its own
/// size up to a pitch of a quarter of its view. A list of chips taller than its view scrolls in it by
/// the wheel and as the focus moves to a chip. Thin bars beside a view show where it is. When the
/// screen changes the layout is made again, keeping the zoom and what the views show. Pans, zooms and
/// scrolls wait for the end of the frame's input and apply once, however many turns came, and none
/// acts while the board is locked or on what a dialog covers.
/// </summary>
public sealed class BoardView : Component, IUpdateHandler, IScreenHandler
{
    public const float ZoomStep = 1.25f;

    /// <summary>The largest pitch zooming reaches, as a share of the board view's smaller side.</summary>
    public const float MaxZoomedPitchShare = 0.25f;

    /// <summary>How much of its view a wheel's notch moves the view by.</summary>
    public const float WheelShare = 0.15f;

    /// <summary>Scroll bars are this many canvas units thick, and never under <see cref="MinBarPx"/> pixels.</summary>
    private const float BarUnits = 10;
    private const float MinBarPx = 4;
    private const int BarOrder = Common.Z_ORDER + 5;
    private static readonly Color32 BarColor = new(255, 255, 255, 130);

    /// <summary>Pixels of slack in deciding that a board or a list fits its view.</summary>
    private const float FitSlack = 0.5f;

    private GameScene? board;
    private float zoom = 1;

    /// <summary>How far the view has moved into the board: x from the board's left edge, y from its top edge.</summary>
    private Vector2 pan;

    /// <summary>How far the chips have moved up in their view.</summary>
    private float chipScroll;
    private Vector2 pendingPan;
    private float pendingZoom;
    private Vector2? zoomAnchor;
    private float pendingChipScroll;
    private (IReadOnlyList<CellPos> Cells, CellPos Touched)? pendingSlot;
    private bool dragging;
    private Vector2 dragAt;
    /// <summary>The scroll bars of the board, across and down, and of the chips' list; made with the scene, hidden.</summary>
    public GameObject? barAcross;
    public GameObject? barDown;
    public GameObject? barChips;
    private float shownSquareScale;
    private float shownChipScale;

    /// <summary>The layout shown; null until the board is laid out.</summary>
    public BoardPlan? Plan { get; private set; }

    /// <summary>The zoom: 1 at the board's own size.</summary>
    public float Zoom => zoom;

    /// <summary>The square pitch shown, in pixels.</summary>
    public float Pitch => (Plan?.Squares.Pitch ?? 0) * zoom;

    protected override void Awake()
    {
        Host.Input.Wheeled += OnWheel;
        Host.Input.PointerHandled += OnPointer;
        Host.Input.KeyPressed += OnKey;
        Host.Input.FocusChanged += OnFocus;
    }

    /// <summary>Lays out <paramref name="scene"/>'s board and chips on the screen as it is now; the squares
    /// and chips are then made at <see cref="SquareCentre"/> and <see cref="ChipCentre"/> and shown
    /// with <see cref="Show"/>.</summary>
    public BoardPlan Lay(GameScene scene)
    {
        board = scene;
        Plan = NewPlan(scene);
        return Plan;
    }

    private BoardPlan NewPlan(GameScene scene)
    {
        var image = scene.equationTemplate!.Image!;
        return BoardPlan.For(Host.Screen, scene.rowNum, scene.colNum, [.. scene.equaLst.Select(e => e.equaStr)], image.PixelWidth, image.PixelHeight);
    }

    /// <summary>The screen point of square [<paramref name="row"/>, <paramref name="col"/>]'s centre in the view as it stands.</summary>
    public Vector2 SquareCentre(int row, int col) => BoardLayout.SquareCentre(BoardLeft(), BoardTop(), Pitch, row, col);

    /// <summary>The screen point of chip <paramref name="index"/>'s centre in the list as it stands.</summary>
    public Vector2 ChipCentre(int index) => Plan!.Chips.Centres[index] + new Vector2(0, chipScroll);

    private Vector2 BoardSize => board is null ? Vector2.Zero : new Vector2(board.colNum, board.rowNum) * Pitch;

    /// <summary>The screen y of the board's lower edge, or of its view's where the board reaches past
    /// it: nothing of the board is drawn below.</summary>
    public float FootOfBoard => Math.Max(Plan!.Squares.View.y, BoardTop() - BoardSize.Y);

    private bool Pans => BoardSize.X > Plan!.Squares.View.w + FitSlack || BoardSize.Y > Plan.Squares.View.h + FitSlack;

    private bool Scrolls => Plan!.Chips.ContentHeight > Plan.Chips.View.h + FitSlack;

    private float BoardLeft()
    {
        var view = Plan!.Squares.View;
        var width = BoardSize.X;
        return width <= view.w + FitSlack ? view.x + ((view.w - width) / 2) : view.x - pan.X;
    }

    private float BoardTop()
    {
        var squares = Plan!.Squares;
        var view = squares.View;
        var height = BoardSize.Y;
        if (height > view.h + FitSlack)
        {
            return view.y + view.h + pan.Y;
        }

        return squares.CentredVertically ? view.y + view.h - ((view.h - height) / 2) : view.y + view.h;
    }

    private float MaxZoom => Plan is { } plan ? Math.Max(1, MaxZoomedPitchShare * Math.Min(plan.Squares.View.w, plan.Squares.View.h) / plan.Squares.Pitch) : 1;

    /// <summary>Keeps the pan and the scroll within what the board and the list leave to see.</summary>
    private void Clamp()
    {
        var view = Plan!.Squares.View;
        var size = BoardSize;
        pan = new Vector2(Math.Clamp(pan.X, 0, Math.Max(0, size.X - view.w)), Math.Clamp(pan.Y, 0, Math.Max(0, size.Y - view.h)));
        chipScroll = Math.Clamp(chipScroll, 0, Math.Max(0, Plan.Chips.ContentHeight - Plan.Chips.View.h));
    }

    /// <summary>Puts every square and chip where the view shows it now, each cut at its view's edges
    /// while the view pans or scrolls, and the scroll bars beside the views.</summary>
    public void Show()
    {
        if (board is null || Plan is not { } plan)
        {
            return;
        }

        Clamp();
        var camera = Host.Camera;
        RectF? boardClip = Pans ? plan.Squares.View : null;
        var squareScale = Pitch * Common.CELL_R / Templates.CellImagePx;
        for (var r = 0; r < board.rowNum; r++)
        {
            for (var c = 0; c < board.colNum; c++)
            {
                if (board.mapInfo[r, c]?.cellObj is { } square)
                {
                    square.WorldPosition = camera.ScreenToWorld(SquareCentre(r, c));
                    Rescale(square, shownSquareScale, squareScale);
                    square.ClipRect = boardClip;
                }
            }
        }

        RectF? chipClip = Scrolls ? plan.Chips.View : null;
        var chipScale = plan.Chips.Width / Templates.ChipImageWidthPx;
        var feedback = GameObject.GetComponent<BoardFeedback>();
        for (var i = 0; i < board.equaLst.Count && i < plan.Chips.Centres.Length; i++)
        {
            if (board.equaLst[i].equaObj is { } chip)
            {
                var home = camera.ScreenToWorld(ChipCentre(i));
                if (feedback?.Rehome(chip, home) != true)
                {
                    chip.WorldPosition = home;
                }

                Rescale(chip, shownChipScale, chipScale);
                chip.ClipRect = chipClip;
                if (chip.Label is { } label)
                {
                    label.PixelHeight = plan.Chips.TextPx;
                }
            }
        }

        (shownSquareScale, shownChipScale) = (squareScale, chipScale);
        board.cellSize = Pitch;
        ShowBars(plan);
    }

    /// <summary>Gives an object laid out at scale <paramref name="from"/> the scale <paramref name="to"/>;
    /// a tween that runs on its size goes on in proportion, to end at the new size.</summary>
    private void Rescale(GameObject o, float from, float to)
    {
        if (from > 0 && from != to && Host.Tweens.Rescale(o, to / from))
        {
            o.Scale *= to / from;
            return;
        }

        o.Scale = to;
    }

    private void ShowBars(BoardPlan plan)
    {
        var thickness = Math.Max(MinBarPx, BarUnits * UiCanvas.ScaleFor(Host.Screen));
        var view = plan.Squares.View;
        var size = BoardSize;
        PlaceBar(barAcross, size.X > view.w + FitSlack,
            new RectF(view.x + (pan.X / size.X * view.w), view.y - (2 * thickness), view.w * view.w / size.X, thickness));
        PlaceBar(barDown, size.Y > view.h + FitSlack,
            new RectF(view.x + view.w + thickness, view.y + view.h - ((pan.Y + view.h) / size.Y * view.h), thickness, view.h * view.h / size.Y));
        var chips = plan.Chips.View;
        var content = plan.Chips.ContentHeight;
        PlaceBar(barChips, Scrolls,
            new RectF(chips.x + chips.w - (1.5f * thickness), chips.y + chips.h - ((chipScroll + chips.h) / content * chips.h), thickness, chips.h * chips.h / content));
    }

    /// <summary>A hidden scroll bar, for the board scene's set-up.</summary>
    public static GameObject Bar(GameHost host, string name)
    {
        var bar = host.CreateObject(name);
        bar.Kind = "scrollbar";
        var image = bar.AddComponent<Image>();
        image.Color = BarColor;
        image.SortOrder = BarOrder;
        image.Shape = ImageShape.Rounded;
        bar.SetActive(false);
        return bar;
    }

    /// <summary>Shows a bar over <paramref name="rect"/> (screen pixels, origin bottom-left), as far as
    /// it lies on the screen, or hides it.</summary>
    private void PlaceBar(GameObject? bar, bool shown, RectF rect)
    {
        if (bar is null)
        {
            return;
        }

        rect = rect.Intersect(new RectF(0, 0, Host.Screen.Width, Host.Screen.Height));
        shown &= rect.w > 0 && rect.h > 0;
        bar.SetActive(shown);
        if (!shown)
        {
            return;
        }

        var image = bar.Image!;
        bar.WorldPosition = Host.Camera.ScreenToWorld(new Vector2(rect.CenterX, rect.CenterY));
        image.PixelWidth = rect.w;
        image.PixelHeight = rect.h;
        image.CornerRadius = Math.Min(rect.w, rect.h) / 2;
    }

    /// <summary>Moves a view the least that shows <paramref name="target"/> whole, with room for its focus
    /// ring: the board's for a square, the list's for a chip.</summary>
    public void Reveal(GameObject? target)
    {
        if (board is null || Plan is not { } plan || target?.Image is not { } image)
        {
            return;
        }

        var margin = FocusRings.Reach(Host.Screen) + 1;
        var rect = image.ScreenRect();
        var need = new RectF(rect.x - margin, rect.y - margin, rect.w + (2 * margin), rect.h + (2 * margin));
        if (target.Kind == "square" && Pans)
        {
            var view = plan.Squares.View;
            pan.X += Overshoot(need.x, need.w, view.x, view.w);
            pan.Y -= Overshoot(need.y, need.h, view.y, view.h);
        }
        else if (target.Kind == "chip" && Scrolls)
        {
            var view = plan.Chips.View;
            chipScroll -= Overshoot(need.y, need.h, view.y, view.h);
        }
        else
        {
            return;
        }

        Show();
    }

    /// <summary>Pans a board larger than its view, at the end of the frame's input as every move of the
    /// view, the least that shows the slot of <paramref name="cells"/> whole, with room for the focus
    /// ring; in a direction in which the slot is longer than the view, the least that shows the square
    /// <paramref name="touched"/>. The press that selected the slot meets the board where it stood.</summary>
    public void RevealSlot(IReadOnlyList<CellPos> cells, CellPos touched) => pendingSlot = (cells, touched);

    private void ApplyRevealSlot(IReadOnlyList<CellPos> cells, CellPos touched)
    {
        if (board is null || Plan is not { } plan || cells.Count == 0 || !Pans)
        {
            return;
        }

        var margin = FocusRings.Reach(Host.Screen) + 1;
        var half = (Pitch * Common.CELL_R / 2) + margin;
        var view = plan.Squares.View;
        var first = SquareCentre(cells.Min(c => c.row), cells.Min(c => c.col));
        var last = SquareCentre(cells.Max(c => c.row), cells.Max(c => c.col));
        var at = SquareCentre(touched.row, touched.col);
        var (left, right) = last.X - first.X + (2 * half) <= view.w ? (first.X, last.X) : (at.X, at.X);
        var (low, high) = first.Y - last.Y + (2 * half) <= view.h ? (last.Y, first.Y) : (at.Y, at.Y);
        pan.X += Overshoot(left - half, right - left + (2 * half), view.x, view.w);
        pan.Y -= Overshoot(low - half, high - low + (2 * half), view.y, view.h);
    }

    /// <summary>How far a span from <paramref name="start"/>, <paramref name="length"/> long, reaches past
    /// the far end of a view's span (positive) or before its near end (negative); when it is longer than
    /// the view, its near end counts.</summary>
    private static float Overshoot(float start, float length, float viewStart, float viewLength)
    {
        if (start < viewStart || length > viewLength)
        {
            return start - viewStart;
        }

        return Math.Max(0, start + length - (viewStart + viewLength));
    }

    /// <summary>Frames are needed only while turns of the wheel, drags, zooms or a selected slot wait to apply.</summary>
    double IUpdateHandler.UpdateDue(double now) => pendingPan != Vector2.Zero || pendingZoom != 0 || pendingChipScroll != 0 || pendingSlot is not null ? now : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (Plan is null || (pendingPan == Vector2.Zero && pendingZoom == 0 && pendingChipScroll == 0 && pendingSlot is null))
        {
            return;
        }

        if (pendingZoom != 0)
        {
            ZoomBy(pendingZoom, zoomAnchor);
        }

        pan += pendingPan;
        chipScroll += pendingChipScroll;
        if (pendingSlot is var (cells, touched))
        {
            Clamp();
            ApplyRevealSlot(cells, touched);
        }

        (pendingPan, pendingZoom, pendingChipScroll, zoomAnchor, pendingSlot) = (Vector2.Zero, 0, 0, null, null);
        Show();
    }

    /// <summary>Zooms by <paramref name="steps"/> steps, keeping the board's point under
    /// <paramref name="anchor"/> (the view's centre when none) where it is.</summary>
    private void ZoomBy(float steps, Vector2? anchor)
    {
        var view = Plan!.Squares.View;
        var at = anchor ?? new Vector2(view.CenterX, view.CenterY);
        var before = Pitch;
        var point = new Vector2(at.X - BoardLeft(), BoardTop() - at.Y) / before;
        zoom = Math.Clamp(zoom * MathF.Pow(ZoomStep, Math.Clamp(steps, -100, 100)), 1, MaxZoom);
        pan = new Vector2(view.x - (at.X - (point.X * Pitch)), at.Y + (point.Y * Pitch) - (view.y + view.h));
        Clamp();
        board?.PlaceExplanation();
    }

    /// <summary>Whether the board and its views take the player's moves now: laid out, unlocked, and
    /// with no interface over the pointer.</summary>
    private bool Movable(bool atPointer) =>
        IsAlive && Plan is not null && board is { touchAllowed: true } && !(atPointer && Host.Input.IsPointerOverUi());

    private void OnWheel(WheelEvent wheel)
    {
        if (!Listening() || !Movable(atPointer: true) || !float.IsFinite(wheel.Dx) || !float.IsFinite(wheel.Dy))
        {
            return;
        }

        var (dx, dy) = (wheel.Dx, wheel.Dy);
        // Shift turns the wheel sideways as desktops do: a turn down (towards the player) scrolls right.
        if ((wheel.Modifiers & KeyModifiers.Shift) != 0 && dx == 0)
        {
            (dx, dy) = (-dy, 0);
        }

        var plan = Plan!;
        var view = plan.Squares.View;
        if (view.Contains(wheel.X, wheel.Y))
        {
            if ((wheel.Modifiers & KeyModifiers.Control) != 0)
            {
                pendingZoom += dy;
                zoomAnchor = new Vector2(wheel.X, wheel.Y);
                return;
            }

            pendingPan += new Vector2(dx * WheelShare * view.w, -dy * WheelShare * view.h);
        }
        else if (plan.Chips.View.Contains(wheel.X, wheel.Y))
        {
            pendingChipScroll -= dy * WheelShare * plan.Chips.View.h;
        }
    }

    /// <summary>A press on the board's ground, not on a square, drags the board while the button is held.</summary>
    private void OnPointer(PointerEvent e)
    {
        if (!Listening())
        {
            return;
        }

        switch (e.Action)
        {
            case PointerAction.Down:
                dragging = Movable(atPointer: true) && Plan!.Squares.View.Contains(e.X, e.Y) && !OnSquare(e.X, e.Y);
                dragAt = new Vector2(e.X, e.Y);
                break;
            case PointerAction.Move when dragging && Host.Input.PointerDown:
                pendingPan += new Vector2(dragAt.X - e.X, e.Y - dragAt.Y);
                dragAt = new Vector2(e.X, e.Y);
                break;
            case PointerAction.Up:
                dragging = false;
                break;
            default:
                break;
        }
    }

    /// <summary>Whether a screen point lies on one of the board's squares.</summary>
    private bool OnSquare(float x, float y)
    {
        var col = (int)MathF.Floor((x - BoardLeft()) / Pitch);
        var row = (int)MathF.Floor((BoardTop() - y) / Pitch);
        return row >= 0 && col >= 0 && row < board!.rowNum && col < board.colNum
            && board.mapInfo[row, col]?.cellObj?.Image?.ScreenRect().Contains(x, y) == true;
    }

    private void OnKey(KeyPress key)
    {
        if (!Listening() || (key.Modifiers & KeyModifiers.Control) == 0 || key.Key is not (Key.Plus or Key.Minus) || !Movable(atPointer: false))
        {
            return;
        }

        pendingZoom += key.Key == Key.Plus ? 1 : -1;
        zoomAnchor = Host.Input.Focused is { Kind: "square" } focused && focused.Image is { } image
            ? new Vector2(image.ScreenRect().CenterX, image.ScreenRect().CenterY)
            : null;
    }

    private void OnFocus(GameObject? focused)
    {
        if (Listening())
        {
            Reveal(focused);
        }
    }

    /// <summary>False, and no longer listening, once the board's scene is gone.</summary>
    private bool Listening()
    {
        if (IsAlive)
        {
            return true;
        }

        Host.Input.Wheeled -= OnWheel;
        Host.Input.PointerHandled -= OnPointer;
        Host.Input.KeyPressed -= OnKey;
        Host.Input.FocusChanged -= OnFocus;
        return false;
    }

    /// <summary>The layout is made again for the new screen, with the same zoom and the same middle of
    /// the board in view, the list scrolled as far through.</summary>
    void IScreenHandler.OnScreenChanged()
    {
        if (board is null || Plan is not { } old)
        {
            return;
        }

        var view = old.Squares.View;
        var size = BoardSize;
        var middle = new Vector2((view.CenterX - BoardLeft()) / Math.Max(1, size.X), (BoardTop() - view.CenterY) / Math.Max(1, size.Y));
        var listShare = chipScroll / Math.Max(1, old.Chips.ContentHeight);

        Plan = NewPlan(board);
        zoom = Math.Clamp(zoom, 1, MaxZoom);
        view = Plan.Squares.View;
        size = BoardSize;
        pan = new Vector2((middle.X * size.X) - (view.w / 2), (middle.Y * size.Y) - (view.h / 2));
        chipScroll = listShare * Plan.Chips.ContentHeight;
        Show();
        Reveal(Host.Input.Focused);
        board.LaidOutAgain(Plan);
    }
}
