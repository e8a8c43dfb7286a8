/*
 * Runs the game on generated boards near its size limits and checks what the player would see:
 * play by keys, panning, zooming, chip scrolling, hovering, resizing and floods of input. Each
 * test starts a game through Start on a level in the class's temporary folder, sends input through
 * the headless host or straight into the input queue, then compares screen rectangles, zoom and
 * focus. View leads to the board's layout, whose Plan gives the areas of the board and the chips.
 * Screen y grows upwards, while snapshot positions are measured down from the top, so a comparison
 * between the two has to be flipped.
 */
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>Boards at the limits: a 64 x 64 board and one of 500 slots, played to their end by keys in
/// portrait and landscape windows, with squares never under 16 pixels, the board panning and zooming
/// and the chips scrolling, and no flood of input that stops the game.</summary>
public sealed class BigBoardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own, and a level that one test writes is not seen by another.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("equagrid-big-").FullName;

    public BigBoardTests()
    {
        BigLevels.Write(data, "EASY", 0, BigLevels.Lattice());
        BigLevels.Write(data, "EASY", 1, BigLevels.FiveHundred());
    }

    /// <summary>
    /// Runs after the test body, when the using declaration there has disposed of the game, so the
    /// folder goes only once the game that reads it has ended.
    /// </summary>
    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Chooses the level by way of the saved values: the store holds the EASY level's number before
    /// the game starts. That level must already be written to the folder; the constructor provides
    /// 0 and 1.
    /// </summary>
    private GameHarness Start(int level, int width, int height, bool window = true)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt("CURR_EASY_LEVEL", level);
        return GameHarness.Start(store, GameHarness.NoAds, width, height, data: data, window: window);
    }

    private static BoardView View(GameHarness game) => game.Board.GameObject.GetComponent<BoardView>()!;

    /// <summary>
    /// Level, width, height and whether the harness gets a window. Both boards run in a portrait
    /// and a landscape size, and the last row plays the lattice without a window.
    /// </summary>
    public static TheoryData<int, int, int, bool> PlayedLevels => new()
    {
        { 0, 540, 960, true },
        { 0, 1280, 720, true },
        { 1, 540, 960, true },
        { 1, 1280, 720, true },
        { 0, 1080, 1920, false },
    };

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(PlayedLevels))]
    public void ALevelAtTheLimitsPlaysToItsEndByKeys(int level, int width, int height, bool window)
    {
        using var game = Start(level, width, height, window);
        var board = game.Board;
        Assert.Equal(BigLevels.Side, board.rowNum);
        // 285 is the number of slots in the lattice, so a change to BigLevels.Lattice has to be
        // matched here.
        Assert.Equal(level == 0 ? 285 : BigLevels.MostSlots, board.equaLst.Count);
        if (level == 0)
        {
            Assert.DoesNotContain(game.Log, line => line.StartsWith("Level ", StringComparison.Ordinal));
        }

        var snapshot = game.Snapshot();
        SnapshotChecks.AssertClean(snapshot);
        // The 0.01 allows for float rounding, as a square exactly at the minimum could come out a
        // hair narrower.
        Assert.All(BoardFocus.Squares(board.mapInfo), s => Assert.True(s.Square.Image!.ScreenRect().w >= BoardPlan.MinSquarePx - 0.01f, $"{s.Square} is drawn under 16 px"));
        Assert.True(game.IsShown("scrollBoardX") || game.IsShown("scrollBoardY"), "a board larger than its view shows where the view is");
        var plan = View(game).Plan!;
        // An overlap with no width or no height passes, so the two areas may share an edge.
        Assert.True(plan.Chips.View.Intersect(plan.Squares.View) is { w: 0 } or { h: 0 }, "the chips' view reaches over the board's");

        new KeyboardPlay(game.Headless).PlayToTheEnd();

        // The success dialog comes after LevelEndSeconds of game time; the extra 0.1 steps past
        // that moment instead of landing on it.
        game.Advance(GameScene.LevelEndSeconds + 0.1);
        Assert.True(game.IsShown("canvasSuccess"), "the level ends with the success dialog");
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
    }

    /// <summary>A slot that reaches past the edge of a zoomed board's view, selected by keys from one of
    /// its squares that shows, comes into view whole.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void SelectingASlotByKeysPansTheWholeSlotIntoView(int width, int height)
    {
        using var game = Start(0, width, height);
        // Three zoom steps enlarge the board until some slots cross the view's edge, which the
        // search below needs.
        for (var i = 0; i < 3; i++)
        {
            game.Headless.Key(Key.Plus, KeyModifiers.Control);
        }

        var view = View(game).Plan!.Squares.View;
        var board = game.Board;
        // Reads the square's rectangle anew at each call, so the same function serves before and
        // after the pan, while the view's own rectangle was taken once, after the zoom.
        bool InView(CellPos c) => board.mapInfo[c.row, c.col].cellObj!.Image!.ScreenRect() is var r
            && r.x >= view.x && r.x + r.w <= view.x + view.w && r.y >= view.y && r.y + r.h <= view.y + view.h;
        // A square of one slot only, so that it selects that slot.
        bool OfOneSlot(CellPos c) => board.equaLst.Count(o => o.cells.Contains(c)) == 1;
        // FindIndex gives -1 when no slot lies partly in and partly out of the view; the assertion
        // below then fails with a clear message before -1 is used as an index.
        var slot = board.equaLst.FindIndex(e => e.cells.Any(c => InView(c) && OfOneSlot(c)) && !e.cells.All(InView));
        Assert.True(slot >= 0, "no slot reaches past the view from a square in it");
        var shown = board.equaLst[slot].cells.First(c => InView(c) && OfOneSlot(c));

        // The focus is set directly, so no arrow keys pan the board on the way and Enter alone has
        // to bring the slot into view.
        game.Host.Input.Focused = board.mapInfo[shown.row, shown.col].cellObj;
        game.Headless.Key(Key.Enter);

        Assert.Equal(slot, board.currSlotIndex);
        Assert.All(board.equaLst[slot].cells, c => Assert.True(InView(c), $"square {c} of the selected slot is out of view"));
    }

    /// <summary>A turn of the wheel and the way the board's squares move on the screen (y up).</summary>
    [Theory]
    [InlineData(0, -1, KeyModifiers.None, 0, 1)]
    [InlineData(0, -1, KeyModifiers.Shift, -1, 0)]
    [InlineData(0, 1, KeyModifiers.Shift, 0, 0)]
    [InlineData(1, 0, KeyModifiers.None, -1, 0)]
    [InlineData(1, 0, KeyModifiers.Shift, -1, 0)]
    public void TheWheelScrollsTheWayDesktopsScroll(float dx, float dy, KeyModifiers modifiers, int across, int up)
    {
        // The game opens with the view at the board's left edge, so a turn back to the left, dy =
        // 1 with Shift, has nowhere to go and expects (0, 0). A turn of dy = -1 moves the squares
        // up, or to the left with Shift.
        using var game = Start(0, 1280, 720);
        var area = View(game).Plan!.Squares.View;
        var corner = game.Board.mapInfo[0, 4].cellObj!.Image!;
        var before = corner.ScreenRect();

        game.Headless.Wheel(area.CenterX, area.CenterY, dx, dy, modifiers);

        var after = corner.ScreenRect();
        // Rounding to whole pixels before taking the sign keeps float noise from counting as
        // movement: a shift of 0.2 px gives 0, one of 40 px gives 1.
        Assert.Equal((across, up), (Math.Sign(MathF.Round(after.x - before.x)), Math.Sign(MathF.Round(after.y - before.y))));
    }

    [Fact]
    public void TheWheelPansTheBoardAndCtrlWithTheWheelZoomsItAboutThePointer()
    {
        using var game = Start(0, 1280, 720);
        var view = View(game);
        var squares = BoardFocus.Squares(game.Board.mapInfo);
        var (corner, far) = (squares[0].Square, squares[^1].Square);
        // The first square shows and the last does not, so there is board left to pan over. If
        // both showed, the checks after the wheel could not tell a pan from none.
        Assert.NotNull(corner.VisibleRect());
        Assert.Null(far.VisibleRect());
        var area = view.Plan!.Squares.View;
        var (x, y) = (area.CenterX, area.CenterY);

        // A touchpad's small turns add up as a wheel's notches do; the view stops at the board's edge.
        for (var i = 0; i < 40; i++)
        {
            // Forty half turns come to 20 notches to the right and 20 down.
            game.Headless.Wheel(x, y, 0.5f, -0.5f);
        }

        Assert.Null(corner.VisibleRect());
        Assert.NotNull(far.VisibleRect());
        var farRect = far.Image!.ScreenRect();
        // The y of a rectangle is its bottom edge, so this checks that the last square is cut off
        // neither at the right nor at the bottom.
        Assert.True(farRect.x + farRect.w <= area.x + area.w + 0.01f && farRect.y >= area.y - 0.01f);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));

        // Zooming keeps the square under the pointer there, up to a pitch of a quarter of the view.
        var pitch = view.Pitch;
        var under = far.Image.ScreenRect();
        // Two notches with Ctrl multiply the pitch by ZoomStep twice. The pointer is on the last
        // square's centre, so that centre has to stay put, to within rounding to one decimal.
        game.Headless.Wheel(under.CenterX, under.CenterY, 0, 2, KeyModifiers.Control);
        Assert.Equal(pitch * BoardView.ZoomStep * BoardView.ZoomStep, view.Pitch, 2);
        Assert.Equal(under.CenterX, far.Image.ScreenRect().CenterX, 1);
        Assert.Equal(under.CenterY, far.Image.ScreenRect().CenterY, 1);
        // Pitch is the distance from one square to the next, not a square's size; the drawn width
        // is the pitch times CELL_R.
        Assert.Equal(view.Pitch * Common.CELL_R, far.Image.ScreenRect().w, 2);
        // Turns of 1000 notches go far past either end of the zoom, so the pitch must stop at its
        // bounds: a share of the view's shorter side when zooming in, the plan's own pitch when
        // zooming out.
        game.Headless.Wheel(x, y, 0, 1000, KeyModifiers.Control);
        Assert.Equal(BoardView.MaxZoomedPitchShare * Math.Min(area.w, area.h), view.Pitch, 2);
        game.Headless.Wheel(x, y, 0, -1000, KeyModifiers.Control);
        Assert.Equal(view.Plan.Squares.Pitch, view.Pitch, 3);
        Assert.True(view.Pitch * Common.CELL_R >= BoardPlan.MinSquarePx);
    }

    [Fact]
    public void ADragOnTheGroundPansAndADragFromASquareDoesNot()
    {
        using var game = Start(0, 540, 960);
        var squares = BoardFocus.Squares(game.Board.mapInfo);
        var square = squares[0].Square;
        var start = square.Image!.ScreenRect();
        var area = View(game).Plan!.Squares.View;

        // Ground: a point of the view that no square covers.
        var (gx, gy) = Enumerable.Range(0, 100).SelectMany(i => Enumerable.Range(0, 100).Select(j => (X: area.x + (area.w * i / 100), Y: area.y + (area.h * j / 100))))
            .First(p => !squares.Any(s => s.Square.Image!.ScreenRect().Contains(p.X, p.Y)));
        // The drag goes 200 px left and 150 px up, towards parts of the board that start out of
        // view, so no edge cuts it short and the squares follow by the full distance.
        game.Headless.Drag(gx, gy, gx - 200, gy + 150);
        var moved = square.Image.ScreenRect();
        Assert.Equal(start.x - 200, moved.x, 1);
        Assert.Equal(start.y + 150, moved.y, 1);
        Assert.False(game.Board.currSlotIndex >= 0, "a drag on the ground selects nothing");

        // A square whose slots show whole with their focus rings, so that selecting one pans nothing either.
        var board = game.Board;
        var clear = area.Inflate(-(FocusRings.Reach(game.Host.Screen) + 1));
        // Both rectangles are upright, so two opposite corners inside the area prove that the
        // whole square is inside.
        bool Shows(CellPos c) => board.mapInfo[c.row, c.col].cellObj!.Image!.ScreenRect() is var r && clear.Contains(r.x, r.y) && clear.Contains(r.x + r.w, r.y + r.h);
        // Where slots cross, a press could select any of them, so every slot through the square
        // has to fit, not just one.
        var cell = board.equaLst.SelectMany(e => e.cells).First(c => board.equaLst.Where(e => e.cells.Contains(c)).All(e => e.cells.All(Shows)));
        var on = board.mapInfo[cell.row, cell.col].cellObj!.Image!.ScreenRect();
        game.Headless.Drag(on.CenterX, on.CenterY, on.CenterX + 100, on.CenterY - 100);
        // The rectangles are compared without rounding, so even a pan of a fraction of a pixel
        // fails.
        Assert.Equal(moved, square.Image.ScreenRect());
        Assert.True(game.Board.currSlotIndex >= 0, "a press on a square selects its slot, and a drag from it moves nothing");
    }

    /// <summary>A board of one row, or one column, of ten slots, too long for its view: "a + 1 = a+1" in
    /// every sixth square, the first number and the "=" exposed.</summary>
    private static string Strip(bool across)
    {
        // Writes a square as row, column, kind, value and state. The position along the strip
        // becomes the column when the strip is a row, and the row when it is a column.
        string Square(int along, int kind, int value, int state) => across ? $"0,{along},{kind},{value},{state}" : $"{along},0,{kind},{value},{state}";
        // Slot j starts at square 6j, takes five squares and leaves the sixth as a gap. For j = 8
        // the remainder is 0, so squares 48 to 52 read 1 + 1 = 2, as for j = 0; the wrap keeps
        // every number between 1 and 9. The last slot ends at 6 x 9 + 4 = 58, hence the length of
        // 59 in the first line.
        var slots = Enumerable.Range(0, 10).Select(j => string.Join('|',
            Square(6 * j, 0, 1 + j % 8, 1), Square((6 * j) + 1, 1, 0, 0), Square((6 * j) + 2, 0, 1, 0), Square((6 * j) + 3, 1, 4, 1), Square((6 * j) + 4, 0, 2 + j % 8, 0)));
        return (across ? "1,59\n" : "59,1\n") + string.Join('\n', slots);
    }

    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    public void APressOnTheGroundJustPastTheLastRowOrColumnSelectsNothingAndDragsTheBoard(bool across, int width, int height)
    {
        // The constructor writes only levels 0 and 1, so the strip has to be in the folder before
        // the game starts on level 2.
        BigLevels.Write(data, "EASY", 2, Strip(across));
        using var game = Start(2, width, height);
        var view = View(game);
        // The first square of the strip shows; the point is one pitch below it, or beside it.
        var first = view.SquareCentre(0, 0);
        // A strip has a single row or column, so one pitch from its first square is where a
        // neighbour would stand if there were one. Below means a smaller y.
        var (x, y) = across ? (first.X, first.Y - view.Pitch) : (first.X + view.Pitch, first.Y);
        Assert.True(view.Plan!.Squares.View.Contains(x, y), $"({x}, {y}) lies on the board's ground, in its view {view.Plan.Squares.View}");
        var square = game.Board.mapInfo[0, 0].cellObj!;
        var start = square.Image!.ScreenRect();

        // The drag goes both left and up, so the same call pans a row along its length and a
        // column along its own.
        game.Headless.Drag(x, y, x - 100, y + 100);

        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.NotEqual(start, square.Image.ScreenRect());
    }

    [Fact]
    public void CtrlWithPlusAndMinusZoomsAboutTheFocusedSquareAndAnArrowKeepsItInView()
    {
        using var game = Start(0, 1280, 720);
        var view = View(game);
        // The arrow key puts the focus on a square, which the zoom must then hold in place.
        game.Headless.Key(Key.Right);
        var focused = game.Host.Input.Focused!;
        var at = focused.Image!.ScreenRect();
        var pitch = view.Pitch;
        game.Headless.Key(Key.Plus, KeyModifiers.Control);
        Assert.Equal(pitch * BoardView.ZoomStep, view.Pitch, 2);
        Assert.Equal(at.CenterX, focused.Image.ScreenRect().CenterX, 1);
        game.Headless.Key(Key.Minus, KeyModifiers.Control);
        Assert.Equal(pitch, view.Pitch, 2);
        game.Headless.Key(Key.Minus);
        Assert.Equal(pitch, view.Pitch, 2);

        // Held down, the key repeats: the zoom stops at its largest, and the game keeps up.
        for (var i = 0; i < 200; i++)
        {
            // The repeats go straight into the queue, so the single Step below has to handle all
            // 200, as when a held key outpaces the frames.
            game.Host.Input.Enqueue(new KeyPress(Key.Plus, KeyModifiers.Control, Repeat: true));
        }

        game.Step();
        Assert.Equal(BoardView.MaxZoomedPitchShare * Math.Min(view.Plan!.Squares.View.w, view.Plan.Squares.View.h), view.Pitch, 2);
        for (var i = 0; i < 30; i++)
        {
            // With a pitch of a quarter of the view's shorter side only a few squares fit, so the
            // view has to follow the focus down the board.
            game.Headless.Key(Key.Down);
            KeyboardPlay.AssertShowsWhole(game.Host.Input.Focused!);
        }
    }

    [Fact]
    public void TheChipsScrollByTheWheelAndTabAndNeverCoverTheBoard()
    {
        using var game = Start(1, 540, 960);
        var plan = View(game).Plan!;
        Assert.True(plan.Chips.ContentHeight > plan.Chips.View.h);
        Assert.True(plan.Chips.View.y >= plan.Squares.View.y + plan.Squares.View.h, "the chips stand above the board");
        var last = game.Board.equaLst[^1].equaObj!;
        Assert.Null(last.VisibleRect());
        Assert.True(game.IsShown("scrollChips"));
        var bar = game.Find("scrollChips")!.Image!.ScreenRect();

        // The turn is far longer than the list, so the scrolling has to stop at the last chip.
        game.Headless.Wheel(plan.Chips.View.CenterX, plan.Chips.View.CenterY, 0, -1000);
        KeyboardPlay.AssertShowsWhole(last);
        Assert.True(game.Find("scrollChips")!.Image!.ScreenRect().y < bar.y, "the bar moved down the list");
        var snapshot = game.Snapshot();
        SnapshotChecks.AssertClean(snapshot);
        // Bottom is measured down from the top of the window, so the top of the board's view is
        // flipped by taking it from the height. With that top at y = 600 in the 960 high window, a
        // chip may reach down to 360, plus 1 for rounding.
        Assert.All(SnapshotChecks.OfKind(snapshot, "chip"), c => Assert.True(c.Bottom <= game.Host.Screen.Height - (plan.Squares.View.y + plan.Squares.View.h) + 1, $"{c} reaches over the board"));

        game.Headless.Key(Key.Tab);
        var first = game.Board.equaLst[0].equaObj!;
        Assert.Equal(first, game.Host.Input.Focused);
        KeyboardPlay.AssertShowsWhole(first);
        // && binds before ||, so the loop goes on while the first chip has the focus, and
        // otherwise for up to three presses in all until some chip has it. Shift+Tab leaves the
        // first chip backwards, passes any other controls and must arrive at the last chip.
        for (var i = 0; i < 3 && game.Host.Input.Focused?.Kind != "chip" || game.Host.Input.Focused == first; i++)
        {
            game.Headless.Key(Key.Tab, KeyModifiers.Shift);
        }

        Assert.Equal(game.Board.equaLst[^1].equaObj, game.Host.Input.Focused);
        KeyboardPlay.AssertShowsWhole(last);
    }

    [Fact]
    public void AFloodOfWheelTurnsAndDragsAppliesOnceAFrameAndLeavesTheGameResponsive()
    {
        using var game = Start(1, 1280, 720);
        var area = View(game).Plan!.Squares.View;
        for (var i = 0; i < 20000; i++)
        {
            // The turns cycle through -1 to 1 across and -2 to 2 up and down, and every seventh is
            // made with Ctrl, so pans and zooms are mixed in one queue.
            game.Host.Input.Enqueue(new WheelEvent(area.CenterX, area.CenterY, i % 3 - 1, i % 5 - 2, i % 7 == 0 ? KeyModifiers.Control : KeyModifiers.None));
        }

        // The turns above add up to nothing the view can follow from its corner; this one pans it.
        game.Host.Input.Enqueue(new WheelEvent(area.CenterX, area.CenterY, 1, -1));
        // One NaN added to a position or zoom would make everything worked out from it NaN, so
        // such a turn must leave the pitch finite and the picture inside the window.
        game.Host.Input.Enqueue(new WheelEvent(area.CenterX, area.CenterY, float.NaN, float.PositiveInfinity));
        var presented = game.Headless.PresentedFrames;
        // One Step has to work through the whole queue and present a single frame, not one for
        // each event.
        game.Step();
        Assert.Equal(presented + 1, game.Headless.PresentedFrames);
        Assert.True(float.IsFinite(View(game).Pitch) && View(game).Pitch >= View(game).Plan!.Squares.Pitch);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
        Assert.True(game.Host.NextFrameDue() > game.Host.Time, "the flood left nothing waiting for the next frame");

        game.Headless.Key(Key.Right);
        game.Headless.Key(Key.Enter);
        Assert.True(game.Board.currSlotIndex >= 0, "the board still takes keys");
    }

    [Fact]
    public void ZoomAndTheViewSurviveAResizeAndTheDesktopLayoutPansToo()
    {
        using var game = Start(0, 1280, 720);
        var view = View(game);
        game.Headless.Key(Key.Right);
        game.Headless.Key(Key.Plus, KeyModifiers.Control);
        var zoom = view.Zoom;
        for (var i = 0; i < 10; i++)
        {
            game.Headless.Key(Key.Down);
        }

        var focused = game.Host.Input.Focused!;
        // The sizes go to portrait, to a large window, to a small square one and back to the
        // first, so the zoom and focus must come through each change in turn without drifting.
        foreach (var (width, height) in new[] { (540, 960), (1920, 1080), (360, 360), (1280, 720) })
        {
            game.Headless.Resize(width, height);
            game.Step();
            Assert.Equal(zoom, view.Zoom, 3);
            Assert.Equal(focused, game.Host.Input.Focused);
            KeyboardPlay.AssertShowsWhole(focused);
            Assert.Empty(SnapshotChecks.OutsideTheWindow(game.Snapshot()));
        }
    }

    /// <summary>What the pointer is over, as it moves over a still board, is looked up among what a
    /// press can reach as the last search found it; it must be what a new search of the whole scene
    /// finds, wherever the board is panned, zoomed or clipped by its view.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void WhatThePointerIsOverOnAStillBoardIsWhatANewSearchFinds(int width, int height)
    {
        using var game = Start(0, width, height);
        // The fixed seed gives the same pointer path on each run, so a failure can be repeated.
        var random = new Random(64);
        var hovered = 0;
        for (var i = 0; i < 240; i++)
        {
            // Every 40th move, six times in all and first at i = 39, zooms in and pans by random
            // turns of -3 to 3, so hovering is tried on different views.
            if (i % 40 == 39)
            {
                game.Headless.Key(Key.Plus, KeyModifiers.Control);
                game.Headless.Wheel(width / 2f, height / 2f, random.Next(-3, 4), random.Next(-3, 4));
            }

            game.Headless.PointAt(random.Next(width), random.Next(height));
            // This is the answer the pointer's move alone gave. MarkChanged and a Step then bring
            // a new search with the pointer at rest, and the two must agree, null included.
            var kept = game.Host.Input.Hovered;
            game.Host.MarkChanged();
            game.Step();
            Assert.Equal(game.Host.Input.Hovered, kept);
            hovered += kept is null ? 0 : 1;
        }

        // Two nulls compare equal, so the loop would pass with a pointer that never met anything;
        // more than 60 of the 240 points have to hit something.
        Assert.True(hovered > 60, $"the pointer was over something {hovered} times");
    }
}
