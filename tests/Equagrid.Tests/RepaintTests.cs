/*
 * Checks that a renderer which keeps its picture repaints enough, and not much more, when
 * something changes. Recorder steps a game and compares the visible items of successive presented
 * frames with the damage the draw list reports. Other tests compare a list that was updated in
 * place with one built whole after MarkChanged. The last two drive a FrameCache by hand, where
 * Plan decides what is stale and Painted records what the picture now holds.
 */
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Tests;

/// <summary>
/// What a frame repaints of the picture a renderer keeps: the draw list's damage, as the headless
/// host's renderer takes it frame by frame. The damage is checked against an independent account of
/// the pictures: every item that looks different from one presented frame to the next, by everything
/// it draws, must lie inside what the frame repaints.
/// </summary>
public class RepaintTests
{
    /// <summary>Everything of an item that shows, so that two that are equal paint the same pixels.</summary>
    private readonly record struct Look(DrawKind Kind, bool Ui, int SortOrder, RectF Rect, Color32 Color, ImageShape Shape, float Radius, float Thickness, string? Text, float TextHeight, bool Wrap);

    /// <summary>Runs frames one by one, and checks each presented frame's damage against what changed.</summary>
    private sealed class Recorder
    {
        private readonly GameHarness game;
        /// <summary>
        /// The visible items as of the last presented frame, which is what the kept picture shows.
        /// </summary>
        private Look[] shown;

        public Recorder(GameHarness game)
        {
            this.game = game;
            // Taken at the start, so changes made before the recorder exists are not charged to
            // its first frame.
            shown = Visible();
        }

        /// <summary>The frames presented since the recorder started.</summary>
        public int Presented { get; private set; }

        /// <summary>The damage of every frame presented since the recorder started, or null once a frame was painted whole.</summary>
        public List<RectF>? Damage { get; private set; } = [];

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // A step in which nothing changes presents no frame, and then there is no damage
                // to check.
                var before = game.Headless.PresentedFrames;
                game.Step();
                if (game.Headless.PresentedFrames != before)
                {
                    Check();
                }
            }
        }

        public void Press(string path)
        {
            // Sends the pointer events itself and goes through Step, so that the frame which
            // handles the press is checked too.
            var rect = game.Headless.Get(path).ScreenRect()!.Value;
            game.Host.Input.Enqueue(new PointerEvent(PointerAction.Down, rect.CenterX, rect.CenterY));
            game.Host.Input.Enqueue(new PointerEvent(PointerAction.Up, rect.CenterX, rect.CenterY));
            Step();
        }

        /// <summary>
        /// Rounds up to whole frames. The small amount taken off stops a quotient such as
        /// 6.0000000000001, a mere rounding error, from becoming 7 frames.
        /// </summary>
        public void Advance(double seconds) => Step((int)Math.Ceiling((seconds / HeadlessHost.FrameSeconds) - 1e-9));

        private void Check()
        {
            Presented++;
            var now = Visible();
            var renderer = game.Headless.Renderer;
            if (renderer.WholeDamaged)
            {
                // Stays null from here on, because the later additions skip a null list.
                Damage = null;
            }
            else
            {
                // Takes the items that are new and those that are gone. A moved item is both, so
                // its old place and its new one must each be repainted. Items without area paint
                // nothing and are dropped.
                var changed = now.Except(shown).Concat(shown.Except(now)).Where(l => l.Rect.w > 0 && l.Rect.h > 0).ToList();
                // One damage rectangle has to hold the whole item; the hundredth of a pixel
                // absorbs rounding in the coordinates.
                Assert.All(changed, look => Assert.True(
                    renderer.Damage.Any(d => d.Inflate(0.01f).Holds(Bounds(look))),
                    $"{look} changed outside the damage {string.Join(", ", renderer.Damage)}"));
                Damage?.AddRange(renderer.Damage);
            }

            // Replaced only after a presented frame, so the next comparison spans everything since
            // the picture last changed.
            shown = now;
        }

        /// <summary>
        /// Covered items are left out: a change beneath something that hides it need not be
        /// repainted.
        /// </summary>
        private Look[] Visible() =>
            [.. game.Host.BuildDrawList().Items.ToArray().Where(i => !i.Covered)
                .Select(i => new Look(i.Kind, i.Ui, i.SortOrder, i.Rect, i.Color, i.Shape, i.CornerRadius, i.Thickness, i.Text, i.TextPixelHeight, i.Wrap))];

        /// <summary>
        /// Glyphs can reach beyond the rectangle their text is laid out in, so a text is given a
        /// margin of its own height on each side.
        /// </summary>
        private static RectF Bounds(Look look) => look.Kind == DrawKind.Text ? look.Rect.Inflate(look.TextHeight) : look.Rect;
    }

    private static RectF ShownRect(GameHarness game, string path)
    {
        // Object rectangles count y from the bottom and the draw list from the top. Tests that aim
        // the pointer with this result turn y back by subtracting it from the screen height.
        var rect = game.Headless.Get(path).ScreenRect()!.Value;
        return game.Host.ToTopLeft(rect);
    }

    /// <summary>
    /// Overlapping rectangles are counted twice, so the sum is never less than the area really
    /// covered.
    /// </summary>
    private static float AreaOf(IEnumerable<RectF> rects) => rects.Sum(r => r.w * r.h);

    [Fact]
    public void MovingThePointerOntoTheNextSquareRepaintsOnlyTheRingsItLeavesAndReaches()
    {
        using var game = GameHarness.Start(level: 1);
        var from = ShownRect(game, "cell_0_0");
        var to = ShownRect(game, "cell_0_1");
        var far = ShownRect(game, "cell_4_0");
        var recorder = new Recorder(game);
        // The first move puts a ring on one square and the second carries it to the next. Each
        // presents one frame, and the damage examined below is that of the second.
        game.Host.Input.Enqueue(new PointerEvent(PointerAction.Move, from.CenterX, game.Host.Screen.Height - from.CenterY));
        recorder.Step();
        game.Host.Input.Enqueue(new PointerEvent(PointerAction.Move, to.CenterX, game.Host.Screen.Height - to.CenterY));
        recorder.Step();

        Assert.Equal(2, recorder.Presented);
        var damage = game.Headless.Renderer.Damage;
        Assert.False(game.Headless.Renderer.WholeDamaged);
        Assert.NotEmpty(damage);

        // Only the rings around the two squares, which reach a little beyond them.
        var around = from.Union(to).Inflate(from.w / 2);
        Assert.All(damage, d => Assert.True(around.Holds(d), $"{d} reaches beyond the two squares"));
        Assert.DoesNotContain(damage, d => d.Meets(far));
        // Two full squares would already make 2 square areas, so a limit of 3 leaves some margin
        // yet fails if a larger part of the board is repainted.
        Assert.True(AreaOf(damage) < 3 * (from.w * from.h), "the repaint is about the size of the two rings");

        // Within the same square nothing changes, and no frame is drawn.
        game.Host.Input.Enqueue(new PointerEvent(PointerAction.Move, to.CenterX + 3, game.Host.Screen.Height - to.CenterY));
        recorder.Step(5);
        Assert.Equal(2, recorder.Presented);
    }

    [Fact]
    public void RingsPutInAgainForAMoveOrAFocusStandWhereAWholeBuildPutsThem()
    {
        using var game = GameHarness.Start(level: 1);
        game.Step();
        // The steps mix a pointer move alone, a move with a key, and two keys over the same
        // object, so that hover and focus change both together and separately.
        var steps = new (string Path, Key? Key)[] { ("cell_0_0", null), ("cell_0_1", Key.Tab), ("equa_0", null), ("btnHint", Key.Right), ("cell_4_0", Key.Tab), ("cell_4_0", Key.Down) };
        foreach (var (path, key) in steps)
        {
            // Version must stay the same while RingsVersion changes. That shows the rings were
            // replaced in the existing list and the rest was not rebuilt.
            var (version, rings) = (game.Host.Version, game.Host.RingsVersion);
            var at = ShownRect(game, path);
            game.Host.Input.Enqueue(new PointerEvent(PointerAction.Move, at.CenterX, game.Host.Screen.Height - at.CenterY));
            if (key is { } pressed)
            {
                game.Host.Input.Enqueue(new KeyPress(pressed));
            }

            game.Step();
            Assert.Equal(version, game.Host.Version);
            Assert.NotEqual(rings, game.Host.RingsVersion);
            // Copied out before MarkChanged forces a whole build, so the two results can be
            // compared. They must match and the whole build must report no damage, since nothing
            // looks different.
            var kept = Looks(game.Host.BuildDrawList());
            game.Host.MarkChanged();
            var whole = game.Host.BuildDrawList();
            Assert.Equal(Looks(whole), kept);
            Assert.Empty(whole.Damage.ToArray());
        }
    }

    /// <summary>
    /// Keeps the items in list order and includes the covered ones, so a wrong painting order or a
    /// wrong covered flag fails the comparison as well.
    /// </summary>
    private static (DrawKind, bool, int, RectF, Color32, ImageShape, float, bool, string?, float)[] Looks(DrawList list) =>
        [.. list.Items.ToArray().Select(i => (i.Kind, i.Ui, i.SortOrder, i.Rect, i.Color, i.Shape, i.Thickness, i.Covered, i.Text, i.TextPixelHeight))];

    [Theory]
    [InlineData("placement")]
    [InlineData("hint")]
    [InlineData("fade")]
    public void AListPatchedInPlaceForWhatMovesIsTheListAWholeBuildMakes(string change)
    {
        // The 50 coins pay for the hint case; the other two cases do not spend them.
        using var game = GameHarness.Start(level: 3, coins: 50);
        game.Advance(1.1);
        if (change == "placement")
        {
            game.Press("cell_1_2");
            game.Press("equa_1");
        }
        else if (change == "hint")
        {
            game.Press("btnHint");
            game.Press("canvasRequest/btnAgree");
        }

        var patched = 0;
        var square = game.Board.mapInfo[0, 1].cellObj!;
        for (var frame = 0; frame < 120; frame++)
        {
            if (change == "fade")
            {
                // Shown, fainter, gone and back: an item that comes or goes is no patch.
                square.Image!.Color = square.Image.Color with { a = (byte)(frame % 3 * 120) };
                // The text is empty on every fourth frame. Three and four share no factor, so the
                // square and its label vanish in changing combinations.
                square.Label!.Value = frame % 4 == 0 ? "" : $"{frame}";
            }

            game.Step();
            var list = game.Host.BuildDrawList();
            patched += list.PatchCount > 0 ? 1 : 0;
            var kept = Looks(list);
            // A whole build is forced after every frame, so each patch starts from a correct list
            // and an error is caught in the frame that made it.
            game.Host.MarkChanged();
            var whole = game.Host.BuildDrawList();
            Assert.Equal(Looks(whole), kept);
            Assert.Empty(whole.Damage.ToArray());
        }

        // The text travelling to its slot, or the coins counting down and the hinted square's pulse.
        Assert.True(patched >= 20, $"{patched} frames were patched");
    }

    public static TheoryData<string> Changes => ["hint", "undo", "palette", "placement", "video", "resize"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptPictureIsRepaintedWhereverSomethingOnItChanged(string change)
    {
        // Only the hint case gets coins. In the video case the empty balance is what makes the
        // hint button offer a video.
        using var game = GameHarness.Start(level: 3, coins: change == "hint" ? 50 : 0, options: new GameOptions { Ads = new AdSettings { Mode = AdMode.Fill } });
        var recorder = new Recorder(game);
        recorder.Advance(1.1);
        RectF[] mustRepaint;
        switch (change)
        {
            case "hint":
                recorder.Press("btnHint");
                recorder.Press("canvasRequest/btnAgree");
                var hinted = game.HintedSquare();
                recorder.Advance(1);
                mustRepaint = [ShownRect(game, $"cell_{hinted.row}_{hinted.col}")];
                break;
            case "undo":
                recorder.Press("cell_1_2");
                recorder.Press("equa_2");
                // The wrong-equation alert and its red squares need a moment to appear, and after
                // the close the undo needs one too.
                recorder.Advance(0.2);
                recorder.Press("canvasAlert/btnClose");
                recorder.Advance(0.2);
                Assert.Equal("", game.CellText(0, 2));
                // The undo gives all of slot 0 its normal colour back, so each of its squares has
                // to be repainted, not just the one that loses its text.
                mustRepaint = [.. game.Board.equaLst[0].cells.Select(c => ShownRect(game, $"cell_{c.row}_{c.col}"))];
                break;
            case "palette":
                recorder.Press("btnSetting");
                recorder.Press("canvasSetting/btnOptions");
                recorder.Press("canvasOptions/btnPalette");
                recorder.Step();
                Assert.Equal(Palette.Colorblind.Normal, game.CellColor(1, 2));
                mustRepaint = [ShownRect(game, "cell_1_2")];
                break;
            case "placement":
                recorder.Press("cell_1_2");
                // Read after the slot is selected, so the count below starts with the chip's own
                // frame.
                var presented = recorder.Presented;
                recorder.Press("equa_1");
                for (var frame = 1; frame <= (BoardFeedback.TravelSeconds * 60) - 1; frame++)
                {
                    recorder.Step();
                    // The press presents one frame and every frame of the travel one more; a frame
                    // left out would make the moving text jump.
                    Assert.Equal(presented + 1 + frame, recorder.Presented);
                }

                Assert.Equal("1 + 2 = 3", game.Board.State.FilledText(0));
                mustRepaint = [ShownRect(game, "cell_0_2"), ShownRect(game, "equa_1")];
                break;
            case "resize":
                // The screen follows a window turned on its side: everything moves, and all of it is repainted.
                game.Headless.Resize(1280, 720);
                recorder.Step(2);
                mustRepaint = [ShownRect(game, "cell_1_2"), ShownRect(game, "equa_0")];
                break;
            default:
                recorder.Press("btnHint");
                recorder.Press("canvasRequest/btnAgree");
                // Lets the video run long enough to pay before it is closed. The counter then
                // needs its own time to climb from 0 to 150.
                recorder.Advance(5.1);
                recorder.Press(game.IsShown("adRewardedA") ? "adRewardedA/btnClose" : "adRewardedB/btnClose");
                recorder.Advance(CoinCounter.GainSeconds + 0.1);
                Assert.Equal("150", game.TextOf("txtCoins"));
                mustRepaint = [ShownRect(game, "txtCoins")];
                break;
        }

        // Once the animations are over, the frame after the last change was the last presented.
        for (var frame = 0; frame < 600 && game.Host.NextFrameDue() <= game.Host.Time; frame++)
        {
            recorder.Step();
        }

        Assert.True(game.Host.NextFrameDue() > game.Host.Time, "the animations end");
        var settled = recorder.Presented;
        // Sixty idle frames must present nothing, so a still screen costs no painting.
        recorder.Step(60);
        Assert.Equal(settled, recorder.Presented);
        // Once a frame was painted whole there is no list of rectangles, and each square was
        // repainted in any case.
        if (recorder.Damage is { } damage)
        {
            Assert.All(mustRepaint, r => Assert.True(damage.Any(d => d.Inflate(0.01f).Holds(r)), $"{r} was not repainted"));
        }
    }

    [Fact]
    public void WhatAPlayingVideoCoversIsNeitherDrawnNorRepaintedAndItsBarGrowsWithoutAPictureOfEachWidth()
    {
        using var game = GameHarness.Start(level: 1, options: new GameOptions { Ads = new AdSettings { Mode = AdMode.Fill } });
        game.Advance(1.1);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        game.Advance(1);
        var overlay = game.IsShown("adRewardedA") ? "adRewardedA" : "adRewardedB";
        var track = ShownRect(game, overlay + "/track");

        var items = game.Host.BuildDrawList().Items.ToArray();
        // Items that are not part of the interface belong to the board, and the video covers the
        // entire screen, so each must be marked covered.
        Assert.All(items.Where(i => !i.Ui), i => Assert.True(i.Covered, $"{i.Kind} {i.Shape} {i.SortOrder} {i.Color} {i.Text} {i.Bounds} shows under the video"));
        // The bar is recognised by its colour and by lying within its track. Being marked as
        // resized lets it grow without a new picture for every width.
        var bar = Assert.Single(items, i => i.Color == SceneKit.Accent && track.Holds(i.Rect));
        Assert.True(bar.Resized);

        // A square recoloured under the video changes nothing that shows.
        game.Board.mapInfo[0, 1].cellObj!.Image!.Color = new Color32(1, 2, 3, 255);
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            // The margins allow one pixel around the bar and sixty around the countdown text,
            // whose glyphs and changing width reach past its rectangle.
            Assert.All(game.Headless.Renderer.Damage, d => Assert.True(track.Inflate(1).Holds(d) || ShownRect(game, overlay + "/txtRemaining").Inflate(60).Holds(d), $"{d} is not the bar or its text"));
        }
    }

    [Fact]
    public void ANewOutputSizeScaleOrBackgroundRepaintsTheWholePicture()
    {
        using var game = GameHarness.Start(level: 1);
        var list = game.Host.BuildDrawList();
        var view = new OutputView(540, 960, 0.5f, 0, 0);
        var cache = new FrameCache();
        // A new cache holds no picture, so the first plan has to be whole. Painted then tells it
        // that this list is on the output in this view.
        cache.Plan(list, view);
        Assert.True(cache.Whole, "nothing is held yet");
        cache.Painted(list, view);

        // The same list and view again leave nothing stale.
        cache.Plan(list, view);
        Assert.False(cache.Whole);
        Assert.Equal(0, cache.Stale.Length);

        var square = ShownRect(game, "cell_0_0");
        game.Board.mapInfo[0, 0].cellObj!.Image!.Color = new Color32(1, 2, 3, 255);
        list = game.Host.BuildDrawList();
        cache.Plan(list, view);
        Assert.False(cache.Whole);
        var stale = Assert.Single(cache.Stale.ToArray());
        // The stale area is in output pixels, so at a scale of 0.5 it is about half the square's
        // width, plus a few pixels of margin.
        Assert.Equal(view.PixelsOf(square), stale);
        Assert.True(stale.W <= (square.w * view.Scale) + 4, "a square and a pixel of margin on either side");

        // Two squares side by side are painted as one rectangle; two far apart, each alone.
        game.Board.mapInfo[0, 1].cellObj!.Image!.Color = new Color32(1, 2, 3, 255);
        // The square with the largest sum of row and column is the farthest from the corner at
        // (0,0), so it cannot be merged with the first two.
        var far = game.Board.equaLst.SelectMany(e => e.cells).MaxBy(c => c.row + c.col);
        game.Board.mapInfo[far.row, far.col].cellObj!.Image!.Color = new Color32(1, 2, 3, 255);
        list = game.Host.BuildDrawList();
        // Painted has not been called since the first square changed, so that square is still
        // stale. Three changed squares therefore give two rectangles.
        cache.Plan(list, view);
        Assert.Equal(2, cache.Stale.Length);
        Assert.Contains(cache.Stale.ToArray(), r => r.Meets(view.PixelsOf(square)) && r.Meets(view.PixelsOf(ShownRect(game, "cell_0_1"))));

        // Each view differs from the painted one in a single value, which shows that every one of
        // these is enough to make the kept picture useless.
        foreach (var other in new[] { view with { Width = 600 }, view with { Height = 900 }, view with { Scale = 1 }, view with { X = 10 } })
        {
            cache.Plan(list, other);
            Assert.True(cache.Whole, $"{other} is another output");
        }

        // Records the picture under the first view again, so that the background colour is the
        // only difference left.
        cache.Painted(list, view);
        list.ClearColor = new Color32(0, 0, 0, 255);
        cache.Plan(list, view);
        Assert.True(cache.Whole, "a new background");

        cache.Painted(list, view);
        // Forgetting makes the cache treat the output as empty, although the list and the view are
        // the same as those just painted.
        cache.Forget();
        cache.Plan(list, view);
        Assert.True(cache.Whole, "the renderer's targets were lost");
    }

    [Fact]
    public void DamageOverMostOfTheScreenIsPaintedAsAWhole()
    {
        using var game = GameHarness.Start(level: 1);
        var view = new OutputView(540, 960, 0.5f, 0, 0);
        var cache = new FrameCache();
        var list = game.Host.BuildDrawList();
        cache.Plan(list, view);
        cache.Painted(list, view);

        // The camera moves everything.
        game.Host.Camera.OrthographicSize *= 1.1f;
        list = game.Host.BuildDrawList();
        Assert.False(list.WholeDamaged);
        Assert.NotEmpty(list.Damage.ToArray());
        cache.Plan(list, view);
        Assert.True(cache.Whole, "the damage covers most of the output");
    }
}
