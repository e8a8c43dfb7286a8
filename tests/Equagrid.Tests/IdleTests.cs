/*
 * Checks two numbers of a headless host: how many frames it has presented, and when NextFrameDue
 * says it next has work. Due equal to Host.Time means work at once, a later time means sleep until
 * then, and positive infinity means nothing is scheduled. Most tests start from StillScene, which
 * has already presented one frame, then add one source of work, such as a colour change, tween,
 * routine or update handler, and check that the host falls still again. The last test does the
 * same on the real board with ads.
 */
using System.Collections;
using Equagrid.Ads.Networks;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>
/// What the host presents and when it next has work: a window draws only changed frames and sleeps
/// until the next due time, so a still screen costs nothing and a moving one is drawn every frame.
/// </summary>
public class IdleTests
{
    /// <summary>
    /// Gives no UpdateDue of its own, so it relies on the interface's default and is due on every
    /// frame while its object is active.
    /// </summary>
    private sealed class Ticker : Component, IUpdateHandler
    {
        public int Updates;

        public void Update() => Updates++;
    }

    private sealed class Alarm : Component, IUpdateHandler
    {
        public double? RingAt;

        /// <summary>
        /// With no alarm set the handler never asks for a frame, so an active Alarm leaves the
        /// scene still.
        /// </summary>
        public double UpdateDue(double now) => RingAt ?? double.PositiveInfinity;

        public void Update()
        {
            // Comparing with a null RingAt gives false, so nothing happens until an alarm is set.
            // Clearing it makes the alarm ring once, and the colour change is what causes a frame
            // to be presented.
            if (Host.Time >= RingAt)
            {
                RingAt = null;
                GameObject.GetComponent<Image>()!.Color = new Color32(200, 0, 0, 255);
            }
        }
    }

    private static IEnumerator WaitThenHide(GameObject target, float seconds)
    {
        yield return new WaitSeconds(seconds);
        target.SetActive(false);
    }

    /// <summary>
    /// Never ends by itself; each null asks to be resumed on the next frame.
    /// </summary>
    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The build callback runs while the scene loads, after the square exists. The single Step then
    /// presents the first frame, so tests count on from PresentedFrames = 1.
    /// </summary>
    private static HeadlessHost StillScene(Action<GameHost> build)
    {
        var headless = new HeadlessHost(new DirectoryResources(Path.GetTempPath()));
        headless.Host.Scenes.Register("Scene", host =>
        {
            host.CreateObject("square").AddComponent<Image>();
            build(host);
        });
        headless.Host.Scenes.Load("Scene");
        headless.Step();
        return headless;
    }

    private static double Due(HeadlessHost headless) => headless.Host.NextFrameDue();

    [Fact]
    public void AStillScenePresentsItsFirstFrameOnlyUntilSomethingVisibleChanges()
    {
        using var headless = StillScene(_ => { });
        Assert.Equal(1, headless.PresentedFrames);
        Assert.Equal(double.PositiveInfinity, Due(headless));

        headless.Step(120);
        Assert.Equal(1, headless.PresentedFrames);

        // A visible change makes a frame due at the current time, before any step. Of the 60 steps
        // that follow only one presents, taking the count from 1 to 2.
        headless.Get("square").GetComponent<Image>()!.Color = new Color32(10, 20, 30, 255);
        Assert.Equal(headless.Host.Time, Due(headless));
        headless.Step(60);
        Assert.Equal(2, headless.PresentedFrames);
        Assert.Equal(double.PositiveInfinity, Due(headless));
    }

    [Fact]
    public void ARunningTweenPresentsEveryFrameAndTheSceneGoesStillWhenItEnds()
    {
        using var headless = StillScene(_ => { });
        var square = headless.Get("square");
        headless.Host.Tweens.ScalePingPong(square, 1.1f, 0.4f, 2);

        var frames = 0;
        while (headless.Host.Tweens.Count > 0)
        {
            Assert.Equal(headless.Host.Time, Due(headless));
            headless.Step();
            // The first frame was presented before the tween, so the first pass expects 2 + 0 and
            // the next 2 + 1. The post-increment leaves frames equal to the number of steps taken,
            // hence 1 + frames after the loop.
            Assert.Equal(2 + frames++, headless.PresentedFrames);
        }

        // Two rounds of 0.4 seconds are 0.8 seconds, or 48 frames at 60 a second; one more is
        // allowed for the step on which the end is noticed.
        Assert.InRange(frames, 48, 49);
        Assert.Equal(1f, square.Scale);
        Assert.Equal(double.PositiveInfinity, Due(headless));
        headless.Step(30);
        Assert.Equal(1 + frames, headless.PresentedFrames);
    }

    [Fact]
    public void RoutinesAndUpdateHandlersAreDueWhenTheyNextHaveWork()
    {
        Ticker? ticker = null;
        Alarm? alarm = null;
        using var headless = StillScene(host =>
        {
            // The ticker is switched off while the scene is built, so its handler does not keep
            // the scene awake until the test turns it on.
            var ticking = host.CreateObject("ticking");
            ticker = ticking.AddComponent<Ticker>();
            ticking.SetActive(false);
            var ringing = host.CreateObject("alarm");
            ringing.AddComponent<Image>();
            alarm = ringing.AddComponent<Alarm>();
        });
        var square = headless.Get("square");
        Assert.Equal(double.PositiveInfinity, Due(headless));

        // A routine resumes at its deadline, and nothing is due in between.
        var started = headless.Host.Time;
        // The routine runs on a component of the very object it hides, and must still count as
        // finished after its last step. The due time is compared to 9 decimals because it is a sum
        // of floating-point times.
        var routine = square.GetComponent<Image>()!.StartRoutine(WaitThenHide(square, 3f));
        Assert.Equal(started + 3, Due(headless), 9);
        headless.Advance(3);
        Assert.True(routine.IsFinished);
        Assert.Null(headless.Find("square"));
        Assert.Equal(double.PositiveInfinity, Due(headless));

        // An update handler that says when it acts is due then; one that does not, every frame it is active.
        alarm!.RingAt = headless.Host.Time + 0.49;
        Assert.Equal(alarm.RingAt.Value, Due(headless));
        var presented = headless.PresentedFrames;
        // 0.5 seconds passes the alarm at 0.49, and the whole stretch presents just the one frame
        // with the new colour.
        headless.Advance(0.5);
        Assert.Equal(presented + 1, headless.PresentedFrames);
        Assert.Equal(double.PositiveInfinity, Due(headless));

        ticker!.GameObject.SetActive(true);
        headless.Step(2);
        Assert.Equal(headless.Host.Time, Due(headless));
        // The step after switching off lets the host settle before it is asked again for its due
        // time.
        ticker.GameObject.SetActive(false);
        headless.Step();
        Assert.Equal(double.PositiveInfinity, Due(headless));

        // A routine that waits for the next frame is due at once.
        alarm.StartRoutine(EveryFrame());
        Assert.Equal(headless.Host.Time, Due(headless));
    }

    [Fact]
    public void TheBoardIsStillOnceItsAdsHaveLoadedAndAVideoIsDrawnEveryFrameItPlays()
    {
        using var game = GameHarness.Start(options: new GameOptions { Ads = new AdSettings { Mode = AdMode.Fill, VideoSeconds = 2 } });
        game.Step();
        // After one step the ads are still loading, so the next work lies between 0.5 and 1.1
        // seconds ahead; advancing by 1.1 seconds gets past it.
        Assert.InRange(game.Host.NextFrameDue(), game.Host.Time + 0.5, game.Host.Time + 1.1);
        game.Advance(1.1);
        Assert.Equal(double.PositiveInfinity, game.Host.NextFrameDue());
        var presented = game.Headless.PresentedFrames;
        game.Step(300);
        Assert.Equal(presented, game.Headless.PresentedFrames);

        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        // Either network may supply the video, so the test looks up which of the two is on screen.
        var video = game.IsShown("adRewardedA") ? "adRewardedA" : "adRewardedB";
        presented = game.Headless.PresentedFrames;
        for (var frame = 1; frame <= 60; frame++)
        {
            Assert.Equal(game.Host.Time, game.Host.NextFrameDue());
            game.Step();
            Assert.Equal(presented + frame, game.Headless.PresentedFrames);
        }

        // The 60 frames are about 1 second of the 2-second video, and 1.1 more carry it past its
        // end. The finished video stays up with its final text and needs no further frames.
        game.Advance(1.1);
        Assert.Equal("REWARD EARNED", game.TextOf(video + "/txtRemaining"));
        Assert.Equal(double.PositiveInfinity, game.Host.NextFrameDue());
    }
}
