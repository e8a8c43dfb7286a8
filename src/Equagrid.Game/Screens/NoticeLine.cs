using System.Collections;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// A short line that tells the player something, such as "NO VIDEO AVAILABLE, TRY LATER": a text on a
/// dark strip near the foot of the screen, above the dialogs and below the advertisements, shown for
/// <see cref="ShowSeconds"/>; a new line replaces the one on screen. One for the whole run, whatever
/// scene is loaded. In a landscape window, whose board reaches down to the foot, it stands in the middle
/// of the head-up display's first row instead, clear of the level label and of the buttons.
/// </summary>
public sealed class NoticeLine : Singleton<NoticeLine>, IScreenHandler
{
    public const float ShowSeconds = 2.5f;

    /// <summary>Above the dialogs of every scene, below the advertisements.</summary>
    public const int Order = 150;

    /// <summary>Canvas y of the strip's centre, from the foot of the screen: below every dialog's panel.</summary>
    private const float FromFoot = 280;
    private const float Height = 84;
    private const float Padding = 40;

    public GameObject? strip;
    public Text? txtNotice;
    public SceneKit? kit;
    private int shown;

    protected override bool SurvivesSceneLoads => true;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>, <see cref="ShowSeconds"/> unless it says for how long it holds.</summary>
    public void Show(string text, float seconds = ShowSeconds)
    {
        if (strip?.Image is not { } image || txtNotice is null)
        {
            return;
        }

        txtNotice.Value = text;
        Fit();
        strip.SetActive(true);
        StartRoutine(HideLater(++shown, seconds));
    }

    /// <summary>Takes the line off the screen before its time is up.</summary>
    public void Hide()
    {
        shown++;
        strip?.SetActive(false);
    }

    /// <summary>Places the strip for the screen's shape and sizes it to its text.</summary>
    private void Fit()
    {
        if (strip?.Image is not { } image || txtNotice is null || kit is null)
        {
            return;
        }

        var desktop = Board.BoardPlan.ShapeOf(Host.Screen) == Board.BoardShape.Desktop;
        var widest = desktop
            ? kit.Canvas.Width - (2 * (Math.Max(HudLayout.Side + HudLayout.MaxLabelWidth, HudLayout.ButtonsReach(HudLayout.DesktopButtons)) + HudLayout.LabelGap))
            : kit.Canvas.Width - (2 * DialogPlacement.Margin);
        if (desktop)
        {
            kit.Place(strip, Anchor.Top, 0, HudLayout.RowY);
        }
        else
        {
            kit.Place(strip, Anchor.Bottom, 0, -FromFoot);
        }

        image.PixelWidth = Math.Max(Padding * 2, Math.Min(widest, TextMetrics.Width(txtNotice.Value, txtNotice.PixelHeight) + (2 * Padding)));
        txtNotice.BoxWidth = image.PixelWidth - Padding;
    }

    void IScreenHandler.OnScreenChanged() => Fit();

    private IEnumerator HideLater(int notice, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (notice == shown)
        {
            strip?.SetActive(false);
        }
    }

    public static void Build(GameHost host)
    {
        var kit = new SceneKit(host);
        var root = kit.Root("NoticeLine");
        host.KeepAcrossScenes(root);
        var notice = root.AddComponent<NoticeLine>();
        var strip = kit.Placed("notice", root, Anchor.Bottom, 0, -FromFoot);
        strip.Kind = "notice";
        kit.AddImage(strip, 1, Height, new Color32(20, 24, 36, 235), Order, ImageShape.Rounded, Height / 2).RaycastTarget = false;
        notice.txtNotice = SceneKit.AddText(kit.Host.CreateObject("text", strip), "", 1, Height * 0.7f, 44, SceneKit.Accent, Order + 1);
        notice.kit = kit;
        notice.strip = strip;
        strip.SetActive(false);
    }
}
