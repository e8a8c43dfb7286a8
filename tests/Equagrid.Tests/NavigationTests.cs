/*
 * Walks the game from scene to scene by pressing buttons and stepping the host, then reads the
 * active scene, the labels, the store and the sounds played. A press that changes scene is
 * followed by a Step before the new scene is examined. The other tests open scenes directly to
 * check the camera scale and that persistent objects are not doubled.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

public class NavigationTests
{
    [Fact]
    public void TitleThroughDegreeSelectionToEachDegreesOwnLevel()
    {
        using var game = GameHarness.Start(scene: "StartScene");
        // The stored level index counts from zero, so 199 is shown as LEVEL 200, and EASY, with
        // nothing stored here, as LEVEL 1.
        game.Store.SetInt("CURR_MEDIUM_LEVEL", 199);

        game.Press("btnStart");
        game.Step();
        Assert.Equal("LevelScene", game.Host.Scenes.ActiveScene);
        Assert.Empty(game.Headless.Audio.Played);

        game.Press("btnMedium");
        game.Step();
        Assert.Equal(1, game.Store.GetInt(Common.KEY_GAME_DEGREE));
        Assert.Equal("MEDIUM: LEVEL 200", game.TextOf("txtLevel"));
        Assert.Equal(["click"], game.Headless.Audio.Played);

        game.Press("btnSetting");
        game.Press("canvasSetting/btnHome");
        game.Step();
        game.Press("btnEasy");
        game.Step();
        Assert.Equal("EASY: LEVEL 1", game.TextOf("txtLevel"));
        Assert.Equal(199, game.Store.GetInt("CURR_MEDIUM_LEVEL"));
    }

    [Theory]
    [InlineData("StartScene", 2340, 11.7f)]
    [InlineData("LevelScene", 2340, 11.7f)]
    [InlineData("GameScene", 1920, 9.6f)]
    public void ScreensSeeOneHundredPixelsPerWorldUnit(string scene, int height, float size)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        using var game = GameHarness.Start(store, new GameOptions(), height: height, scene: scene);

        // Half the screen height at 100 pixels a unit: 2340 / 2 / 100 = 11.7 and 1920 / 2 / 100 =
        // 9.6.
        Assert.Equal(size, game.Host.Camera.OrthographicSize, 4);
        Assert.Equal(100f, game.Host.Camera.PixelsPerUnit, 3);
    }

    [Fact]
    public void PersistentServicesExistOnceWhicheverSceneOpens()
    {
        using var game = GameHarness.Start(scene: "GameScene");
        game.Press("btnSetting");
        game.Press("canvasSetting/btnResetGame");
        game.Step();

        // Looked at only after the reset, when a second copy of a persistent object would show as
        // another root of the same name.
        Assert.Single(game.Host.Roots, o => o.Name == "AudioPlay");
        Assert.Single(game.Host.Roots, o => o.Name == "AdmobBanner");
        Assert.NotNull(Screens.AudioPlay.Inst);
        Assert.True(Ads.RewardAds.Inst!.IsAlive);
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
    }
}
