namespace Equagrid.Puzzle;

/// <summary>The three degrees, with the codes the game stores.</summary>
public enum Degree
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}

/// <summary>
/// What a degree asks of its levels, as it rises from the first level (progress 0) to the last
/// (progress 1): the band of difficulty scores its levels climb through, how much of the board's
/// room for difficulty a level uses (<see cref="Depth"/>: more for harder degrees, so fewer squares
/// start exposed), its numbers and its long equations. Bands of the three degrees do not overlap,
/// so every EASY level scores below every MEDIUM level, and every MEDIUM level below every HARD one.
/// <see cref="WidestChipText"/> is the widest chip text (<see cref="ChipText"/>) that the degree's
/// narrowest chips on the reference phone screen still draw at least 24 pixels high: four chips a
/// row for EASY and MEDIUM, five for HARD's thirty slots.
/// </summary>
public sealed record DegreeProfile(
    Degree Degree,
    int LevelCount,
    (double Low, double High) ScoreBand,
    double Tolerance,
    double Depth,
    (int Fewest, int Most) Slots,
    (int Fewest, int Most) Columns,
    (int First, int Last) MaxOperand,
    (int First, int Last) MaxResult,
    double ProductsFrom,
    (double First, double Last) LongShare,
    int WidestChipText)
{
    /// <summary>A board of n slots with only its "=" squares exposed scores about this times n squared;
    /// with every other square exposed it scores about n.</summary>
    public const double HiddenScorePerSlotSquared = 0.28;

    /// <summary>A box this many squares per slot is roomy enough to grow the slots in.</summary>
    public const double SquaresPerSlot = 7.5;

    public static readonly DegreeProfile Easy = new(Degree.EASY, LevelCount: 100,
        ScoreBand: (3, 12), Tolerance: 0.35, Depth: 0.55, Slots: (3, 8), Columns: (5, 9),
        MaxOperand: (9, 15), MaxResult: (18, 40), ProductsFrom: 0.3, LongShare: (0, 0), WidestChipText: 9642);

    public static readonly DegreeProfile Medium = new(Degree.MEDIUM, LevelCount: 200,
        ScoreBand: (14, 45), Tolerance: 0.8, Depth: 0.65, Slots: (8, 16), Columns: (7, 12),
        MaxOperand: (12, 30), MaxResult: (40, 100), ProductsFrom: 0, LongShare: (0.1, 0.3), WidestChipText: 9642);

    public static readonly DegreeProfile Hard = new(Degree.HARD, LevelCount: 300,
        ScoreBand: (49, 180), Tolerance: 2, Depth: 0.75, Slots: (15, 30), Columns: (10, 15),
        MaxOperand: (20, 99), MaxResult: (100, 999), ProductsFrom: 0, LongShare: (0.3, 0.5), WidestChipText: 7713);

    public static IReadOnlyList<DegreeProfile> All { get; } = [Easy, Medium, Hard];

    /// <summary>The degree's name, which is also the folder of its levels.</summary>
    public string Folder => Degree.ToString();

    public static DegreeProfile Of(Degree degree) => All[(int)degree];

    /// <summary>How far level <paramref name="index"/> stands in the degree, from 0 to 1.</summary>
    public double Progress(int index) => LevelCount > 1 ? Math.Min(1, (double)index / (LevelCount - 1)) : 0;

    /// <summary>The score the level at this progress aims at.</summary>
    public double TargetScore(double progress) => ScoreBand.Low + ((ScoreBand.High - ScoreBand.Low) * progress);

    /// <summary>The slots that make <paramref name="score"/> the chosen depth of the board's room, never more
    /// than the score itself (each placement scores at least one).</summary>
    public int SlotsFor(double score)
    {
        var slots = (int)Math.Round(Math.Sqrt(score / (Depth * HiddenScorePerSlotSquared)));
        return Math.Clamp(Math.Min(slots, (int)Math.Floor(score)), Slots.Fewest, Slots.Most);
    }

    /// <summary>The width of the box the slots grow in.</summary>
    public int ColumnsFor(int slots) => Math.Clamp((int)Math.Ceiling(Math.Sqrt(SquaresPerSlot * slots)), Columns.Fewest, Columns.Most);

    public static int Lerp((int First, int Last) range, double progress) => (int)Math.Round(range.First + ((range.Last - range.First) * progress));

    public static double Lerp((double First, double Last) range, double progress) => range.First + ((range.Last - range.First) * progress);
}
