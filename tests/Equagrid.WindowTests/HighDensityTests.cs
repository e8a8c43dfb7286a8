using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using Equagrid.Tests;

namespace Equagrid.WindowTests;

/// <summary>
/// The window on a screen of two pixels a point, under a Wayland compositor of the test's own: it
/// draws every pixel the screen has, as a window of that many pixels at one pixel a point draws them,
/// and a click lands where the player points. The automation snapshot gives rectangles in the
/// window's points, where a pointer clicks. Each test starts the X display it needs, with room for
/// a window of 1080 x 1920 pixels, whatever the size of the tests' own.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class HighDensityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-density-").FullName;

    private string Prefs()
    {
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        return prefs;
    }

    /// <summary>The board's last frame as a PNG, the window started as <paramref name="start"/> says.</summary>
    private string Screenshot(ProcessStartInfo start, string name, string window)
    {
        var shot = Path.Combine(folder, name + ".png");
        using var game = GameWindow.Start(
            start,
            Path.Combine(folder, name + ".json"),
            "--window", window, "--prefs", Prefs(), "--data", GameHarness.FixtureData,
            "--scene", "GameScene", "--ads", "none", "--seed", "1", "--frames", "40", "--screenshot", shot);
        Assert.Equal(0, game.WaitForExit());
        var snapshot = game.LastSnapshot().GetProperty("window");
        Assert.Equal(window, $"{snapshot.GetProperty("w").GetInt32()}x{snapshot.GetProperty("h").GetInt32()}");
        Assert.All(game.LastSnapshot().GetProperty("objects").EnumerateArray(), o => Assert.True(
            o.GetProperty("x").GetInt32() >= 0 && o.GetProperty("x").GetInt32() + o.GetProperty("w").GetInt32() <= snapshot.GetProperty("w").GetInt32(),
            $"{o.GetProperty("name").GetString()} lies outside the window's points"));
        return shot;
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var header = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    [WaylandFact]
    public void A_540x960_window_at_scale_2_draws_1080x1920_pixels_the_same_as_a_1080x1920_window_at_scale_1()
    {
        using var compositor = WaylandCompositor.Start(folder, null, "--backend=headless-backend.so", "--width=1280", "--height=2048");
        var start = GameWindow.ProgramStart();
        compositor.Use(start);
        var dense = Screenshot(start, "scale2", "540x960");
        Assert.Equal((1080, 1920), PngSize(dense));

        // On an X display of one pixel a point, with room for the window, the same pixels: the glyphs
        // and pictures are made at the screen's own density, not drawn at half of it and stretched.
        using var display = PrivateDisplay.Start(1280, 2048, withManager: false);
        Xdotool(display, "mousemove", "1279", "2047");
        var plainStart = GameWindow.ProgramStart();
        display.Use(plainStart);
        var plain = Screenshot(plainStart, "scale1", "1080x1920");
        Assert.Equal(File.ReadAllBytes(plain), File.ReadAllBytes(dense));
    }

    [WaylandFact]
    public void A_click_at_scale_2_lands_on_what_is_under_the_pointer()
    {
        // The compositor's output, 540 x 960 points of two pixels each, is a window of an X display of
        // the test's own; its kiosk shell gives the game the whole output.
        using var display = PrivateDisplay.Start(1280, 2048, withManager: false);
        using var compositor = WaylandCompositor.Start(folder, display, "--backend=x11-backend.so", "--width=540", "--height=960", "--shell=kiosk-shell.so");
        var output = Xdotool(display, "search", "--sync", "--class", "Weston Compositor").Split('\n')[0];
        var start = GameWindow.ProgramStart();
        compositor.Use(start);
        using var game = GameWindow.Start(start, Path.Combine(folder, "ui.json"), "--prefs", Prefs(), "--scene", "StartScene", "--seed", "1");

        foreach (var (button, scene) in new[] { ("btnStart", "LevelScene"), ("btnBack", "StartScene") })
        {
            // The kiosk shell has given the window the output once it is fullscreen.
            var snapshot = game.WaitForSnapshot(s => GameWindow.Shows(s, button) && s.GetProperty("window").GetProperty("fullscreen").GetBoolean(), button + " in the whole output");
            Assert.Equal(540, snapshot.GetProperty("window").GetProperty("w").GetInt32());
            var target = GameWindow.Object(snapshot, button);
            int x = target.GetProperty("x").GetInt32() + (target.GetProperty("w").GetInt32() / 2);
            int y = target.GetProperty("y").GetInt32() + (target.GetProperty("h").GetInt32() / 2);
            string[] at = ["mousemove", "--window", output, (2 * x).ToString(System.Globalization.CultureInfo.InvariantCulture), (2 * y).ToString(System.Globalization.CultureInfo.InvariantCulture)];
            Xdotool(display, at);
            game.WaitForSnapshot(s => GameWindow.Object(s, button) is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty("hover", out _), $"the pointer over {button}");
            Xdotool(display, [.. at, "click", "1"]);
            game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == scene, $"the {scene} after a click on {button}");
        }
    }

    private static string Xdotool(PrivateDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        display.Use(start);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output.Trim();
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
