using System.Text.Json;
using Equagrid.Board;

namespace Equagrid.Tests.Shared;

/// <summary>
/// Layout checks on an automation snapshot, shared by the headless and the window tests: what leaves
/// the window, which controls overlap, which texts of a dialog leave its panel. Rectangles are whole
/// window pixels, so a pixel of rounding is allowed at every edge.
/// </summary>
internal static class SnapshotChecks
{
    private const int Rounding = 1;

    /// <summary>The controls of the head-up display on the board's screen.</summary>
    public static readonly string[] HudControls = ["txtLevel", "btnExplain", "btnDelete", "btnHint", "btnSetting", "txtCoins", "imgCoin", "txtCoinGain", "txtExplain"];

    public readonly record struct Box(string Name, int X, int Y, int W, int H)
    {
        public int Right => X + W;

        public int Bottom => Y + H;

        public bool Overlaps(Box other) =>
            X + Rounding < other.Right && other.X + Rounding < Right && Y + Rounding < other.Bottom && other.Y + Rounding < Bottom;

        public bool Inside(Box outer) =>
            X >= outer.X - Rounding && Y >= outer.Y - Rounding && Right <= outer.Right + Rounding && Bottom <= outer.Bottom + Rounding;

        public override string ToString() => $"{Name} ({X}, {Y}, {W} x {H})";
    }

    public static IEnumerable<Box> Boxes(JsonElement snapshot) =>
        snapshot.GetProperty("objects").EnumerateArray().Select(o => new Box(
            o.GetProperty("name").GetString()!,
            o.GetProperty("x").GetInt32(),
            o.GetProperty("y").GetInt32(),
            o.GetProperty("w").GetInt32(),
            o.GetProperty("h").GetInt32()));

    public static Box BoxOf(JsonElement snapshot, string name) =>
        Boxes(snapshot).FirstOrDefault(b => b.Name == name) is { Name: not null } box ? box : throw new InvalidOperationException($"the snapshot does not show {name}");

    /// <summary>The objects that reach outside the window.</summary>
    public static IEnumerable<Box> OutsideTheWindow(JsonElement snapshot)
    {
        var window = snapshot.GetProperty("window");
        var bounds = new Box("window", 0, 0, window.GetProperty("w").GetInt32(), window.GetProperty("h").GetInt32());
        return Boxes(snapshot).Where(b => !b.Inside(bounds));
    }

    /// <summary>The objects of a kind, such as "square" or "chip".</summary>
    public static IEnumerable<Box> OfKind(JsonElement snapshot, string kind) =>
        snapshot.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("kind").GetString() == kind).Select(o => BoxOf(snapshot, o.GetProperty("name").GetString()!));

    /// <summary>How much of the window's width, in percent, the objects shown span from the leftmost to the rightmost.</summary>
    public static double Span(JsonElement snapshot)
    {
        var boxes = Boxes(snapshot).ToList();
        return (boxes.Max(b => b.Right) - boxes.Min(b => b.X)) * 100.0 / snapshot.GetProperty("window").GetProperty("w").GetInt32();
    }

    /// <summary>The square pitch the snapshot shows: a square's width is 94 % of it.</summary>
    public static double SquarePitch(JsonElement snapshot) => OfKind(snapshot, "square").Average(b => b.W) / Common.CELL_R;

    /// <summary>The height of each chip's text as the chip draws it, with the chip's name.</summary>
    public static IEnumerable<(string Chip, float Pixels)> ChipTextHeights(JsonElement snapshot) =>
        snapshot.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("kind").GetString() == "chip")
            .Select(o => (o.GetProperty("name").GetString()!, Templates.ChipTextPixelHeight(o.GetProperty("text").GetString()!, o.GetProperty("w").GetInt32())));

    /// <summary>The names of every square, chip and notice shown, with the head-up display's controls
    /// and any <paramref name="more"/>: what must never overlap on the board's screen.</summary>
    public static string[] BoardParts(JsonElement snapshot, params string[] more) =>
        [.. snapshot.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("kind").GetString() is "square" or "chip" or "notice")
            .Select(o => o.GetProperty("name").GetString()!)
            .Concat(HudControls)
            .Concat(more)];

    /// <summary>Nothing leaves the window, and no square, chip, notice or control of the head-up display overlaps another.</summary>
    public static void AssertClean(JsonElement snapshot)
    {
        Assert.Empty(OutsideTheWindow(snapshot));
        Assert.Empty(Overlapping(snapshot, BoardParts(snapshot)));
    }

    /// <summary>Every pair of the named objects shown that overlap, each as "a / b".</summary>
    public static IEnumerable<string> Overlapping(JsonElement snapshot, params string[] names)
    {
        var shown = Boxes(snapshot).Where(b => names.Contains(b.Name)).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                if (shown[i].Overlaps(shown[j]))
                {
                    yield return $"{shown[i]} / {shown[j]}";
                }
            }
        }
    }

    /// <summary>The texts, buttons and icons of a dialog that are not inside its panel.</summary>
    public static IEnumerable<Box> OutsideThePanel(JsonElement snapshot, string dialog) => OutsideOf(snapshot, dialog, dialog + "/panel");

    /// <summary>The texts, buttons and icons named "container/..." that are not inside the object <paramref name="frame"/>.</summary>
    public static IEnumerable<Box> OutsideOf(JsonElement snapshot, string container, string frame)
    {
        var outer = BoxOf(snapshot, frame);
        var kinds = snapshot.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("name").GetString()!, o => o.GetProperty("kind").GetString());
        return Boxes(snapshot).Where(b => b.Name.StartsWith(container + "/", StringComparison.Ordinal)
            && kinds[b.Name] is "label" or "button" or "icon"
            && !b.Inside(outer));
    }
}
