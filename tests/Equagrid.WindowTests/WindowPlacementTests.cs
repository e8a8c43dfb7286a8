using System.Globalization;
using System.Text.Json;
using Equagrid.Tests.Shared;

namespace Equagrid.WindowTests;

/// <summary>Where the window opens and at what size, under openbox on displays of the sizes desktops
/// have: centred on its display and inside it, at three quarters of the display at a first start,
/// where it was left while that still lies on a display.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>The most a window manager's frame (openbox's title bar and borders) moves the window's inside.</summary>
    private const int Frame = 32;

    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameWindow Start(PrivateDisplay? display, string? remembered, params string[] args)
    {
        var run = Path.Combine(folder, (++starts).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(run);
        var prefs = Path.Combine(run, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\n");
        if (remembered is not null)
        {
            File.WriteAllText(prefs + ".window", remembered);
        }

        return GameWindow.Start(display, Path.Combine(run, "ui.json"), ["--prefs", prefs, "--ads", "none", "--seed", "1", "--scene", "GameScene", .. args]);
    }

    private static JsonElement Board(GameWindow game) =>
        game.WaitForSnapshot(s => GameWindow.Shows(s, "btnSetting") && GameWindow.Shows(s, "equa_0")
            && (s.GetProperty("window").GetProperty("w").GetInt32(), s.GetProperty("window").GetProperty("h").GetInt32()) == (game.Geometry().Width, game.Geometry().Height), "the board at the window's size");

    /// <summary>The window's inside lies on the display, a window manager's frame around it too, and
    /// every object of the board on both; it stands in the display's middle but for the frame's title
    /// bar and borders.</summary>
    private static void AssertCentredInside(GameWindow game, PrivateDisplay? display)
    {
        var board = Board(game);
        var (width, height) = game.DisplaySize();
        var (x, y, w, h) = game.Geometry();
        Assert.InRange(x, 0, width - w);
        Assert.InRange(y, display is null ? 0 : Frame / 2, height - h);
        Assert.InRange(x - ((width - w) / 2), -Frame, Frame);
        Assert.InRange(y - ((height - h) / 2), -Frame, Frame);
        Assert.Empty(SnapshotChecks.OutsideTheWindow(board));
    }

    /// <summary>Without a window manager nothing moves a window the game misplaces: one given a size
    /// opens centred on the display, and one larger than it fitted to it.</summary>
    [WindowFact]
    public void A_window_given_its_size_opens_centred_on_a_display_without_a_window_manager()
    {
        using (var given = Start(null, null, "--window", "1280x720"))
        {
            AssertCentredInside(given, null);
        }

        using var large = Start(null, null, "--window", "16000x16000");
        AssertCentredInside(large, null);
        Assert.Equal(large.DisplaySize(), (large.Geometry().Width, large.Geometry().Height));
    }

    [WindowManagerFact]
    public void A_window_opens_centred_on_a_1920x1200_display_with_every_button_on_it()
    {
        using var display = PrivateDisplay.Start(1920, 1200);
        using (var given = Start(display, null, "--window", "1920x1080"))
        {
            AssertCentredInside(given, display);
            Assert.InRange(given.Geometry().Width, 1900, 1920);
        }

        using var large = Start(display, "width=3000\nheight=2000\nx=0\ny=0\n");
        AssertCentredInside(large, display);
    }

    /// <summary>A first start, with no window remembered and no --window, opens at three quarters of the
    /// display each way, in its shape: landscape with the desktop layout, portrait with the phone's.</summary>
    [WindowManagerFact]
    public void A_first_start_opens_at_three_quarters_of_a_landscape_or_a_portrait_display_in_its_shape()
    {
        foreach (var (width, height) in new[] { (1920, 1080), (1080, 1920) })
        {
            using var display = PrivateDisplay.Start(width, height);
            using var game = Start(display, null);
            AssertCentredInside(game, display);
            Assert.Equal((width * 3 / 4, height * 3 / 4), (game.Geometry().Width, game.Geometry().Height));
            var board = game.LastSnapshot();
            var (chip, square) = (SnapshotChecks.BoxOf(board, "equa_0"), SnapshotChecks.OfKind(board, "square").First());
            Assert.True(width > height ? chip.X > square.Right : chip.Bottom < square.Y, $"on {width}x{height} the chips stand {(width > height ? "beside" : "above")} the board");
        }
    }

    [WindowManagerFact]
    public void A_remembered_place_is_kept_while_it_lies_on_the_display_and_one_off_it_opens_centred()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        using (var kept = Start(display, "width=800\nheight=600\nx=100\ny=80\n"))
        {
            Board(kept);
            var (x, y, w, h) = kept.Geometry();
            Assert.Equal((800, 600), (w, h));
            Assert.InRange(x - 100, 0, Frame);
            Assert.InRange(y - 80, 0, Frame);
        }

        using var away = Start(display, "width=800\nheight=600\nx=5000\ny=80\n");
        AssertCentredInside(away, display);
    }
}
