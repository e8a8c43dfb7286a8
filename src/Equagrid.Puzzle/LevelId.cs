namespace Equagrid.Puzzle;

/// <summary>
/// The name of a generated level: its degree, the version of the generator that makes it, and a seed
/// of 30 bits, written as nine characters of Crockford's base 32 in three groups, such as
/// <c>M-1000-000B</c>: the degree's letter (E, M or H), the version, the seed in six characters and a
/// check character (a Damm check over a quasigroup of order 32, see <see cref="CheckValue"/>), so that
/// every mistyped character and every swap of two neighbours is refused rather than opening another level. Reading ignores case, dashes and
/// blanks, and takes O for 0 and I or L for 1. Seeds below <see cref="FirstDailySeed"/> are the
/// endless levels of the degree, 1, 2, 3 and on; from it on, the daily levels, one a day from
/// <see cref="FirstDay"/>.
/// </summary>
public readonly record struct LevelId(Degree Degree, int Version, int Seed)
{
    /// <summary>The generator version that makes the levels of new IDs.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The versions this build makes levels for; a later one must keep making the same levels for these.</summary>
    public static readonly IReadOnlyList<int> KnownVersions = [1];

    public const int SeedBits = 30;
    public const int FirstDailySeed = 1 << 29;

    /// <summary>The characters besides the dashes: degree, version, six of seed, check.</summary>
    public const int Symbols = 9;

    /// <summary>Longer than any way of writing an ID with its dashes and blanks: such a text is not read further.</summary>
    public const int LongestText = 64;

    public const string Example = "M-1000-000B";

    public static readonly DateOnly FirstDay = new(2020, 1, 1);
    public static readonly DateOnly LastDay = new(9999, 12, 31);

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Endless level <paramref name="level"/> of a degree, counted from 1.</summary>
    public static LevelId Endless(Degree degree, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, LastEndlessLevel);
        return new LevelId(degree, CurrentVersion, level - 1);
    }

    /// <summary>The daily level of a day: the same MEDIUM level for every player on that date.</summary>
    public static LevelId Daily(DateOnly day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, FirstDay);
        return new LevelId(Degree.MEDIUM, CurrentVersion, FirstDailySeed + (day.DayNumber - FirstDay.DayNumber));
    }

    public const int LastEndlessLevel = FirstDailySeed;

    public bool IsDaily => Seed >= FirstDailySeed;

    /// <summary>The endless level this ID names, counted from 1; meaningless for a daily ID.</summary>
    public int EndlessLevel => Seed + 1;

    /// <summary>The day of a daily ID.</summary>
    public DateOnly Day => FirstDay.AddDays(Seed - FirstDailySeed);

    public override string ToString() => Write(CheckValue);

    /// <summary>The ID's text with the check character that <paramref name="check"/> gives of the other eight.</summary>
    private string Write(CheckOf check)
    {
        Span<int> values = stackalloc int[Symbols];
        values[0] = Alphabet.IndexOf(Degree.Letter, StringComparison.Ordinal);
        values[1] = Version;
        for (var k = 0; k < 6; k++)
        {
            values[2 + k] = (Seed >> (5 * (5 - k))) & 31;
        }

        values[8] = check(values[..8]);
        Span<char> text = stackalloc char[Symbols + 2];
        var at = 0;
        for (var k = 0; k < Symbols; k++)
        {
            if (k is 1 or 5)
            {
                text[at++] = '-';
            }

            text[at++] = Alphabet[values[k]];
        }

        return new string(text);
    }

    private delegate int CheckOf(ReadOnlySpan<int> values);

    /// <summary>Reads an ID as a player types or pastes it; false with the reason, a phrase about the ID
    /// such as "is mistyped: ...", when it names no level this game makes.</summary>
    public static bool TryParse(string? text, out LevelId id, out string problem)
    {
        id = default;
        var trimmed = text?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            problem = $"is empty; a level ID looks like {Example}";
            return false;
        }

        if (trimmed.Length > LongestText)
        {
            problem = $"is too long ({trimmed.Length} characters); a level ID has {Symbols} besides its dashes, such as {Example}";
            return false;
        }

        Span<int> values = stackalloc int[Symbols];
        var count = 0;
        foreach (var c in trimmed)
        {
            if (c is '-' or ' ')
            {
                continue;
            }

            var value = SymbolValue(c);
            if (value < 0)
            {
                problem = $"holds {OutsideText.Quote(c.ToString())}, which is no character of a level ID (digits, and letters but I, L, O and U)";
                return false;
            }

            if (count < Symbols)
            {
                values[count] = value;
            }

            count++;
        }

        if (count != Symbols)
        {
            problem = $"is too {(count < Symbols ? "short" : "long")}: it has {Counted.Of(count, "character", "characters")} besides its dashes, and a level ID has {Symbols}, such as {Example}";
            return false;
        }

        if (CheckValue(values[..8]) != values[8])
        {
            problem = "is mistyped: its last character does not agree with the others";
            return false;
        }

        var letter = Alphabet[values[0]];
        var profile = DegreeProfile.All.FirstOrDefault(p => p.Letter == letter);
        if (profile is null)
        {
            problem = $"begins with {letter}; a level ID begins with its degree, {string.Join(", ", DegreeProfile.All.SkipLast(1).Select(p => p.Letter))} or {DegreeProfile.All[^1].Letter}";
            return false;
        }

        if (!KnownVersions.Contains(values[1]))
        {
            problem = $"is made by level generator version {values[1]}, which this game does not have; a newer game opens it";
            return false;
        }

        var seed = 0;
        for (var k = 2; k < 8; k++)
        {
            seed = (seed << 5) | values[k];
        }

        id = new LevelId(profile.Degree, values[1], seed);
        if (id.IsDaily && seed - FirstDailySeed > LastDay.DayNumber - FirstDay.DayNumber)
        {
            problem = $"names a daily level after {LastDay:yyyy-MM-dd}";
            id = default;
            return false;
        }

        problem = "";
        return true;
    }

    private static int SymbolValue(char c)
    {
        var upper = char.ToUpperInvariant(c);
        upper = upper switch
        {
            'O' => '0',
            'I' or 'L' => '1',
            _ => upper,
        };
        return upper < 128 ? Alphabet.IndexOf(upper, StringComparison.Ordinal) : -1;
    }

    /// <summary>
    /// Damm's check over the quasigroup x * y = a·x + y of the field of 32 elements (a the root of
    /// t^5 + t^2 + 1, + the bitwise exclusive or): the values are folded in from the left, and the check
    /// value is the one that brings the fold to 0. Each step is a one-to-one map of either argument, so
    /// a single changed value changes the end; and (c * x) * y = (c * y) * x only when x = y, since
    /// a ≠ 1, so no swap of two different neighbours leaves it alike either.
    /// </summary>
    private static int CheckValue(ReadOnlySpan<int> values)
    {
        var fold = 0;
        foreach (var value in values)
        {
            fold = TimesRoot(fold) ^ value;
        }

        return TimesRoot(fold);
    }

    /// <summary>The value times a: a shift, with t^5 folded back as t^2 + 1.</summary>
    private static int TimesRoot(int value) => (value << 1) ^ ((value & 0b10000) != 0 ? 0b100101 : 0);

    /// <summary>The ID as earlier versions of the game wrote it, with a Luhn mod 32 check character
    /// in place of the quasigroup's: the name under which their stores recorded it.</summary>
    public string EarlierText() => Write(LuhnCheckValue);

    /// <summary>Luhn mod 32: every second value from the right doubled, its two base-32 digits added.</summary>
    private static int LuhnCheckValue(ReadOnlySpan<int> values)
    {
        var sum = 0;
        var factor = 2;
        for (var k = values.Length - 1; k >= 0; k--)
        {
            var addend = factor * values[k];
            sum += (addend / 32) + (addend % 32);
            factor = 3 - factor;
        }

        return (32 - (sum % 32)) % 32;
    }
}
