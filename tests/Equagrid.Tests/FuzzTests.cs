using Equagrid.Fuzz;

namespace Equagrid.Tests;

/// <summary>A short fuzz run on every test run; tools/Fuzz runs the full one.</summary>
public class FuzzTests
{
    [Fact]
    public void MutatedLevelsAndStoresNeitherCrashNorHang()
    {
        var report = Fuzzer.Run(600, seed: 7, TextWriter.Null);

        Assert.True(report.Crashes.Count == 0, report.ToString());
        Assert.Equal((600, 400, 200), (report.Cases, report.LevelCases, report.StoreCases));
    }
}
