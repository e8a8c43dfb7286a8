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
/// made so far. A level is made off the frame loop and handed to the main thread when ready; the next
/// endless level is made ahead while the player plays. Each is proved to have one solution, found
/// without guessing, before it is handed over.
/// </summary>
public sealed class GeneratedPlay
{
    /// <summary>Levels kept made: the one played, the one made ahead, and a few the player went back to.</summary>
    private const int LevelsKept = 4;

    private readonly Dictionary<LevelId, GeneratedLevel> made = [];
    private readonly Queue<LevelId> madeOrder = new();
    private readonly Dictionary<LevelId, List<Action<GeneratedLevel?, Exception?>>> waiting = [];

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

        if (waiting.TryGetValue(id, out var callers))
        {
            callers.Add(ready);
            return;
        }

        waiting[id] = [ready];
        host.Work.Run(() => LevelGenerator.Make(id), (result, error) =>
        {
            if (result is not null)
            {
                Keep(id, result);
            }

            if (waiting.Remove(id, out var all))
            {
                foreach (var caller in all)
                {
                    caller(result, error);
                }
            }
        });
    }

    /// <summary>Starts making a level the player will probably want next.</summary>
    public void MakeAhead(GameHost host, LevelId id) => Request(host, id, static (_, _) => { });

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
}
