using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Puzzle;
using Equagrid.Screens;

namespace Equagrid.StoreCrashWriter;

/// <summary>
/// Plays on the headless host over the store and the files beside it, round after round: a shipped
/// level (its coins and next level in the store, its solve in the statistics), a rewarded video, an
/// endless level (its coins in the store, the next endless level beside it), the daily level of a new
/// day (its coins, and the day, streak and days solved beside the store) and a level by a new ID (its
/// coins, and the ID's record). Each level's end saves three files in one step: the store, the one
/// beside it that records the level, and the board in progress, emptied. The run ends itself, as
/// a crash would, at the given stage of those saves counted from its start ("staged 2", "recorded",
/// "renamed prefs", "renamed prefs.endless", "flushed" and the like), after printing "cut", the stage
/// and the kind of level whose save it cut.
/// </summary>
internal static class StepCutWriter
{
    public static void Run(string path, int cutAt)
    {
        var log = new Log();
        log.AddSink(new WarningSink());
        var store = new FileIntStore(path, log);
        var opened = new Dictionary<string, IIntStore>(StringComparer.Ordinal);
        IIntStore Beside(string name, string holds) => opened.TryGetValue(name, out var side) ? side : opened[name] = store.Beside(name, holds);
        var endless = Beside(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS);

        // Each run plays the day after the last one solved, so the days solved make one streak.
        var day = endless.HasKey(Common.KEY_DAILY_LAST_DAY) ? LevelId.FirstDay.AddDays(endless.GetInt(Common.KEY_DAILY_LAST_DAY) + 1) : new DateOnly(2026, 1, 1);
        using var headless = new HeadlessHost(GameApp.Resources(null), store, seed: Environment.ProcessId, sideStores: Beside);
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None }, UtcStart = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) });

        var kind = "";
        var stages = 0;
        var multiple = false;
        store.CommitStageReached = stage =>
        {
            multiple = stage.StartsWith("staged ", StringComparison.Ordinal) ? stage != "staged 1" : multiple;
            if (multiple && ++stages == cutAt)
            {
                Console.WriteLine($"cut {stage} {kind}");
                System.Diagnostics.Process.GetCurrentProcess().Kill();
            }
        };

        var random = new Random(Environment.ProcessId);
        for (var round = 0; ; round++)
        {
            kind = "shipped";
            GameStepWriter.OpenBoard(headless);
            PlayToTheEnd(headless);

            kind = "reward";
            headless.Host.Post(Common.RewardSuccess);
            headless.Step();

            kind = "endless";
            var degree = (Degree)(round % 3);
            Play(headless, new PlayChoice(PlayKind.Endless, LevelId.Endless(degree, Common.GetEndlessLevel((int)degree))));

            kind = "daily";
            Play(headless, new PlayChoice(PlayKind.Daily, LevelId.Daily(Common.Today())));
            headless.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);

            kind = "id";
            Play(headless, new PlayChoice(PlayKind.LevelId, LevelId.Endless(degree, random.Next(1_000, LevelId.LastEndlessLevel))));
        }
    }

    private static void Play(HeadlessHost headless, PlayChoice choice)
    {
        headless.Host.Post(() => MoreLevels.Play(choice));
        headless.Step(3);
        PlayToTheEnd(headless);
    }

    /// <summary>Every chip placed, then the level's end, which saves its step.</summary>
    private static void PlayToTheEnd(HeadlessHost headless)
    {
        GameStepWriter.PlaceEveryChip(headless);
        headless.Advance(3.1);
        if (headless.Find("canvasSuccess") is null)
        {
            throw new InvalidOperationException("the level did not end");
        }
    }
}
