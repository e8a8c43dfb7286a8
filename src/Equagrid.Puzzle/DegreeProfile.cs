namespace Equagrid.Puzzle;

/// <summary>How far a level stands in its degree's climb, from 0 to 1, as a fraction of whole numbers.</summary>
public readonly record struct Progress(int Numerator, int Denominator)
{
    public static readonly Progress Start = new(0, 1);

    /// <summary>Whether the level stands at least <paramref name="tenths"/> tenths of the way.</summary>
    public bool AtLeastTenths(int tenths) => Numerator * 10L >= tenths * (long)Denominator;
}

/// <summary>
/// Everything a degree is: the letter its level IDs begin with, the number of levels it ships, and
/// what it asks of its levels as it rises from the first level (progress 0) to the last (progress 1): the band of difficulty scores its levels climb through, how much of the board's
/// room for difficulty a level uses (<see cref="DepthPercent"/>: more for harder degrees, so fewer
/// squares start exposed), its numbers and its long equations. Bands of the three degrees do not
/// overlap, so every EASY level scores below every MEDIUM level, and every MEDIUM level below every
/// HARD one. <see cref="WidestChipText"/> is the widest chip text (<see cref="ChipText"/>) that the
/// degree's narrowest chips on the reference phone screen still draw at least 24 pixels high: four
/// chips a row for EASY and MEDIUM, five for HARD's thirty slots. Every quantity is a whole number or a
/// fraction of whole numbers, and scores are counted in <see cref="Deduction.ScoreUnit"/>, so a level
/// comes out the same on every machine.
/// </summary>
public sealed record DegreeProfile(
    Degree Degree,
    char Letter,
    int LevelCount,
    (int Low, int High) ScoreBand,
    int TolerancePercent,
    int DepthPercent,
    (int Fewest, int Most) Slots,
    (int Fewest, int Most) Columns,
    (int First, int Last) MaxOperand,
    (int First, int Last) MaxResult,
    int ProductsFromTenths,
    (int First, int Last) LongShareTenths,
    int WidestChipText)
{
    /// <summary>A board of n slots with only its "=" squares exposed scores about 0.28 times n squared;
    /// with every other square exposed it scores about n.</summary>
    public const int HiddenScorePerSlotSquaredPercent = 28;

    /// <summary>A box of 7.5 squares per slot (15 per two) is roomy enough to grow the slots in.</summary>
    public const int SquaresPerTwoSlots = 15;

    public static readonly DegreeProfile Easy = new(Degree.EASY, Letter: 'E', LevelCount: 100,
        ScoreBand: (3, 12), TolerancePercent: 35, DepthPercent: 55, Slots: (3, 8), Columns: (5, 9),
        MaxOperand: (9, 15), MaxResult: (18, 40), ProductsFromTenths: 3, LongShareTenths: (0, 0), WidestChipText: 9642);

    public static readonly DegreeProfile Medium = new(Degree.MEDIUM, Letter: 'M', LevelCount: 200,
        ScoreBand: (14, 45), TolerancePercent: 80, DepthPercent: 65, Slots: (8, 16), Columns: (7, 12),
        MaxOperand: (12, 30), MaxResult: (40, 100), ProductsFromTenths: 0, LongShareTenths: (1, 3), WidestChipText: 9642);

    public static readonly DegreeProfile Hard = new(Degree.HARD, Letter: 'H', LevelCount: 300,
        ScoreBand: (49, 180), TolerancePercent: 200, DepthPercent: 75, Slots: (15, 30), Columns: (10, 15),
        MaxOperand: (20, 99), MaxResult: (100, 999), ProductsFromTenths: 0, LongShareTenths: (3, 5), WidestChipText: 7713);

    /// <summary>The profiles in the order of their degrees' codes.</summary>
    public static IReadOnlyList<DegreeProfile> All { get; } = [Easy, Medium, Hard];

    /// <summary>The degree's name, which is also the folder of its levels and the word the game shows.</summary>
    public string Folder { get; } = Degree.ToString();

    public static DegreeProfile Of(Degree degree) => All[(int)degree];

    /// <summary>How far shipped level <paramref name="index"/> stands in the degree.</summary>
    public Progress ProgressOf(int index) => LevelCount > 1 ? new Progress(Math.Min(index, LevelCount - 1), LevelCount - 1) : Progress.Start;

    /// <summary>The score the level at this progress aims at, in score units.</summary>
    public long TargetScore(Progress progress) =>
        (ScoreBand.Low * Deduction.ScoreUnit) + ((ScoreBand.High - ScoreBand.Low) * Deduction.ScoreUnit * progress.Numerator / progress.Denominator);

    public long Tolerance => TolerancePercent * Deduction.ScoreUnit / 100;

    /// <summary>The slots that make <paramref name="score"/> the chosen depth of the board's room, never more
    /// than the score itself (each placement scores at least one).</summary>
    public int SlotsFor(long score)
    {
        // The nearest whole number to the root of score / (depth x 0.28): the largest n with
        // (n - 1/2)^2 at most that quotient.
        var quotientTimesFour = (Int128)score * 4 * 100 * 100;
        var divisor = (Int128)Deduction.ScoreUnit * DepthPercent * HiddenScorePerSlotSquaredPercent;
        var slots = 0;
        while ((Int128)((2 * (slots + 1)) - 1) * ((2 * (slots + 1)) - 1) * divisor <= quotientTimesFour)
        {
            slots++;
        }

        return Math.Clamp(Math.Min(slots, (int)(score / Deduction.ScoreUnit)), Slots.Fewest, Slots.Most);
    }

    /// <summary>The width of the box the slots grow in: the root of 7.5 squares a slot, rounded up.</summary>
    public int ColumnsFor(int slots)
    {
        var cols = 0;
        while (2 * cols * cols < SquaresPerTwoSlots * slots)
        {
            cols++;
        }

        return Math.Clamp(cols, Columns.Fewest, Columns.Most);
    }

    /// <summary>The whole number nearest to the point of <paramref name="range"/> at this progress (halves to even).</summary>
    public static int Lerp((int First, int Last) range, Progress progress)
    {
        var scaled = ((long)range.First * progress.Denominator) + ((long)(range.Last - range.First) * progress.Numerator);
        var whole = Math.DivRem(scaled, progress.Denominator, out var rest);
        var twice = 2 * rest;
        return (int)(twice > progress.Denominator || (twice == progress.Denominator && whole % 2 != 0) ? whole + 1 : whole);
    }

    /// <summary>The share of long equations at this progress, as a chance for <see cref="Rng.Chance"/>.</summary>
    public (long Numerator, long Denominator) LongShare(Progress progress) =>
        (((long)LongShareTenths.First * progress.Denominator) + ((long)(LongShareTenths.Last - LongShareTenths.First) * progress.Numerator), 10L * progress.Denominator);
}
