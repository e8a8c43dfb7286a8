using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Every text of every screen and dialog is drawn at a size a laptop's screen shows readably:
/// in a window of 1280 x 720 and more at a 14-pixel font or larger (capitals 10 pixels high), at
/// 800 x 600 at 12 pixels; and the head-up display's texts are never smaller than the chips'.</summary>
public sealed class TextSizeTests
{
    /// <summary>The font's size (its em) of a glyph height (ascent plus descent): DejaVu Sans Bold's
    /// em is 2048 units of its 1901 + 483.</summary>
    private const float EmPerGlyphHeight = 2048f / (1901 + 483);

    /// <summary>The font's size at which a text is drawn, in pixels: its glyph height as its box fits it.</summary>
    private static float FontPx(Text text) =>
        TextMetrics.Fit(text.Value, text.BoxWidth, text.BoxHeight, text.PixelHeight, text.Wrap, [], out _) * text.ScreenScale * EmPerGlyphHeight;

    /// <summary>Every text that shows, but the squares', whose digits follow the squares' size.</summary>
    private static List<(string Name, float Px)> Texts(GameHarness game)
    {
        var found = new List<(string, float)>();
        void Walk(GameObject o, string path)
        {
            if (!o.ActiveInHierarchy || o.Kind == "square")
            {
                return;
            }

            if (o.GetComponent<Text>() is { Value.Length: > 0 } text && text.Color.a > 0)
            {
                found.Add((path, FontPx(text)));
            }

            foreach (var child in o.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }

        foreach (var root in game.Host.Roots)
        {
            Walk(root, root.Name);
        }

        return found;
    }

    public static TheoryData<int, int, float> Windows => new()
    {
        { 800, 600, 12 },
        { 1280, 720, 14 },
        { 1366, 768, 14 },
        { 1920, 1080, 14 },
        { 2560, 1440, 14 },
    };

    /// <summary>The screens and dialogs, each reached from a scene by presses.</summary>
    private static readonly (string Scene, string[] Presses)[] Screens =
    [
        ("StartScene", []),
        ("StartScene", ["btnOptions"]),
        ("StartScene", ["btnOptions", "canvasOptions/btnGuide"]),
        ("LevelScene", []),
        ("LevelScene", ["btnStats"]),
        ("LevelScene", ["btnEndless"]),
        ("LevelScene", ["btnLevelId"]),
        ("GameScene", []),
        ("GameScene", ["equa_0"]),
        ("GameScene", ["btnHint"]),
        ("GameScene", ["btnExplain", "canvasRequest/btnAgree"]),
        ("GameScene", ["btnSetting"]),
        ("GameScene", ["btnSetting", "canvasSetting/btnOptions"]),
        ("GameScene", ["btnSetting", "canvasSetting/btnStats"]),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryTextIsAtLeastTheSmallestReadableFontOfTheWindowsSize(int width, int height, float smallest)
    {
        var small = new List<string>();
        foreach (var (scene, presses) in Screens)
        {
            using var game = Start(width, height, scene);
            foreach (var press in presses)
            {
                game.Press(press);
            }

            small.AddRange(Texts(game).Where(t => t.Px < smallest).Select(t => $"{scene} {string.Join(" ", presses)}: {t.Name} at {t.Px:F1} px"));
        }

        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheHeadUpDisplaysTextsAreNeverSmallerThanTheChips(int width, int height, float smallest)
    {
        using var game = Start(width, height, "GameScene");
        var texts = Texts(game);
        var hud = texts.Where(t => t.Name.StartsWith("GameFace/", StringComparison.Ordinal) && !t.Name.Contains("/canvas", StringComparison.Ordinal)).ToList();
        var chips = texts.Where(t => t.Name.StartsWith("equa_", StringComparison.Ordinal)).ToList();

        Assert.Contains(hud, t => t.Name == "GameFace/txtLevelId");
        Assert.Equal(game.Board.equaLst.Count, chips.Count);
        Assert.True(hud.Min(t => t.Px) >= chips.Max(t => t.Px) - 0.01f, $"the HUD's smallest text is {hud.Min(t => t.Px):F1} px, a chip's {chips.Max(t => t.Px):F1} px");
        Assert.True(chips.Min(t => t.Px) >= smallest);
    }

    /// <summary>The game in a window; the board on a generated level, whose ID shows under the level
    /// label, once it is made the frame after the first.</summary>
    private static GameHarness Start(int width, int height, string scene)
    {
        Assert.True(LevelId.TryParse(LevelId.Example, out var id, out _));
        var options = GameHarness.NoAds with { OpenLevelId = scene == "GameScene" ? id : null };
        var game = GameHarness.Start(coins: 1000, scene: scene, data: GameHarness.ShippedLevels, options: options, width: width, height: height, window: true);
        game.Step();
        return game;
    }
}
