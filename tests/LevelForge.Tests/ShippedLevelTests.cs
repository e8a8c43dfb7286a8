/*
 * Tests the level files that ship as one set: their counts, their difficulty curve, their growth
 * between degrees, and whether the generator and the report tool still agree with them. xUnit
 * builds one ShippedLevels for the class and hands it to the instance made for each test, so the
 * folder is checked once. The tests only read that shared object, which lets them run in any
 * order. Those that need exact file contents go back to the disk through its data folder.
 */
using System.Buffers.Binary;
using Equagrid;

namespace LevelForge.Tests;

public class ShippedLevelTests(ShippedLevels shipped) : IClassFixture<ShippedLevels>
{
    [Fact]
    public void EveryShippedLevelPassesTheChecker()
    {
        Assert.Empty(shipped.Check.Problems.Select(p => p.ToString()));
        Assert.Equal(600, shipped.Check.Levels.Count);
        // The total would not notice a level filed under the wrong degree, so the count of each
        // degree is compared too, in order.
        Assert.Equal(Common.maxLevels, shipped.Degrees.Select(d => d.Levels.Count));
    }

    [Theory]
    [InlineData(Degree.EASY, 0)]
    [InlineData(Degree.EASY, 57)]
    [InlineData(Degree.EASY, 99)]
    [InlineData(Degree.MEDIUM, 0)]
    [InlineData(Degree.MEDIUM, 123)]
    [InlineData(Degree.MEDIUM, 199)]
    [InlineData(Degree.HARD, 0)]
    [InlineData(Degree.HARD, 211)]
    [InlineData(Degree.HARD, 299)]
    public void TheRecordedSeedsRegenerateTheShippedFileByteForByte(Degree degree, int index)
    {
        var profile = DegreeProfile.Of(degree);
        // The text depends on the profile, the recorded seed and the index, so a generator change
        // that shifts one random draw fails here until the files are regenerated with it.
        var level = LevelGenerator.Generate(profile, shipped.Seeds.SeedOf(degree), index);

        var shippedBytes = File.ReadAllBytes(LevelFolder.PathOf(shipped.DataFolder, profile, index));
        // Comparing bytes rather than strings also catches a byte order mark, which reading the
        // file as text would swallow.
        Assert.Equal(shippedBytes, System.Text.Encoding.UTF8.GetBytes(level.Text));
    }

    [Fact]
    public void DifficultyRisesWithinEachDegreeAndTheDegreesDoNotOverlap()
    {
        foreach (var degree in shipped.Degrees)
        {
            // A small margin: a twentieth of the degree's band.
            var margin = (degree.Profile.ScoreBand.High - degree.Profile.ScoreBand.Low) / 20;
            var medians = DifficultyReport.RollingMedian(degree.Scores);
            var highest = double.MinValue;
            for (var i = 0; i < medians.Length; i++)
            {
                // Each median is held against the peak so far, not its neighbour, so small dips
                // cannot add up. With a band of 10 to 50 the margin is 2: after a peak of 30, a
                // median of 28 passes and 27.9 fails.
                highest = Math.Max(highest, medians[i]);
                Assert.True(medians[i] >= highest - margin, $"{degree.Profile.Folder}: the rolling median falls to {medians[i]:0.00} at level {i + 1}, from {highest:0.00}");
            }

            Assert.True(medians[^1] > medians[0] * 2, $"{degree.Profile.Folder}: the last levels should score far above the first");
        }

        // Comparing neighbours is enough, since the strict order carries over from the first
        // degree to the last. Single scores are used here, not medians.
        for (var d = 1; d < shipped.Degrees.Count; d++)
        {
            Assert.True(shipped.Degrees[d - 1].Scores.Max() < shipped.Degrees[d].Scores.Min(),
                $"every {shipped.Degrees[d - 1].Profile.Folder} level must score below every {shipped.Degrees[d].Profile.Folder} level");
        }
    }

    [Fact]
    public void TheDegreesGrowInSizeAndHideMore()
    {
        var (easy, medium, hard) = (shipped.Degrees[0].Levels, shipped.Degrees[1].Levels, shipped.Degrees[2].Levels);
        Assert.All(easy, l => Assert.InRange(l.Cols, 5, 9));
        Assert.All(easy, l => Assert.InRange(l.Slots, 3, 8));
        Assert.All(hard, l => Assert.InRange(l.Cols, 10, 15));
        Assert.All(hard, l => Assert.InRange(l.Slots, 15, 30));
        Assert.True(easy.Average(l => l.ExposedShare) > medium.Average(l => l.ExposedShare));
        Assert.True(medium.Average(l => l.ExposedShare) > hard.Average(l => l.ExposedShare));
        Assert.True(easy.Max(l => l.LargestNumber) < hard.Max(l => l.LargestNumber));
        Assert.True(easy.Sum(l => l.LongEquations) < hard.Sum(l => l.LongEquations));
    }

    [Fact]
    public void ThePlayPlanPlacesEachChipIntoItsOwnSlotOnce()
    {
        foreach (var level in shipped.Check.Levels)
        {
            var text = File.ReadAllText(level.File);
            var plan = PlayPlan.For(text);
            var slots = LevelReader.Parse(text).slots;

            // Sorted, the chips must be exactly 0 to n - 1, so none is missing or played twice,
            // while the order of play stays free.
            Assert.Equal(Enumerable.Range(0, slots.Count), plan.Select(m => m.Chip).Order());
            Assert.All(plan, m => Assert.Equal(m.Chip, m.Slot));
            // A square where two slots cross would not say which slot is meant, so the touched
            // square must belong to one slot.
            Assert.All(plan.Where(m => !m.Automatic), m => Assert.Single(slots, s => s.Contains(m.Touch)));
        }
    }

    [Fact]
    public void TheReportPrintsATablePerDegreeAndDrawsTheChart()
    {
        var chart = Path.Combine(Path.GetTempPath(), $"levelforge-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, error) = Tool.Run("report", shipped.DataFolder, "--chart", chart);

            Assert.True(code == 0, output + error);
            foreach (var (degree, count) in Common.folderNames.Zip(Common.maxLevels))
            {
                Assert.Contains($"{degree}: {count} levels", output, StringComparison.Ordinal);
            }

            var png = File.ReadAllBytes(chart);
            Assert.Equal<byte>([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and
            // 4-byte type, which puts the width at 16 and the height at 20, both big-endian.
            Assert.Equal(DifficultyChart.ImageWidth, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(DifficultyChart.ImageHeight, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // Holds only while drawing is deterministic and the tool groups the levels as the
            // fixture does.
            Assert.Equal(png, DifficultyChart.Render(shipped.Degrees));
        }
        finally
        {
            // Deleting a file that was never written does nothing, so an earlier failure still
            // surfaces.
            File.Delete(chart);
        }
    }
}
