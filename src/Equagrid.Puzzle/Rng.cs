namespace Equagrid.Puzzle;

/// <summary>
/// A seeded source of random numbers (SplitMix64). The generator uses it instead of
/// <see cref="Random"/> so that shipped levels stay reproducible whatever the runtime's own algorithm.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>The source of one level: a function of the degree's seed and the level's index only,
    /// so levels can be generated in any order, on any thread, and come out the same.</summary>
    public static Rng ForLevel(ulong degreeSeed, int index) => new(Mix(degreeSeed ^ Mix(0x9E3779B97F4A7C15UL * (ulong)(index + 1))));

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>An integer from 0 up to but excluding <paramref name="maxExclusive"/>.</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExclusive);
        var bound = (ulong)maxExclusive;
        var limit = ulong.MaxValue - (ulong.MaxValue % bound);
        ulong draw;
        do
        {
            draw = NextULong();
        }
        while (draw >= limit);

        return (int)(draw % bound);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Between(int min, int max) => min + Next(max - min + 1);

    /// <summary>53 random bits: a fraction of a whole in units of 2^-53, the resolution of a chance.</summary>
    public long NextFraction() => (long)(NextULong() >> 11);

    /// <summary>True with the chance <paramref name="numerator"/> / <paramref name="denominator"/>.</summary>
    public bool Chance(long numerator, long denominator) => (Int128)NextFraction() * denominator < (Int128)numerator << 53;

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
