/*
 * Opens the options dialog in a headless game, presses its buttons by path or by key, and compares
 * three things: the caption on the button, the value in Headless.Options and what the screen or
 * the audio shows for it. A press takes effect without a Step, while a change made from outside
 * the dialog, to the window or the sound device, reaches the caption on the next Step. From the
 * board the dialog lies over the settings panel, so closing it must lead back there with the board
 * still locked.
 */
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The options dialog, from the title screen and from the board's settings panel: each
/// choice carried out at once, named on its button and handed to the host to keep.</summary>
public class OptionsTests
{
    private static GameHarness OnTitle() => GameHarness.Start(scene: "StartScene");

    private static string Caption(GameHarness game, string button) => game.TextOf("canvasOptions/" + button);

    [Fact]
    public void ThePaletteButtonCyclesThePalettesNamingTheOneInUseAndRecoloursTheTitleAtOnce()
    {
        using var game = OnTitle();
        game.Press("btnOptions");
        // With nothing focused the pattern fails and gives null, so the assertion reports a
        // missing focus instead of throwing.
        Assert.Equal("canvasOptions/btnClose", game.Host.Input.Focused is { } f ? "canvasOptions/" + f.Name : null);
        Assert.Equal("PALETTE: CLASSIC", Caption(game, "btnPalette"));

        // Spreading into an array runs the three presses here, in order, before anything is
        // compared. Three presses make one full round of the palettes, so the last entry is
        // CLASSIC again.
        string[] seen = [.. Enumerable.Range(0, 3).Select(_ =>
        {
            game.Press("canvasOptions/btnPalette");
            return Caption(game, "btnPalette") + " " + game.Headless.Options.Palette + " " + game.Find("tile_1")!.Image!.Color;
        })];

        Assert.Equal(
            [
                $"PALETTE: COLOUR-BLIND colorblind {Palette.Colorblind.Selected}",
                $"PALETTE: HIGH CONTRAST high-contrast {Palette.HighContrast.Selected}",
                $"PALETTE: CLASSIC classic {Palette.Classic.Selected}",
            ],
            seen);
        // One click for opening the dialog and one for each of the three palette presses.
        Assert.Equal(["click", "click", "click", "click"], game.Headless.Audio.Played);
    }

    [Fact]
    public void ThePaletteChangesTheBoardUnderTheSettingsPanelAtOnce()
    {
        using var game = GameHarness.Start(level: 1);
        game.Press("cell_0_1");
        game.Press("equa_0");
        // Placing the equation ended the selection made by the first press, so this press selects
        // the slot again, now with tokens the player has put there.
        game.Press("cell_0_1");
        var selected = game.Board.equaLst[0].cells;
        game.Press("btnSetting");
        game.Press("canvasSetting/btnOptions");
        game.Press("canvasOptions/btnPalette");

        Assert.All(selected, p => Assert.Equal(Palette.Colorblind.Selected, game.CellColor(p.row, p.col)));
        // This square lies outside the selected slot and shows that unselected squares are
        // recoloured too.
        Assert.Equal(Palette.Colorblind.Normal, game.CellColor(4, 0));
        var square = game.Board.mapInfo[0, 1].cellObj!;
        Assert.Equal(Palette.Colorblind.SelectedMark, square.FindChild(SquareLook.SelectedMark)!.Image!.Color);
        // The token colour depends on both the state of the square and the colour beneath it, so a
        // repaint of the background alone would not pass.
        Assert.Equal(Palette.Colorblind.Token((int)CellState.EXPOSED_BY_PLAYER, Palette.Colorblind.Selected), game.CellTextColor(0, 1));

        game.Press("canvasOptions/btnClose");
        Assert.True(game.IsShown("canvasSetting"));
        game.Press("canvasSetting/btnClose");
        // Pressing a square of the selected slot again clears the selection, which must bring back
        // the normal colour of the new palette, not of the one in use when the slot was selected.
        game.Press("cell_0_1");
        Assert.All(selected, p => Assert.Equal(Palette.Colorblind.Normal, game.CellColor(p.row, p.col)));
    }

    [Fact]
    public void SoundOffSilencesEveryClickUntilItIsOnAgain()
    {
        using var game = OnTitle();
        game.Press("btnOptions");
        game.Press("canvasOptions/btnSound");
        Assert.Equal("SOUND OFF", Caption(game, "btnSound"));
        Assert.False(game.Headless.Options.Sound);
        game.Press("canvasOptions/btnPalette");
        game.Press("canvasOptions/btnClose");
        // The one click comes from opening the dialog. The press that turns sound off is already
        // silent, as are the two after it.
        Assert.Equal(["click"], game.Headless.Audio.Played);

        game.Press("btnOptions");
        game.Press("canvasOptions/btnSound");
        Assert.Equal("SOUND ON", Caption(game, "btnSound"));
        // Reopening the dialog was still silent; the second click belongs to the press that turned
        // sound on.
        Assert.Equal(["click", "click"], game.Headless.Audio.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutASoundDeviceTheSoundButtonSaysSoAndKeepsThePlayersChoice(bool chosen)
    {
        using var game = OnTitle();
        game.Headless.Options.Sound = chosen;
        game.Press("btnOptions");
        game.Headless.Audio.NoDevice = true;
        game.Step();
        Assert.Equal("NO SOUND DEVICE", Caption(game, "btnSound"));

        // An odd number of presses: if they toggled the hidden choice, three would leave it
        // reversed, while two would hide the mistake.
        game.Press("canvasOptions/btnSound");
        game.Press("canvasOptions/btnSound");
        game.Press("canvasOptions/btnSound");

        Assert.Equal("NO SOUND DEVICE", Caption(game, "btnSound"));
        Assert.Equal(chosen, game.Headless.Options.Sound);
        game.Headless.Audio.NoDevice = false;
        game.Step();
        Assert.Equal(chosen ? "SOUND ON" : "SOUND OFF", Caption(game, "btnSound"));
    }

    [Fact]
    public void TheFullscreenButtonSwitchesAndNamesTheStateAlsoWhenTheWindowsOwnKeysChangeIt()
    {
        using var game = OnTitle();
        game.Press("btnOptions");
        Assert.Equal("WINDOW", Caption(game, "btnFullscreen"));
        game.Press("canvasOptions/btnFullscreen");
        Assert.True(game.Headless.Options.Fullscreen);
        Assert.Equal("FULLSCREEN", Caption(game, "btnFullscreen"));

        // Writing the option directly plays the part of the window's own keys; no button is
        // pressed, so the caption catches up only in the Step.
        game.Headless.Options.Fullscreen = false;
        game.Step();
        Assert.Equal("WINDOW", Caption(game, "btnFullscreen"));
    }

    [Theory]
    [InlineData("StartScene")]
    [InlineData("GameScene")]
    public void TheGuideShowsAgainWithoutTouchingTheFirstPlayFlagAndClosesBackToTheOptions(string scene)
    {
        using var game = GameHarness.Start(scene: scene);
        if (scene == "GameScene")
        {
            game.Press("btnSetting");
            game.Press("canvasSetting/btnOptions");
        }
        else
        {
            game.Press("btnOptions");
        }

        var saves = game.Store.Saves;
        // The dialog opens with CLOSE focused and the guide button is next above it, so Up and
        // Enter open the guide.
        game.Headless.Key(Key.Up);
        game.Headless.Key(Key.Enter);
        Assert.Equal(Common.ALERT_HOW_TO_PLAY, game.TextOf("canvasGuide/txtContent"));
        Assert.Equal("btnClose", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Enter);

        Assert.False(game.IsShown("canvasGuide"));
        Assert.True(game.IsShown("canvasOptions"));
        Assert.Equal("btnGuide", game.Host.Input.Focused?.Name);
        Assert.Equal(1, game.Store.GetInt(Common.KEY_FIRST_PLAY));
        // The flag was 1 already, so its value alone would not betray a rewrite; the count of
        // saves taken before the guide opened has to stand still as well.
        Assert.Equal(saves, game.Store.Saves);
    }

    [Fact]
    public void TheKeyboardReachesEveryOptionAndEscapeClosesBackToTheButtonThatOpened()
    {
        using var game = GameHarness.Start(level: 1);
        // On the board Escape opens the settings panel; six Tabs from there lead to its options
        // button.
        game.Headless.Key(Key.Escape);
        foreach (var _ in Enumerable.Range(0, 6))
        {
            game.Headless.Key(Key.Tab);
        }

        Assert.Equal("btnOptions", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Enter);
        Assert.Equal("btnClose", game.Host.Input.Focused?.Name);
        Assert.True(game.IsShown("canvasOptions"));

        // From CLOSE at the foot, Up climbs the column of options.
        game.Headless.Key(Key.Up);
        Assert.Equal("btnGuide", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Up);
        game.Headless.Key(Key.Up);
        Assert.Equal("btnSound", game.Host.Input.Focused?.Name);
        game.Headless.Key(Key.Space);
        Assert.False(game.Headless.Options.Sound);

        game.Headless.Key(Key.Escape);
        Assert.False(game.IsShown("canvasOptions"));
        Assert.Equal("btnOptions", game.Host.Input.Focused?.Name);
        Assert.True(game.IsShown("canvasSetting"));
        // Escape closed only the upper dialog. The settings panel is still open, so the board must
        // not take touches yet.
        Assert.False(game.Board.touchAllowed);
    }

    [Fact]
    public void TenThousandTogglesInARowLeaveEachOptionWhereTheLastPressPutIt()
    {
        using var game = OnTitle();
        game.Press("btnOptions");
        for (var i = 0; i < 10_000; i++)
        {
            game.Press(i % 3 == 0 ? "canvasOptions/btnSound" : i % 3 == 1 ? "canvasOptions/btnPalette" : "canvasOptions/btnFullscreen");
        }

        // 3334 sound presses, 3333 palette and 3333 fullscreen presses.
        Assert.True(game.Headless.Options.Sound);
        // Sound had an even number of presses and is back on; fullscreen had an odd number and has
        // left its initial off. For the palette 3333 % 3 = 0, the first entry, where it started.
        Assert.Equal(Palette.All[3333 % 3].Name, game.Headless.Options.Palette);
        Assert.True(game.Headless.Options.Fullscreen);
        Assert.Equal("SOUND ON", Caption(game, "btnSound"));
        // One change for each press, so none was dropped or reported twice.
        Assert.Equal(10_000, game.Headless.Options.Changes);
    }
}
