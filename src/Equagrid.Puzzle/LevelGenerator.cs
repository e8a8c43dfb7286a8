namespace Equagrid.Puzzle;

/// <summary>A level as generated: its text, the checker's verdict on it, and how many boards were tried.</summary>
public sealed record GeneratedLevel(int Index, string Text, LevelCheck Check, int Attempts);

/// <summary>
/// Generates one level of a degree from the degree's seed and the level's index alone: grows a board
/// sized for the level's place in the degree, exposes every square but the "=" of each slot, then
/// hides squares one by one as long as the no-guess chain still solves the board and the score stays
/// below the top of the level's target band. A board that ends below the band, or that the checker rejects, is
/// dropped and another one grown.
/// </summary>
public static class LevelGenerator
{
    public const int MaxAttempts = 500;

    /// <summary>Long equations drawn into the pool of a level that uses them.</summary>
    private const int LongSamples = 20000;

    /// <summary>The layout divides the board's width as if it had at least seven columns. A board with no
    /// more rows than that divisor fits above the bottom limit whether a tall board's pitch is divided
    /// by the divisor or by its rows, so such boards only are kept.</summary>
    private const int FewestDividedColumns = 7;

    /// <summary>Levels 0 to <paramref name="count"/> - 1 of a degree. Each level depends only on the seed
    /// and its index, so running them in parallel changes nothing in the result.</summary>
    public static GeneratedLevel[] GenerateDegree(DegreeProfile profile, ulong degreeSeed, int count)
    {
        var levels = new GeneratedLevel[count];
        Parallel.For(0, count, i => levels[i] = Generate(profile, degreeSeed, i));
        return levels;
    }

    /// <summary>Shipped level <paramref name="index"/> of a degree, from the degree's recorded seed.</summary>
    public static GeneratedLevel Generate(DegreeProfile profile, ulong degreeSeed, int index) =>
        Generate(profile, Rng.ForLevel(degreeSeed, index), profile.ProgressOf(index), LevelFile.Of(profile.Degree, index), index);

    /// <summary>
    /// The level an ID names. Version 1 is the generator as it stands: a change that alters any level
    /// it makes must keep this version's way exactly and give new IDs a new version.
    /// </summary>
    public static GeneratedLevel Make(LevelId id)
    {
        if (!LevelId.KnownVersions.Contains(id.Version))
        {
            throw new ArgumentException($"level generator version {id.Version} is not known", nameof(id));
        }

        var profile = DegreeProfile.Of(id.Degree);
        var progress = id.IsDaily ? DailyProgress : EndlessProgress(id.EndlessLevel);
        return Generate(profile, Rng.ForLevel(IdSeed ^ (ulong)id.Degree, id.Seed), progress, id.ToString(), id.Seed);
    }

    /// <summary>Endless levels climb their degree's band in turns of <see cref="EndlessTurn"/> levels, from its
    /// first level's difficulty to its last one's, each turn on new boards.</summary>
    public const int EndlessTurn = 20;

    public static Progress EndlessProgress(int level) => new((level - 1) % EndlessTurn, EndlessTurn - 1);

    /// <summary>The daily level stands halfway up its degree's band.</summary>
    public static readonly Progress DailyProgress = new(1, 2);

    /// <summary>Mixed with the degree into the random source of every level an ID names.</summary>
    private const ulong IdSeed = 0x4571_7561_4772_6964UL;

    private static GeneratedLevel Generate(DegreeProfile profile, Rng rng, Progress progress, string name, int index)
    {
        var target = profile.TargetScore(progress);
        var band = (Low: target - profile.Tolerance, High: target + profile.Tolerance);
        var plannedSlots = profile.SlotsFor(target);
        var longShare = profile.LongShare(progress);
        var limits = new PoolLimits(
            DegreeProfile.Lerp(profile.MaxOperand, progress),
            DegreeProfile.Lerp(profile.MaxResult, progress),
            progress.AtLeastTenths(profile.ProductsFromTenths),
            longShare.Numerator > 0 ? LongSamples : 0,
            profile.WidestChipText);
        var pool = EquationPool.Build(limits, rng);
        var slotBias = 0;
        var boxBias = 0;
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var slotTarget = Math.Clamp(plannedSlots + slotBias, profile.Slots.Fewest, profile.Slots.Most);
            var cols = Math.Clamp(profile.ColumnsFor(slotTarget) + boxBias + rng.Next(2), profile.Columns.Fewest, profile.Columns.Most);
            var board = new BoardBuilder(cols, cols, rng, pool, longShare).Grow(slotTarget);
            if (board.SlotCells.Length < slotTarget)
            {
                boxBias = Math.Min(boxBias + 1, profile.Columns.Most - profile.Columns.Fewest);
                continue;
            }

            if (board.Rows > Math.Max(FewestDividedColumns, board.Cols))
            {
                continue;
            }

            var slotCells = board.SlotCells.ToArray();
            rng.Shuffle(slotCells);
            var puzzle = new TokenBoard(board.Rows, board.Cols, slotCells, board.CellTokens, new bool[board.CellTokens.Length]);
            var outcome = ChooseExposure(puzzle, band, rng);
            if (outcome != ExposureOutcome.InBand)
            {
                slotBias += outcome == ExposureOutcome.BelowBand ? 1 : -1;
                continue;
            }

            var text = LevelText.Write(puzzle);
            var check = LevelChecker.Check(name, text);
            if (check.Ok)
            {
                return new GeneratedLevel(index, text, check, attempt);
            }
        }

        throw new InvalidOperationException($"no board for {name} passed in {MaxAttempts} attempts");
    }

    private enum ExposureOutcome
    {
        InBand,
        BelowBand,
        AboveBand,
    }

    /// <summary>Writes the chosen exposures into the puzzle's start state.</summary>
    private static ExposureOutcome ChooseExposure(TokenBoard puzzle, (long Low, long High) band, Rng rng)
    {
        var exposed = puzzle.ExposedAtStart;
        var slotsOf = new List<int>[exposed.Length];
        var hideable = new List<int>();
        foreach (var cells in puzzle.SlotCells)
        {
            foreach (var cell in cells)
            {
                exposed[cell] = true;
            }
        }

        foreach (var cells in puzzle.SlotCells)
        {
            exposed[cells[^2]] = false;
        }

        for (var s = 0; s < puzzle.SlotCount; s++)
        {
            foreach (var cell in puzzle.SlotCells[s])
            {
                if (slotsOf[cell] is null && exposed[cell])
                {
                    hideable.Add(cell);
                }

                (slotsOf[cell] ??= []).Add(s);
            }
        }

        var start = Deduction.Run(puzzle, exposed);
        if (!start.Solved || start.ScoreUnits > band.High)
        {
            return ExposureOutcome.AboveBand;
        }

        var score = start.ScoreUnits;
        rng.Shuffle(hideable);
        var changed = new List<int>();
        foreach (var cell in hideable)
        {
            changed.Clear();
            changed.Add(cell);
            exposed[cell] = false;

            // The "=" tells nothing, so it shows as soon as another square of its slot is hidden.
            foreach (var s in slotsOf[cell])
            {
                var equalsCell = puzzle.SlotCells[s][^2];
                if (!exposed[equalsCell])
                {
                    exposed[equalsCell] = true;
                    changed.Add(equalsCell);
                }
            }

            var trial = Deduction.Run(puzzle, exposed);
            if (trial.Solved && trial.ScoreUnits <= band.High)
            {
                score = trial.ScoreUnits;
                continue;
            }

            foreach (var undo in changed)
            {
                exposed[undo] = !exposed[undo];
            }
        }

        return score >= band.Low ? ExposureOutcome.InBand : ExposureOutcome.BelowBand;
    }
}
