/*
 * Checks level IDs from three sides: the text form, the level generated from an ID, and the tool's
 * show, endless and check commands that use both. The files in the Golden folder are each named by
 * an ID and hold the level it must make, so a change in the generator's output for those IDs shows
 * up as a failed comparison. An ID is a degree letter and eight more symbols, the last of which is
 * a check on the others, and the typo tests lean on that check.
 */
using System.Globalization;

namespace LevelForge.Tests;

/// <summary>Level IDs: how they read and refuse, and that an ID names one level, byte for byte, always.</summary>
public sealed class LevelIdTests : IDisposable
{
    /// <summary>
    /// Just a path at this point: the endless command creates the folder, and tests that write
    /// nothing leave none behind, which is why Dispose looks before it deletes.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"levelforge-ids-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Sorted by ordinal value, because the order in which a file system lists names is not fixed.
    /// </summary>
    public static TheoryData<string> GoldenIds() => [.. Directory.GetFiles(GoldenFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Found by way of the repository root, so the recorded levels are read from the source tree
    /// and not from the build's output folder.
    /// </summary>
    private static string GoldenFolder => Path.Combine(SeedBook.FindRepositoryRoot(AppContext.BaseDirectory), "tests", "LevelForge.Tests", "Golden");

    [Theory]
    [MemberData(nameof(GoldenIds))]
    public void AGoldenIdMakesItsRecordedLevelByteForByte(string text)
    {
        Assert.True(LevelId.TryParse(text, out var id, out var problem), problem);

        var level = LevelGenerator.Make(id);

        Assert.Equal(File.ReadAllText(Path.Combine(GoldenFolder, text)), level.Text);
        Assert.True(level.Check.Ok);
        // The file name must also be the form in which the ID is written, with its capitals and
        // dashes.
        Assert.Equal(text, id.ToString());
    }

    [Fact]
    public void TheSameIdsMakeTheSameLevelsOnAnyThreadInAnyOrder()
    {
        // The remainder by 3 walks through the degrees, so the 24 IDs hold eight of each.
        var ids = Enumerable.Range(1, 24).Select(n => LevelId.Endless((Degree)(n % 3), n)).ToArray();
        var inOrder = ids.Select(id => LevelGenerator.Make(id).Text).ToArray();
        var parallel = new string[ids.Length];

        // Runs from the back, up to eight at a time: step 0 fills slot 23 and step 23 fills slot
        // 0. Each step writes a slot of its own, so no lock is needed, and a generator that kept
        // state between calls would be likely to differ from the run in order.
        Parallel.For(0, ids.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => parallel[ids.Length - 1 - i] = LevelGenerator.Make(ids[ids.Length - 1 - i]).Text);

        Assert.Equal(inOrder, parallel);
    }

    [Fact]
    public void EndlessAndDailyIdsReadBackAsWrittenInAnyCaseWithOrWithoutDashes()
    {
        LevelId[] ids =
        [
            LevelId.Endless(Degree.EASY, 1), LevelId.Endless(Degree.MEDIUM, 57), LevelId.Endless(Degree.HARD, LevelId.LastEndlessLevel),
            LevelId.Daily(LevelId.FirstDay), LevelId.Daily(new DateOnly(2026, 12, 30)), LevelId.Daily(LevelId.LastDay),
        ];
        foreach (var id in ids)
        {
            var text = id.ToString();
            Assert.Matches("^[EMH]-[0-9A-Z]{4}-[0-9A-Z]{4}$", text);
            // The last form puts the letter O for 0 and a small l for 1, with blanks and a tab
            // around it, as a person might copy an ID by hand.
            foreach (var written in new[] { text, text.ToLowerInvariant(), text.Replace("-", "", StringComparison.Ordinal), $"  {text.Replace('0', 'O').Replace('1', 'l')}\t" })
            {
                Assert.True(LevelId.TryParse(written, out var read, out var problem), $"{written}: {problem}");
                Assert.Equal(id, read);
            }
        }

        Assert.Equal(57, LevelId.Endless(Degree.MEDIUM, 57).EndlessLevel);
        Assert.Equal(new DateOnly(2026, 12, 30), LevelId.Daily(new DateOnly(2026, 12, 30)).Day);
    }

    [Theory]
    [InlineData(Degree.EASY, 1)]
    [InlineData(Degree.HARD, LevelId.LastEndlessLevel)]
    public void AnEndlessIdReadsBackAsThatEndlessLevelAndNoDay(Degree degree, int level)
    {
        Assert.True(LevelId.TryParse(LevelId.Endless(degree, level).ToString(), out var read, out var problem), problem);
        Assert.Equal((degree, false, level), (read.Degree, read.IsDaily, read.EndlessLevel));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(LevelId.LastEndlessLevel + 1)]
    public void ThereIsNoEndlessLevelBeforeTheFirstOrAfterTheLast(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelId.Endless(Degree.MEDIUM, level));

    [Theory]
    [InlineData("2020-01-01")]
    [InlineData("2026-12-30")]
    [InlineData("9999-12-31")]
    public void ADailyIdReadsBackAsTheDailyLevelOfThatDay(string day)
    {
        // The invariant culture keeps the date's reading independent of the machine's regional
        // calendar.
        var date = DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.True(LevelId.TryParse(LevelId.Daily(date).ToString(), out var read, out var problem), problem);
        Assert.Equal((Degree.MEDIUM, true, date), (read.Degree, read.IsDaily, read.Day));
    }

    /// <summary>Every one of 31 wrong characters at each of the nine places, and every swap of two different
    /// neighbours, of 10,000 IDs of every degree, endless and daily alike, 0 and Z among them.</summary>
    [Fact]
    public void EveryMistypedCharacterAndEverySwapOfNeighboursOfTenThousandIdsIsRefused()
    {
        // The 32 symbols leave out I, L, O and U, so each place has 31 wrong ones; 10,000 IDs of
        // nine symbols give 2,790,000 single typos.
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        // The fixed seed repeats the same IDs on each run, so a failure can be reproduced.
        var random = new Random(30);
        var accepted = new List<string>();
        for (var n = 0; n < 10_000; n++)
        {
            // Every fourth ID is daily. Random.Next excludes its upper bound, so the + 1 in both
            // arms lets the last day and the last endless level be drawn.
            var id = n % 4 == 3
                ? LevelId.Daily(LevelId.FirstDay.AddDays(random.Next(LevelId.LastDay.DayNumber - LevelId.FirstDay.DayNumber + 1)))
                : LevelId.Endless((Degree)(n % 3), random.Next(1, LevelId.LastEndlessLevel + 1));
            var symbols = id.ToString().Replace("-", "", StringComparison.Ordinal);
            for (var k = 0; k < symbols.Length; k++)
            {
                foreach (var other in alphabet.Where(c => c != symbols[k]))
                {
                    Refused(symbols[..k] + other + symbols[(k + 1)..]);
                }

                // Swapping two equal neighbours gives back the valid ID, which would be accepted
                // and counted as a failure, so such pairs are passed over.
                if (k > 0 && symbols[k] != symbols[k - 1])
                {
                    Refused(symbols[..(k - 1)] + symbols[k] + symbols[k - 1] + symbols[(k + 1)..]);
                }
            }
        }

        // Accepted typos are gathered instead of failing at the first, so the message can give
        // their number and up to five examples.
        Assert.True(accepted.Count == 0, $"{accepted.Count} mistyped IDs were accepted, such as {string.Join(", ", accepted.Take(5))}");

        void Refused(string typo)
        {
            if (LevelId.TryParse(typo, out _, out _))
            {
                accepted.Add(typo);
            }
        }
    }

    [Fact]
    public void ASwapOfZeroAndZIsRefusedAndTheRealIdOpens()
    {
        // 0 and Z are the two ends of the alphabet, 31 places apart, so a check that worked modulo
        // 31 would take them for the same symbol and miss this swap.
        Assert.True(LevelId.TryParse("M-177W-GZ0Q", out _, out var problem), problem);
        Assert.False(LevelId.TryParse("M-177W-G0ZQ", out _, out problem));
        Assert.StartsWith("is mistyped", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lengths are counted without dashes: M-1000-000 has 8 symbols where 9 are needed. The cases
    /// built with the LevelId constructor carry a check symbol that fits, so the refusal must come
    /// from the version or the day. The last one's seed lies one past that of the last day.
    /// </summary>
    public static TheoryData<string, string> BadIds() => new()
    {
        { "", "is empty" },
        { " \t ", "is empty" },
        { "M-1000-000", "is too short: it has 8 characters" },
        { "M-1000-000B-7", "is too long: it has 10 characters" },
        { new string('M', 10 * 1024 * 1024), "is too long (10485760 characters)" },
        { "M-1000-00\u001bA", "holds \"\\u001B\", which is no character of a level ID" },
        { "M-1000-0U0A", "holds \"U\"" },
        { "M-1000-000A", "is mistyped: its last character does not agree" },
        { new LevelId(Degree.MEDIUM, 7, 12).ToString(), "is made by level generator version 7, which this game does not have" },
        { new LevelId(Degree.HARD, 0, 12).ToString(), "is made by level generator version 0" },
        { new LevelId(Degree.MEDIUM, 1, LevelId.FirstDailySeed + (LevelId.LastDay.DayNumber - LevelId.FirstDay.DayNumber) + 1).ToString(), "names a daily level after 9999-12-31" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void ABadIdIsRefusedWithItsReason(string text, string reason)
    {
        Assert.False(LevelId.TryParse(text, out var id, out var problem));
        // A refusal must leave the default ID behind, never a half-read one.
        Assert.Equal(default, id);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnIdWithAValidCheckButNoDegreeIsRefusedByItsFirstCharacter()
    {
        // Tries all 32 symbols in the check's place, so the fitting one is among them without
        // being worked out here. Exactly one refusal may speak of the degree, which shows that the
        // check is judged before the degree; the others still need a reason.
        var refusals = "0123456789ABCDEFGHJKMNPQRSTVWXYZ".Select(check => LevelId.TryParse($"A-1000-000{check}", out _, out var problem) ? "" : problem).ToList();

        Assert.Single(refusals, p => p.StartsWith("begins with A; a level ID begins with its degree", StringComparison.Ordinal));
        Assert.All(refusals, p => Assert.NotEqual("", p));
    }

    [Fact]
    public void ShowPrintsTheLevelOfAnIdAndRefusesABadOneWithExitCodeTwo()
    {
        var (code, output) = Run("show", "m-1000-0c0y");
        Assert.Equal(0, code);
        // Run appends standard error to the output, so this equality also proves that show printed
        // no error.
        Assert.Equal(File.ReadAllText(Path.Combine(GoldenFolder, "M-1000-0C0Y")), output);

        (code, output) = Run("show", "M-1000-0C0X");
        Assert.Equal(2, code);
        Assert.StartsWith("levelforge: the level ID \"M-1000-0C0X\" is mistyped", output, StringComparison.Ordinal);
    }

    [Fact]
    public void EndlessWritesLevelsAndIdsThatTheCheckPassesAndATamperedLevelFails()
    {
        var (code, output) = Run("endless", "--degree", "MEDIUM", "--from", "384", "--count", "3", "--out", folder, "--stats");
        Assert.True(code == 0, output);
        Assert.Contains("99th percentile", output, StringComparison.Ordinal);
        // Without --from the levels start at 1. This run goes into the same folder as the one
        // before, and ids.txt must then list both, with EASY ahead of MEDIUM.
        Assert.Equal(0, Run("endless", "--degree", "EASY", "--count", "2", "--out", folder).Code);

        Assert.Equal(["1 E-1000-000R", "2 E-1000-001T", "384 M-1000-0BZS", "385 M-1000-0C0Y", "386 M-1000-0C1W"], File.ReadAllLines(Path.Combine(folder, "ids.txt")));
        Assert.Equal(File.ReadAllText(Path.Combine(GoldenFolder, "M-1000-0C0Y")), File.ReadAllText(Path.Combine(folder, "MEDIUM", "lst_385")));
        (code, output) = Run("check", folder);
        Assert.True(code == 0, output);
        Assert.Contains("checked 5 levels: no problems", output, StringComparison.Ordinal);

        // The copied level 384 is sound in itself, so only a comparison with the level that the ID
        // of 385 makes can find it out.
        File.Copy(Path.Combine(folder, "MEDIUM", "lst_384"), Path.Combine(folder, "MEDIUM", "lst_385"), overwrite: true);
        // A copy of a good level under a number that ids.txt does not list: the fault is in the
        // listing, not in the level's text.
        File.WriteAllText(Path.Combine(folder, "EASY", "lst_7"), File.ReadAllText(Path.Combine(folder, "EASY", "lst_1")));
        (code, output) = Run("check", folder);
        Assert.Equal(1, code);
        Assert.Contains("MEDIUM/lst_385:0: level: is not the level that M-1000-0C0Y names", output, StringComparison.Ordinal);
        Assert.Contains("EASY/lst_7:0: levels: is not listed in ids.txt", output, StringComparison.Ordinal);
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var (code, output, error) = Tool.Run(args);
        return (code, output + error);
    }
}
