using System.Collections;
using System.Numerics;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// What the board shows beside its rules, on the game's clock and never in their way: a placed chip's
/// text travels to its slot, the squares of a slot the board fills by itself light up in turn, a
/// refused chip shakes, and the finished board lights up square by square while the level's end
/// waits. It draws with objects of its own, which the automation snapshot does not list, and leaves
/// the board as it found it: squares keep their tokens and colours throughout, a shaken chip comes
/// back to its place, and the travelling text and the lights are gone when their time is up.
/// </summary>
public sealed class BoardFeedback : Component, IUpdateHandler
{
    public const float TravelSeconds = 0.25f;
    public const float ShakeSeconds = 0.3f;

    /// <summary>How far a refused chip moves, in canvas units; the alert's backdrop leaves it undimmed as far.</summary>
    public const float ShakeReach = 14;

    private const float LightStagger = 0.07f;
    private const float LightRise = 0.12f;
    private const float LightFall = 0.33f;
    private const byte LightPeak = 150;

    /// <summary>The texts and lights draw above the squares and chips of the board.</summary>
    private const int TravelOrder = Common.Z_ORDER + 20;

    private readonly Dictionary<GameObject, Light> lights = [];
    private readonly List<LightWave> waves = [];
    private readonly Dictionary<GameObject, (Vector2 Home, int Shake)> shaking = [];
    private int shakes;

    /// <summary>A copy of the chip travels from the chip to the middle of the slot and fades there.</summary>
    public void Travel(GameObject chip, IReadOnlyList<GameObject> squares)
    {
        if (chip.Label is not { } label || chip.Image is not { } image || squares.Count == 0)
        {
            return;
        }

        var copy = Host.CreateObject("travel");
        copy.WorldPosition = chip.WorldPosition;
        copy.Scale = chip.WorldScale;
        var card = copy.AddComponent<Image>();
        card.PixelWidth = image.PixelWidth;
        card.PixelHeight = image.PixelHeight;
        card.CornerRadius = image.CornerRadius;
        card.SortOrder = TravelOrder;
        var text = Host.CreateObject("text", copy).AddComponent<Text>();
        text.Value = label.Value;
        text.BoxWidth = label.BoxWidth;
        text.BoxHeight = label.BoxHeight;
        text.PixelHeight = label.PixelHeight;
        text.SortOrder = TravelOrder + 1;
        StartRoutine(Travelling(copy, card, text, chip, squares[0], squares[^1]));
    }

    /// <summary>The copy flies from the chip to the middle of the slot between its first and last
    /// squares, both where they stand in each frame, so a board laid out again meanwhile still sees it
    /// land in its slot.</summary>
    private IEnumerator Travelling(GameObject copy, Image card, Text text, GameObject chip, GameObject first, GameObject last)
    {
        var start = Host.Time;
        while (true)
        {
            var t = (float)Math.Min(1, (Host.Time - start) / TravelSeconds);
            var eased = 1 - ((1 - t) * (1 - t) * (1 - t));
            copy.WorldPosition = Vector2.Lerp(chip.WorldPosition, (first.WorldPosition + last.WorldPosition) / 2, eased);
            copy.Scale = chip.WorldScale * (1 - (0.35f * eased));
            var alpha = (byte)(255 * Math.Clamp((1 - t) / 0.4f, 0, 1));
            card.Color = Common.strBgHighLightColor.WithAlpha(alpha);
            text.Color = Common.strHighLightColor.WithAlpha(alpha);
            if (t >= 1)
            {
                break;
            }

            yield return null;
        }

        copy.Destroy();
    }

    /// <summary>The squares light up one after the other and fade again.</summary>
    public void LightUp(IEnumerable<GameObject> squares)
    {
        var lit = LightsOf(squares);
        waves.Add(new LightWave(lit, Host.Time, LightStagger, ((lit.Length - 1) * LightStagger) + LightRise + LightFall, Hold: false));
    }

    /// <summary>The whole board lights up square by square and stays lit for <paramref name="seconds"/>.</summary>
    public void Celebrate(IEnumerable<GameObject> squares, float seconds)
    {
        var lit = LightsOf(squares);
        var stagger = Math.Min(LightStagger, seconds * 0.4f / Math.Max(1, lit.Length));
        waves.Add(new LightWave(lit, Host.Time, stagger, seconds, Hold: true));
    }

    /// <summary>The chip shakes from side to side and comes back to its place; a chip shaken again
    /// meanwhile starts over from the same place.</summary>
    public void Shake(GameObject? chip)
    {
        if (chip is null)
        {
            return;
        }

        var rest = shaking.TryGetValue(chip, out var running) ? running.Home : chip.LocalPosition;
        shaking[chip] = (rest, ++shakes);
        StartRoutine(Shaking(chip, shakes));
    }

    /// <summary>Moves a shaking chip's place, where it comes back to, as a layout that moves the chip
    /// does; false when the chip is not shaking.</summary>
    public bool Rehome(GameObject chip, Vector2 home)
    {
        if (!shaking.TryGetValue(chip, out var running))
        {
            return false;
        }

        shaking[chip] = (home, running.Shake);
        chip.LocalPosition = home;
        return true;
    }

    private IEnumerator Shaking(GameObject chip, int shake)
    {
        var start = Host.Time;
        while (shaking.TryGetValue(chip, out var current) && current.Shake == shake)
        {
            var t = (float)((Host.Time - start) / ShakeSeconds);
            if (t >= 1)
            {
                chip.LocalPosition = current.Home;
                shaking.Remove(chip);
                yield break;
            }

            var reach = ShakeReach * UiCanvas.ScaleFor(Host.Screen) / GameHost.PixelsPerUnit;
            chip.LocalPosition = current.Home + new Vector2(reach * MathF.Sin(t * 6 * MathF.PI) * (1 - t), 0);
            yield return null;
        }
    }

    private Light[] LightsOf(IEnumerable<GameObject> squares)
    {
        var lit = new List<Light>();
        foreach (var square in squares)
        {
            if (square.Image is not { } image)
            {
                continue;
            }

            if (!lights.TryGetValue(square, out var light))
            {
                var glow = Host.CreateObject("light", square).AddComponent<Image>();
                glow.PixelWidth = image.PixelWidth;
                glow.PixelHeight = image.PixelHeight;
                glow.CornerRadius = image.CornerRadius;
                glow.SortOrder = image.SortOrder;
                glow.Color = Color32.Clear;
                light = new Light(glow);
                lights[square] = light;
            }

            lit.Add(light);
        }

        return [.. lit];
    }

    /// <summary>Each light shows the brightest of the waves that pass over it; when the last wave has
    /// gone, every light is dark again.</summary>
    /// <summary>Frames are needed only while a wave of lights runs.</summary>
    double IUpdateHandler.UpdateDue(double now) => waves.Count > 0 ? now : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (waves.Count == 0)
        {
            return;
        }

        foreach (var light in lights.Values)
        {
            light.Level = 0;
        }

        var now = Host.Time;
        for (var w = waves.Count - 1; w >= 0; w--)
        {
            var wave = waves[w];
            var elapsed = (float)(now - wave.Start);
            if (elapsed >= wave.Seconds)
            {
                waves.RemoveAt(w);
                continue;
            }

            for (var i = 0; i < wave.Lights.Length; i++)
            {
                var light = wave.Lights[i];
                light.Level = Math.Max(light.Level, Glow(elapsed - (i * wave.Stagger), wave.Hold));
            }
        }

        foreach (var light in lights.Values)
        {
            light.Image.Color = SceneKit.Accent.WithAlpha(light.Level);
        }
    }

    /// <summary>A light's brightness <paramref name="t"/> seconds after its turn came: it rises, then
    /// fades, or holds while its wave lasts.</summary>
    private static byte Glow(float t, bool hold)
    {
        if (t <= 0)
        {
            return 0;
        }

        if (t < LightRise)
        {
            return (byte)(LightPeak * t / LightRise);
        }

        var fading = hold ? 0 : (t - LightRise) / LightFall;
        return (byte)(LightPeak * Math.Clamp(1 - fading, 0, 1));
    }

    /// <summary>A square's light, and the brightness the waves give it this frame.</summary>
    private sealed class Light(Image image)
    {
        public Image Image { get; } = image;

        public byte Level { get; set; }
    }

    private sealed record LightWave(Light[] Lights, double Start, float Stagger, float Seconds, bool Hold);
}
