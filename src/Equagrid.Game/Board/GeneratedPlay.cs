using System.Globalization;
using Equagrid.Engine;

namespace Equagrid.Board;

public enum PlayKind
{
    Daily,
    Endless,
    LevelId,
}

/// <summary>A generated level the board plays instead of the stored level of the stored degree.</summary>
public sealed record PlayChoice(PlayKind Kind, LevelId Id)
{
    /// <summary>What the board's label says is played: "DAILY: 2026-12-30", "ENDLESS MEDIUM: LEVEL 57", "LEVEL ID".</summary>
    public string Label => Kind switch
    {
        PlayKind.Daily => "DAILY: " + Id.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        PlayKind.Endless => "ENDLESS " + Id.Degree + ": LEVEL " + Id.EndlessLevel.ToString(CultureInfo.InvariantCulture),
        _ => "LEVEL ID",
    };
}

/// <summary>
/// Generated levels for the board: what it plays (none: the stored level, as always), and the levels
/// made so far. A level is made off the frame loop and handed to the main thread when ready. Levels
/// the player will probably want next are made ahead, before they are asked for: each degree's
/// endless level reached, once the game's first picture is on the screen (which also readies the
/// generator's code in a build that compiles it as it runs), and the next endless level while one is
/// played. A level asked for while its making ahead still waits for its turn is made at once instead.
/// A level depends on its ID alone, so one made ahead is the level made on demand, to the token. Each
/// is proved to have one solution, found without guessing, before it is handed over.
/// </summary>
public sealed class GeneratedPlay
{
    /// <summary>Levels kept made: the one played, the next one, each degree's endless level reached, and a
    /// few the player went back to.</summary>
    private const int LevelsKept = 8;

    private readonly Dictionary<LevelId, GeneratedLevel> made = [];
    private readonly Queue<LevelId> madeOrder = new();
    private readonly Dictionary<LevelId, Making> making = [];

    /// <summary>The generated level the board plays next, or null for the stored level.</summary>
    public PlayChoice? Choice { get; set; }

    public static GeneratedPlay Of(GameHost host) => host.State<GeneratedPlay>();

    /// <summary>Calls <paramref name="ready"/> with the level of <paramref name="id"/>: at once when it was made
    /// already, else on the main thread once made (or with the exception that stopped it).</summary>
    public void Request(GameHost host, LevelId id, Action<GeneratedLevel?, Exception?> ready)
    {
        if (made.TryGetValue(id, out var level))
        {
            ready(level, null);
            return;
        }

        if (!making.TryGetValue(id, out var job))
        {
            job = new Making();
            making[id] = job;
        }

        job.Waiting.Add(ready);
        if (job.Claim())
        {
            host.Work.Run(() => LevelGenerator.Make(id), (result, error) => Made(id, result, error));
        }
    }

    /// <summary>Starts making a level the player will probably want next, as work ahead.</summary>
    public void MakeAhead(GameHost host, LevelId id)
    {
        if (made.ContainsKey(id) || making.ContainsKey(id))
        {
            return;
        }

        var job = new Making();
        making[id] = job;
        host.Work.RunAhead(() => job.Claim() ? LevelGenerator.Make(id) : null, (result, error) =>
        {
            // A level asked for before its turn came was made by the request.
            if (result is not null || error is not null)
            {
                Made(id, result, error);
            }
        });
    }

    /// <summary>Each degree's endless level reached, made ahead from the next frame on: a screen that
    /// asks in its first frame, the game's first at start, has its picture on the screen first.</summary>
    public static void MakeEndlessAhead(GameHost host) => host.Post(() =>
    {
        foreach (var degree in Enum.GetValues<Degree>())
        {
            Of(host).MakeAhead(host, LevelId.Endless(degree, Common.GetEndlessLevel((int)degree)));
        }
    });

    private void Made(LevelId id, GeneratedLevel? level, Exception? error)
    {
        if (level is not null)
        {
            Keep(id, level);
        }

        if (making.Remove(id, out var job))
        {
            foreach (var caller in job.Waiting)
            {
                caller(level, error);
            }
        }
    }

    private void Keep(LevelId id, GeneratedLevel level)
    {
        if (made.TryAdd(id, level))
        {
            madeOrder.Enqueue(id);
        }

        while (made.Count > LevelsKept)
        {
            made.Remove(madeOrder.Dequeue());
        }
    }

    /// <summary>A level being made: who waits for it, and whether its making has begun, which the
    /// thread of the work ahead and the main thread may ask at once.</summary>
    private sealed class Making
    {
        private int claimed;

        public List<Action<GeneratedLevel?, Exception?>> Waiting { get; } = [];

        /// <summary>True for the one caller that begins the making.</summary>
        public bool Claim() => Interlocked.Exchange(ref claimed, 1) == 0;
    }
}
