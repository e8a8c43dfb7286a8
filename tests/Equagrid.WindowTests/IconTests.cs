/*
 * Checks the game's icon as pixels. Each test builds the icon's scene in a headless host of
 * GameIcon.Side by GameIcon.Side, then has PicturePainter paint it to RGBA bytes, so
 * GameIcon.Build has to run before any painting. One test reads single pixels through At and
 * compares them with colours the game itself defines; the other compares whole pictures byte for
 * byte.
 */
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.WindowTests;

public class IconTests
{
    /// <summary>RGBA at (x, y) of a square picture.</summary>
    private static (int R, int G, int B, int A) At(byte[] rgba, int side, int x, int y)
    {
        // Rows follow one another at four bytes a pixel: at side 32, (16, 16) starts at byte (16 *
        // 32 + 16) * 4 = 2112.
        var i = ((y * side) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_painted_by_the_games_renderer_with_clear_corners_and_clean_edges(int side)
    {
        using var headless = new HeadlessHost(new DirectoryResources(Path.GetTempPath(), "Data/"), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
        GameIcon.Build(headless.Host);

        var rgba = PicturePainter.PaintRgba(headless.Host, side, side);

        Assert.Equal(side * side * 4, rgba.Length);
        Assert.Equal(0, At(rgba, side, 0, 0).A);
        var green = Common.cellHighlightColor;
        Assert.Equal((green.r, green.g, green.b, 255), At(rgba, side, side / 2, side / 2));
        // Along the panel's left edge, half-covered pixels keep the panel's colour rather than darkening.
        var panel = SceneKit.Panel;
        // At side 32 the loop reads x 0 to 7 of row 8, and the solid pixel checked last is x = 4.
        var y = side / 4;
        for (var x = 0; x < side / 4; x++)
        {
            var p = At(rgba, side, x, y);
            // Colour must not be scaled by alpha: a red of 200 at alpha 128 has to stay near 200,
            // not drop to 100.
            if (p.A is > 0 and < 255)
            {
                Assert.InRange(p.R, panel.r - 3, panel.r + 3);
                Assert.InRange(p.B, panel.b - 3, panel.b + 3);
            }
        }

        Assert.Equal((panel.r, panel.g, panel.b, 255), At(rgba, side, side / 8, y));
    }

    [Fact]
    public void The_window_icons_sizes_painted_together_are_those_painted_one_by_one()
    {
        using var headless = new HeadlessHost(new DirectoryResources(Path.GetTempPath(), "Data/"), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
        GameIcon.Build(headless.Host);

        var together = PicturePainter.PaintRgba(headless.Host, DesktopHost.IconSides);

        Assert.Equal(DesktopHost.IconSides.Count, together.Count);
        for (var i = 0; i < together.Count; i++)
        {
            var side = DesktopHost.IconSides[i];
            Assert.Equal(PicturePainter.PaintRgba(headless.Host, side, side), together[i]);
        }
    }
}
