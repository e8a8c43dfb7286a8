/*
 * Runs the game headless over a store that cannot save and reads the text of txtSaveFailure. Two
 * tests give a memory store a ready failure path, so the notice is there after the first step; the
 * third lets a real file store fail by itself under the test's own folder. Each test starts
 * through Start, which passes the store and scene to GameHarness and keeps its headless host.
 */
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.Tests;

/// <summary>A store whose progress cannot reach its file is told to the player, once a run, on screen.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-notice-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static HeadlessHost Start(IIntStore store, string scene) => GameHarness.Start(store, new GameOptions(), scene: scene).Headless;

    [Fact]
    public void TheNoticeShowsOnTheScreenOfTheMomentAndOnlyOnce()
    {
        using var headless = Start(new MemoryIntStore { SaveFailure = "/saves/prefs" }, "StartScene");
        headless.Step();
        Assert.Equal("PROGRESS CANNOT BE SAVED: /saves/prefs", headless.Get("txtSaveFailure").Label!.Value);

        // Loading another scene drops the notice, and it must not come back although the store
        // still reports the same failure.
        headless.Press("btnStart");
        headless.Step(2);
        Assert.Equal("LevelScene", headless.Host.Scenes.ActiveScene);
        Assert.Null(headless.Find("txtSaveFailure"));
    }

    [Fact]
    public void ALongPathShowsItsEnd()
    {
        // The path has 13 + 60 + 15 = 88 characters, so the 48 that are kept are 33 d's and
        // "/equagrid/prefs".
        var path = "/home/player/" + new string('d', 60) + "/equagrid/prefs";
        using var headless = Start(new MemoryIntStore { SaveFailure = path }, "StartScene");
        headless.Step();

        Assert.Equal("PROGRESS CANNOT BE SAVED: ..." + path[^48..], headless.Get("txtSaveFailure").Label!.Value);
    }

    [Fact]
    public void AFailedSaveOnTheBoardIsToldThereAndLeavesNoTemporaryFile()
    {
        // A plain file stands where the path needs a folder, so the write fails without any change
        // to permissions.
        var path = SpecialFiles.UnderAFile(folder, "prefs");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var store = new FileIntStore(path, log);
        using var headless = Start(store, "GameScene");
        Assert.Null(headless.Find("txtSaveFailure"));

        // The first board shows the guide and stores that it did: the first save of the run fails.
        headless.Step();
        var notice = headless.Get("txtSaveFailure").Label!.Value;
        Assert.StartsWith("PROGRESS CANNOT BE SAVED: ", notice, StringComparison.Ordinal);
        Assert.EndsWith(Path.Combine("plain-file", "prefs"), notice, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, Assert.Single(lines.Lines).Level);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }
}
