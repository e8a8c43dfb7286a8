/*
 * Tests the engine under the game with small scenes and no game code: component life cycle,
 * routines, input, tweens, scenes, the snapshot, canvas and text layout, logging, key repeats and
 * background work. Scene tests go through NewHost, which registers a scene from a build action,
 * loads it and runs its first frame, so time moves on only by later Step and Advance calls. Probe
 * writes its life-cycle calls and routine steps into one static list, which NewHost empties and
 * tests compare by order. The layout, log and key tests need no host and call their class
 * directly.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Equagrid.Engine;

namespace Equagrid.Tests;

public class EngineTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes so that the order across objects can be checked. It relies on xUnit
        /// running the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Calls = [];

        public string Tag = "";

        protected override void Awake() => Calls.Add("awake " + Tag);

        protected override void OnFirstActive() => Calls.Add("active " + Tag);

        protected override void Start() => Calls.Add("start " + Tag);

        /// <summary>
        /// Hides its own object in the middle of a step. The lines up to the next yield still run,
        /// and the label after that yield must not appear in Calls.
        /// </summary>
        public IEnumerator Steps(float wait, string label)
        {
            Calls.Add(label + " begins");
            yield return new WaitSeconds(wait);
            Calls.Add(label + " resumes");
            GameObject.SetActive(false);
            Calls.Add(label + " finishes its step");
            yield return null;
            Calls.Add(label + " must not run");
        }
    }

    /// <summary>
    /// The caller owns the returned host and disposes of it. One frame has already run by then, so
    /// frame counts in the tests start from 1.
    /// </summary>
    private static HeadlessHost NewHost(Action<GameHost> build)
    {
        var headless = new HeadlessHost(new DirectoryResources(Path.GetTempPath()));
        headless.Host.Scenes.Register("Scene", build);
        // An empty second scene, for tests that need to leave the first.
        headless.Host.Scenes.Register("Other", _ => { });
        headless.Host.Scenes.Load("Scene");
        // Load leaves the building to the next Step, so clearing here still catches each call of
        // the new scene, from its first Awake.
        Probe.Calls.Clear();
        headless.Step();
        return headless;
    }

    [Fact]
    public void EveryCreationComesBeforeAnyStartAndHiddenObjectsWaitToBecomeActive()
    {
        Probe? hidden = null;
        using var headless = NewHost(host =>
        {
            host.CreateObject("a").AddComponent<Probe>().Tag = "a";
            var dialog = host.CreateObject("dialog");
            hidden = dialog.AddComponent<Probe>();
            hidden.Tag = "dialog";
            dialog.SetActive(false);
            host.CreateObject("b").AddComponent<Probe>().Tag = "b";
        });

        // The tags are set after AddComponent returns, yet they appear in the awake entries: Awake
        // waits until the whole scene is built. The dialog is hidden by then and still gets its
        // Awake, but neither of the other two calls.
        Assert.Equal(["awake a", "awake dialog", "awake b", "active a", "active b", "start a", "start b"], Probe.Calls);
        Probe.Calls.Clear();
        // Shown, hidden and shown again within one frame must still give one first activation and
        // one start.
        hidden!.GameObject.SetActive(true);
        hidden.GameObject.SetActive(false);
        hidden.GameObject.SetActive(true);
        headless.Step();
        Assert.Equal(["active dialog", "start dialog"], Probe.Calls);
    }

    [Fact]
    public void HidingTheOwnerEndsItsRoutinesButFinishesTheRunningStep()
    {
        Probe? probe = null;
        using var headless = NewHost(host => probe = host.CreateObject("owner").AddComponent<Probe>());
        // NewHost's first frame has already recorded the probe's awake, active and start calls;
        // they are dropped to leave the routine's own.
        Probe.Calls.Clear();

        probe!.StartRoutine(probe.Steps(0.1f, "first"));
        headless.Advance(0.05);
        // The second routine starts at 0.05 s and is due at 0.15 s. The first resumes at 0.1 s and
        // hides the owner, so the second has to end while still waiting.
        probe.StartRoutine(probe.Steps(0.1f, "second"));
        headless.Advance(0.2);

        Assert.Equal(["first begins", "second begins", "first resumes", "first finishes its step"], Probe.Calls);
        Assert.Equal(0, headless.Host.Routines.Count);
    }

    [Fact]
    public void RoutinesWaitOnTheFakeClockAndEndWithTheirScene()
    {
        Probe? probe = null;
        using var headless = NewHost(host => probe = host.CreateObject("owner").AddComponent<Probe>());

        probe!.StartRoutine(probe.Steps(3f, "late"));
        headless.Advance(2.9);
        Assert.DoesNotContain("late resumes", Probe.Calls);
        // The wait of 3 s has run for 2.9 s. Another second would take it past its end, so the
        // silence afterwards comes from the scene change and not from too short a time.
        headless.Host.Scenes.Load("Other");
        headless.Advance(1);
        Assert.DoesNotContain("late resumes", Probe.Calls);
        Assert.False(probe.IsAlive);
    }

    private sealed class Ticker : Component, IUpdateHandler
    {
        public int Frames;

        /// <summary>
        /// Implemented explicitly, so it can be called through the interface alone, as the engine
        /// does each frame.
        /// </summary>
        void IUpdateHandler.Update() => Frames++;
    }

    [Fact]
    public void UpdateHandlersRunEveryFrameWhileActiveAndTheirCopiesToo()
    {
        Ticker? made = null, hidden = null, copied = null;
        using var headless = NewHost(host =>
        {
            made = host.CreateObject("made").AddComponent<Ticker>();
            hidden = host.CreateObject("hidden").AddComponent<Ticker>();
            hidden.GameObject.SetActive(false);
            var template = host.CreateTemplate("template");
            template.AddComponent<Ticker>();
            copied = host.Instantiate(template, default).GetComponent<Ticker>();
        });

        headless.Step(3);
        // One frame in NewHost and three here make 4. The copy counts the same, so a component
        // that arrives through Instantiate is registered for updates like one added directly.
        Assert.Equal((4, 0, 4), (made!.Frames, hidden!.Frames, copied!.Frames));
        made.GameObject.Destroy();
        hidden.GameObject.SetActive(true);
        headless.Step(2);
        // The destroyed object keeps its 4, the one just shown counts from 0 to 2, and the copy
        // goes on to 6.
        Assert.Equal((4, 2, 6), (made.Frames, hidden.Frames, copied.Frames));
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameClickOnce()
    {
        var clicks = 0;
        using var headless = NewHost(host =>
        {
            var o = host.CreateObject("button");
            o.Ui = true;
            o.AddComponent<Image>().PixelWidth = 200;
            o.AddComponent<Button>().AddListener(() => clicks++);
        });

        headless.Tap(540, 960);
        headless.Tap(540, 960);
        headless.Host.Input.Enqueue(new PointerEvent(PointerAction.Down, 540, 960));
        // The release at (10, 10) is off the button, so this press must not count and the total
        // stays at the two taps before it.
        headless.Host.Input.Enqueue(new PointerEvent(PointerAction.Up, 10, 10));
        headless.Step();

        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// A press target that can refuse presses through Open. OnPress is empty because the hover test
    /// asks what would take a press and doesn't press it.
    /// </summary>
    private sealed class Pad : Component, IPressHandler
    {
        public bool Open { get; set; } = true;

        public bool AcceptsPress => Open;

        public void OnPress()
        {
        }
    }

    /// <summary>
    /// The pointer is placed once and stays still; from then on each stage changes the scene, runs
    /// a frame and reads Hovered. The stages build on one another, so their order matters: for
    /// example, the panel moved away in the middle stays away and leaves the spot free for the pad.
    /// </summary>
    [Fact]
    public void TheHoverFollowsWhatLiesUnderAStillPointerThroughEveryKindOfChange()
    {
        GameObject? panel = null, button = null, label = null, veil = null, pad = null;
        using var headless = NewHost(host =>
        {
            panel = host.CreateObject("panel");
            panel.Ui = true;
            button = host.CreateObject("button", panel);
            button.AddComponent<Image>().PixelWidth = 200;
            button.AddComponent<Button>();
            label = host.CreateObject("label", button);
            label.AddComponent<Text>().Value = "9";
            veil = host.CreateObject("veil", panel);
            var picture = veil.AddComponent<Image>();
            // The veil sorts above the button but lets the pointer through, and it starts off to
            // one side, so the button is what is hovered at first.
            picture.RaycastTarget = false;
            picture.SortOrder = 5;
            veil.LocalPosition = new(5, 0);
            pad = host.CreateObject("pad");
            pad.AddComponent<Image>();
            pad.LocalPosition = new(-5, 0);
        });
        var input = headless.Host.Input;
        headless.PointAt(540, 960);
        Assert.Same(button, input.Hovered);

        // Looks alone: a text, colours, a picture that lets the pointer through moving over it.
        label!.GetComponent<Text>()!.Value = "10";
        button!.Image!.Color = new Color32(1, 2, 3, 255);
        veil!.LocalPosition = new(0, 0);
        headless.Step();
        Assert.Same(button, input.Hovered);

        // Whether what lies there takes a press counts at once, with nothing else changed.
        button.GetComponent<Button>()!.Interactable = false;
        headless.Step();
        // The button still lies under the pointer, but one that takes no press counts as nothing
        // there.
        Assert.Null(input.Hovered);
        button.GetComponent<Button>()!.Interactable = true;
        headless.Step();
        Assert.Same(button, input.Hovered);

        // The picture above, moved while it let the pointer through, now catches it: no button there.
        veil.Image!.RaycastTarget = true;
        headless.Step();
        Assert.Null(input.Hovered);
        veil.Image.RaycastTarget = false;
        headless.Step();
        Assert.Same(button, input.Hovered);

        // A parent without a picture of its own carries the button away.
        panel!.LocalPosition = new(0, 4);
        headless.Step();
        Assert.Null(input.Hovered);

        // A world picture moved under the pointer while untouchable is pressed once it becomes touchable.
        pad!.LocalPosition = new(0, 0);
        headless.Step();
        Assert.Null(input.Hovered);
        // The picture alone was not hoverable at this spot; a touch area and a press handler make
        // it so, without any move to draw attention to it.
        pad.AddComponent<TouchArea>();
        var handler = pad.AddComponent<Pad>();
        headless.Step();
        Assert.Same(pad, input.Hovered);
        handler.Open = false;
        headless.Step();
        Assert.Null(input.Hovered);
        handler.Open = true;
        headless.Step();
        Assert.Same(pad, input.Hovered);

        // Moved or scaled alone, a pressable picture changes what lies where it was and where it is.
        pad.LocalPosition = new(-5, 0);
        headless.Step();
        Assert.Null(input.Hovered);
        // The pad's centre stays 5 units away, but at 30 times its size the picture reaches the
        // pointer.
        pad.Scale = 30;
        headless.Step();
        Assert.Same(pad, input.Hovered);

        // Many moved in one frame, as a board laid out again: the last of them lands under the pointer.
        pad.Scale = 1;
        // ToList makes the twelve objects once. Left lazy, the query would create new ones each
        // time row was read.
        var row = Enumerable.Range(0, 12).Select(i =>
        {
            var o = headless.Host.CreateObject($"pad{i}");
            o.AddComponent<Image>();
            o.AddComponent<TouchArea>();
            o.AddComponent<Pad>();
            o.LocalPosition = new(3 + i, 6);
            return o;
        }).ToList();
        headless.Step();
        Assert.Null(input.Hovered);
        foreach (var o in row)
        {
            // Eleven pads move up by one and stay clear of the pointer; the last goes to the
            // origin, so an update that stopped after the first few moves would miss it.
            o.LocalPosition = o == row[^1] ? new(0, 0) : o.LocalPosition + new Vector2(0, 1);
        }

        headless.Step();
        Assert.Same(row[^1], input.Hovered);
    }

    [Fact]
    public void PulseGrowsShrinksAndEndsAtTheStartingScale()
    {
        GameObject? square = null;
        using var headless = NewHost(host => square = host.CreateObject("square"));
        square!.Scale = 0.5f;

        // The four counts single legs of 0.4 s, not round trips: up to 0.55 at 0.4 s, back to 0.5
        // at 0.8 s, and over at 1.6 s. The last check comes at 1.7 s.
        headless.Host.Tweens.ScalePingPong(square, 0.55f, 0.4f, 4);
        headless.Advance(0.4);
        Assert.Equal(0.55f, square.Scale, 2);
        headless.Advance(0.4);
        Assert.Equal(0.5f, square.Scale, 2);
        headless.Advance(0.9);
        // Compared exactly, unlike the two before: the end must restore the starting scale without
        // a rounding error that repeated pulses could add up.
        Assert.Equal(0.5f, square.Scale);
        Assert.Equal(0, headless.Host.Tweens.Count);
    }

    [Fact]
    public void PersistentObjectsSurviveSceneLoads()
    {
        using var headless = NewHost(host => host.CreateObject("scenery"));
        var keeper = headless.Host.CreateObject("keeper");
        // The keeper is made after the scene was loaded and marked before the next load; the
        // scenery, left unmarked, goes with its scene.
        headless.Host.KeepAcrossScenes(keeper);

        headless.Host.Scenes.Load("Other");
        headless.Step();

        Assert.NotNull(headless.Find("keeper"));
        Assert.Null(headless.Find("scenery"));
        Assert.Throws<ArgumentException>(() => headless.Host.Scenes.Load("Missing"));
    }

    [Fact]
    public void TheSnapshotKeepsTextsReadable()
    {
        using var headless = NewHost(host =>
        {
            var chip = host.CreateObject("equa_0");
            chip.Kind = "chip";
            chip.AddComponent<Text>().Value = "12 + 5 = 17, YOU'VE GOT +150 COINS";
        });

        var document = UiSnapshot.Write(headless.Host, 540, 960, rect => rect);

        Assert.Contains("\"text\":\"12 + 5 = 17, YOU'VE GOT +150 COINS\"", document, StringComparison.Ordinal);
        using var json = System.Text.Json.JsonDocument.Parse(document);
        var chip = Assert.Single(json.RootElement.GetProperty("objects").EnumerateArray());
        Assert.Equal("12 + 5 = 17, YOU'VE GOT +150 COINS", chip.GetProperty("text").GetString());
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 480 x 800 these are 0.4444
    /// and 0.4167, so the canvas is 480 / 0.4167 = 1152 wide and 1920 high: the side with room to
    /// spare grows beyond the reference.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1, 1080, 1920)]
    [InlineData(720, 1280, 0.6667, 1080, 1920)]
    [InlineData(1080, 2400, 1, 1080, 2400)]
    [InlineData(480, 800, 0.4167, 1152, 1920)]
    [InlineData(1440, 3200, 1.3333, 1080, 2400)]
    public void TheCanvasIsTheReferenceScaledToFitWholeWithPointsFromItsEdges(int width, int height, double scale, double canvasWidth, double canvasHeight)
    {
        var canvas = new UiCanvas(new ScreenInfo(width, height, 480));

        Assert.Equal(scale, canvas.Scale, 3);
        Assert.Equal((canvasWidth, canvasHeight), (Math.Round(canvas.Width), Math.Round(canvas.Height)));
        // Offsets count from the anchor with x to the right and y downwards, so a point inside the
        // right edge has a negative x and one above the foot a negative y.
        var topRight = canvas.Point(Anchor.TopRight, -28, 52);
        Assert.Equal((canvasWidth - 28, 52), (Math.Round(topRight.X), Math.Round(topRight.Y)));
        var foot = canvas.Point(Anchor.Bottom, 0, -280);
        Assert.Equal((canvasWidth / 2, canvasHeight - 280), (Math.Round(foot.X), Math.Round(foot.Y)));

        // The screen's lowest 100 pixels, origin bottom-left, are the canvas's last 100 / scale units.
        var band = canvas.FromScreen(new RectF(0, 0, width, 100));
        // At 480 x 800 the band is 100 / 0.4167 = 240 units high and begins at 1920 - 240 = 1680.
        // The tolerances allow for the scales in the data being rounded to four places.
        Assert.Equal(canvasHeight - (100 / scale), band.y, 0);
        Assert.Equal(100 / scale, band.h, 1);
    }

    [Fact]
    public void TheSnapshotGivesALabelTheRectangleItsTextCovers()
    {
        using var headless = NewHost(host =>
        {
            // Ties the camera to the screen's height so that sizes come out in pixels: a
            // PixelHeight of 40 is expected back as a height of 40.
            host.Camera.OrthographicSize = host.Screen.Height / 200f;
            Label(host, "short", "HI", wrap: false);
            Label(host, "long", "A TEXT TOO LONG FOR ONE LINE OF ITS BOX", wrap: true);
            Label(host, "empty", "", wrap: false);
        });

        using var json = System.Text.Json.JsonDocument.Parse(UiSnapshot.Write(headless.Host, 1080, 1920, rect => rect));
        var labels = json.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(
            o => o.GetProperty("name").GetString()!,
            o => (X: o.GetProperty("x").GetInt32(), Y: o.GetProperty("y").GetInt32(), W: o.GetProperty("w").GetInt32(), H: o.GetProperty("h").GetInt32()));

        // The rectangle follows the text and not its 400 x 200 box: 42 x 40 around the centre
        // (540, 960) begins at 540 - 21 = 519 and 960 - 20 = 940.
        Assert.Equal((519, 940, 42, 40), labels["short"]);
        var wrapped = labels["long"];
        Assert.True(wrapped.W <= 400 && wrapped.H <= 200 && wrapped.H > 40, $"{wrapped} is not two or more lines inside the box");
        // One pixel of slack each way, because the snapshot gives whole numbers and halving an odd
        // size drops a half.
        Assert.InRange(wrapped.X + (wrapped.W / 2), 539, 541);
        Assert.InRange(wrapped.Y + (wrapped.H / 2), 959, 961);
        // An empty text covers nothing, yet keeps its place: a rectangle of no size at the label's
        // centre.
        Assert.Equal((540, 960, 0, 0), labels["empty"]);

        static void Label(GameHost host, string name, string value, bool wrap)
        {
            var o = host.CreateObject(name);
            o.Kind = "label";
            var text = o.AddComponent<Text>();
            (text.Value, text.BoxWidth, text.BoxHeight, text.PixelHeight, text.Wrap) = (value, 400, 200, 40, wrap);
        }
    }

    [Theory]
    [InlineData(LogLevel.Warning, "warning: a warning\nerror: an error\n")]
    [InlineData(LogLevel.Info, "information\nwarning: a warning\nerror: an error\n")]
    public void ATextSinkLeavesOutLinesBelowItsLevel(LogLevel minimum, string written)
    {
        // A fixed line end keeps the expected strings the same on each platform.
        using var writer = new StringWriter { NewLine = "\n" };
        var log = new Log();
        log.AddSink(new TextLogSink(writer, minimum));

        log.Info("information");
        log.Warning("a warning");
        log.Error("an error");

        Assert.Equal(written, writer.ToString());
    }

    /// <summary>
    /// Has no members, as the behaviour under test comes from the base class.
    /// </summary>
    private sealed class Only : Singleton<Only>
    {
    }

    [Fact]
    public void ASecondLiveSingletonRemovesItselfAndAnEarlierScenesGivesWay()
    {
        using var headless = NewHost(host =>
        {
            host.CreateObject("first").AddComponent<Only>();
            host.CreateObject("second").AddComponent<Only>();
        });
        // Inst is static, so the host is bound to this thread before it is read.
        headless.Host.Bind();

        Assert.Equal("first", Only.Inst!.GameObject.Name);
        Assert.Null(headless.Find("second"));

        headless.Host.Scenes.Load("Scene");
        headless.Step();
        Assert.Equal("first", Only.Inst!.GameObject.Name);
        // The name is the same in both scenes, so being alive is what tells the new instance from
        // the one that ended with the old scene.
        Assert.True(Only.Inst.IsAlive);
    }

    [Theory]
    [InlineData("12 + 5 = 17", false, 1)]
    [InlineData("ATTENTION: PLEASE HIGHLIGHT SEQUENCE OF CELLS FIRST !", true, 2)]
    public void TextsShrinkAndWrapToTheirBox(string text, bool wrap, int minLines)
    {
        // Room for eight lines, which is also the upper bound accepted below for a wrapped text.
        Span<Range> breaks = stackalloc Range[8];
        var px = TextMetrics.Fit(text, 400, 200, 60, wrap, breaks, out var count);

        Assert.InRange(count, minLines, wrap ? 8 : 1);
        // The last line adds its own height and each line before it adds a full line spacing. The
        // extra half pixel here and in the width check allows for rounding.
        Assert.True(((count - 1) * px * TextMetrics.LineSpacing) + px <= 200.5f);
        Assert.True(px <= 60);
        for (var i = 0; i < count; i++)
        {
            Assert.True(TextMetrics.Width(text.AsSpan()[breaks[i]], px) <= 400.5f);
        }
    }

    /// <summary>Presses of one key as (milliseconds, whether the platform called it a repeat), and
    /// whether each is taken for a repeat.</summary>
    [Theory]
    [InlineData("a held key repeats at the keyboard's rate", "0 no, 500 yes, 533 yes, 566 yes", "no, yes, yes, yes")]
    [InlineData("quick presses the platform took for one held key", "100 no, 100.5 yes, 101 yes, 108 yes", "no, no, no, no")]
    [InlineData("repeats as soon and as fast as a keyboard can make them", "0 no, 100 yes, 104 yes", "no, yes, yes")]
    [InlineData("a press just under the delay after another is a press of its own", "0 no, 99 yes, 199 yes", "no, no, yes")]
    [InlineData("a key held since before the first press seen", "50 yes, 90 yes", "yes, yes")]
    [InlineData("a press the platform calls new stays new", "0 no, 1 no, 900 no", "no, no, no")]
    public void AKeyRepeatsOnlyWhenHeldNotWhenPressedAgainAtOnce(string what, string presses, string repeats)
    {
        // The rows fit one rule: a reported repeat counts as one from 100 ms after the last press
        // taken as new, or if no such press was seen. After 0, a press at 99 is new, and 199 is a
        // repeat as it comes 100 ms after that.
        var keys = new KeyRepeats();
        // Milliseconds become nanoseconds, so 100.5 is passed as 100,500,000. ToList feeds each
        // press once and in order; read lazily, the query would feed them again for the failure
        // message.
        var seen = presses.Split(", ").Select(p => p.Split(' ')).Select(p =>
            keys.IsRepeat(40, (ulong)(double.Parse(p[0], CultureInfo.InvariantCulture) * 1_000_000), p[1] == "yes") ? "yes" : "no").ToList();
        Assert.True(repeats == string.Join(", ", seen), $"{what}: {string.Join(", ", seen)}");
        // Key 41 has no earlier press, so its reported repeat stands, whatever key 40 did at about
        // the same time.
        Assert.True(keys.IsRepeat(41, 100_500_000, reportedRepeat: true), "another key's presses are its own");
    }

    [Fact]
    public void WorkAheadRunsInTurnOnAThreadOfItsOwnWorkWaitedForPassesItAndEveryResultReachesTheMainThread()
    {
        using var headless = new HeadlessHost(new DirectoryResources(Path.GetTempPath()));
        using var posted = new SemaphoreSlim(0);
        using var gate = new ManualResetEventSlim();
        // Each posted result releases the semaphore once, so the test can wait for a known number
        // of results before it runs the frame that delivers them.
        headless.Host.OnPost = () => posted.Release();
        var work = new PoolWork(headless.Host);
        var main = Environment.CurrentManagedThreadId;
        var running = 0;
        var ran = new List<string>();
        var done = new List<string>();
        string Piece(int n)
        {
            // Fails if two pieces run at once. A failed check in here is thrown on the worker and
            // reaches Done as an error, where its message spoils the final comparison or the
            // main-thread test run notices its absence.
            Assert.Equal(1, Interlocked.Increment(ref running));
            Assert.Equal("work ahead", Thread.CurrentThread.Name);
            if (n == 0)
            {
                // Holds the worker in its first piece, so the other two can't begin until the gate
                // opens.
                gate.Wait();
            }

            lock (ran)
            {
                ran.Add("ahead " + n);
            }

            Interlocked.Decrement(ref running);
            return n == 2 ? throw new InvalidOperationException("piece 2 fails") : "ahead " + n;
        }

        void Done(string? result, Exception? error)
        {
            // Results are delivered on the main thread during Step, which is why done needs no
            // lock while ran has one.
            Assert.Equal(main, Environment.CurrentManagedThreadId);
            done.Add(result ?? error!.Message);
        }

        for (var n = 0; n < 3; n++)
        {
            // A for loop has one variable for all its turns; without this copy, pieces that start
            // late would read a later value of n.
            var piece = n;
            work.RunAhead(() => Piece(piece), Done);
        }

        // Queued last while the worker is held, and still the first result to arrive: work waited
        // for doesn't stand in line behind work ahead.
        work.Run(() => "waited for", Done);
        Assert.True(posted.Wait(TimeSpan.FromSeconds(30)));
        headless.Step();
        Assert.Equal(["waited for"], done);

        gate.Set();
        for (var n = 0; n < 3; n++)
        {
            Assert.True(posted.Wait(TimeSpan.FromSeconds(30)));
        }

        headless.Step();
        Assert.Equal(["ahead 0", "ahead 1", "ahead 2"], ran);
        // The piece that throws still reports, in its turn and with its message, so a failure
        // neither vanishes nor upsets the order.
        Assert.Equal(["waited for", "ahead 0", "ahead 1", "piece 2 fails"], done);
    }
}
