using System.Globalization;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Puzzle;

namespace Equagrid.Fuzz;

/// <summary>
/// The keys of the store and of the files beside it, each with the range of values the game takes
/// from it, and the values a fuzz case writes there: a third at the range's ends (its least, one above
/// it, one below its greatest and its greatest), where a value that is good can still break a sum or
/// a date; a third anywhere within it; a third beyond it, or of those that break other rules.
/// </summary>
internal static class StoredValues
{
    public sealed record KeyRange(string Key, long Least, long Greatest);

    public static readonly KeyRange[] Store =
    [
        new(Common.KEY_GAME_DEGREE, 0, 2),
        .. Enumerable.Range(0, 3).Select(d => new KeyRange(Common.CurrLevelKey(d), 0, Common.maxLevels[d] - 1)),
        new(Common.KEY_TOTAL_COIN, 0, int.MaxValue),
        new(Common.KEY_FIRST_PLAY, 0, 1),
        new(Common.KEY_REWARD_COUNT, 0, int.MaxValue),
        new(Common.KEY_CURR_REQUEST, 0, 2),
        new(Common.KEY_ALERT_TYPE, 0, 1),
    ];

    public static readonly KeyRange[] Endless =
    [
        .. Enumerable.Range(0, 3).Select(d => new KeyRange(Common.EndlessLevelKey(d), 1, LevelId.LastEndlessLevel)),
        new(Common.KEY_DAILY_LAST_DAY, 0, Common.DailyDays - 1),
        new(Common.KEY_DAILY_STREAK, 0, Common.DailyDays),
        new(Common.KEY_DAILY_DAYS_SOLVED, 0, Common.DailyDays),
        new(Common.IdKey(LevelId.Endless(Degree.EASY, 1)), 1, int.MaxValue),
        new(Common.IdKey(LevelId.Daily(LevelId.LastDay)), 1, int.MaxValue),
    ];

    public static readonly KeyRange[] Statistics =
    [
        new(Equagrid.Statistics.BestKey(0, 0), 0, int.MaxValue),
        new(Equagrid.Statistics.BestKey(0, 1), 0, int.MaxValue),
        new(Equagrid.Statistics.BestKey(1, 199), 0, int.MaxValue),
        new(Equagrid.Statistics.BestKey(2, 299), 0, int.MaxValue),
        .. new[] { 0, 2 }.SelectMany(d => new KeyRange[] { new(Equagrid.Statistics.SolvesKey(d), 0, int.MaxValue), new(Equagrid.Statistics.SecondsKey(d), 0, int.MaxValue) }),
        .. new[] { 0, Equagrid.Statistics.RecentCount - 1 }.SelectMany(i => new KeyRange[]
        {
            new(Equagrid.Statistics.RecentKey(i, "DEGREE"), 0, 2),
            new(Equagrid.Statistics.RecentKey(i, "LEVEL"), 0, Common.maxLevels[0] - 1),
            new(Equagrid.Statistics.RecentKey(i, "MS"), 0, int.MaxValue),
            new(Equagrid.Statistics.RecentKey(i, "HINTS"), 0, int.MaxValue),
        }),
    ];

    public static readonly KeyRange[] Board =
    [
        new(BoardSave.KeyKind, BoardOf.Stored, BoardOf.Generated),
        new(BoardSave.KeyDegree, 0, 2),
        new(BoardSave.KeyNumber, 0, Common.maxLevels[2] - 1),
        new(BoardSave.KeyVersion, 0, 31),
        new(BoardSave.KeySeed, 0, (1L << LevelId.SeedBits) - 1),
        new(BoardSave.KeyCheck, int.MinValue, int.MaxValue),
        new(BoardSave.KeyMoves, 0, BoardSave.MaxMoves),
        new(BoardSave.KeyExplains, 0, int.MaxValue),
        new(BoardSave.MoveKey(0), 0, int.MaxValue),
        new(BoardSave.MoveKey(1), 0, int.MaxValue),
    ];

    /// <summary>The window settings' numbers; the palette is a name, written apart.</summary>
    public static readonly KeyRange[] Window =
    [
        new("width", 1, WindowStateFile.MaxSide),
        new("height", 1, WindowStateFile.MaxSide),
        new("x", -WindowStateFile.MaxOffset, WindowStateFile.MaxOffset),
        new("y", -WindowStateFile.MaxOffset, WindowStateFile.MaxOffset),
        new("fullscreen", 0, 1),
        new("sound", 0, 1),
    ];

    private static readonly long[] Breaking = [0, 1, -1, 2, 3, 4, 5, 63, 64, 65, 99, 100, 199, 299, 300, 499, 500, 501, int.MaxValue, int.MinValue, int.MaxValue - 4];

    public static string[] Keys(KeyRange[] ranges) => [.. ranges.Select(r => r.Key)];

    /// <summary>A value for the key <paramref name="key"/> of <paramref name="ranges"/>.</summary>
    public static string Value(KeyRange[] ranges, string key, Random random)
    {
        var range = ranges.First(r => r.Key == key);
        var value = random.Next(3) switch
        {
            0 => new[] { range.Least, range.Least + 1, range.Greatest - 1, range.Greatest }[random.Next(4)],
            1 => range.Least + (long)(random.NextDouble() * (range.Greatest - range.Least + 1)),
            _ => random.Next(2) == 0 ? Breaking[random.Next(Breaking.Length)] : random.Next(2) == 0 ? range.Least - random.Next(1, 1000) : range.Greatest + random.Next(1, 1000),
        };
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
