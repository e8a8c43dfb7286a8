using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The player's options: the palette the board is drawn in (each press takes the next, and the board
/// changes at once), sound on or off (or that the machine has no sound device), fullscreen or a window, and the how-to-play guide again, which
/// leaves the first-play flag alone. Each button names the choice in use; the host carries the
/// choices out and keeps them for the next run. Opened from the title screen and from the board's
/// settings panel, in whose place it shows; CLOSE returns to where it was opened.
/// </summary>
public sealed class OptionsDialog : StackedDialog, IUpdateHandler
{
    public Button? btnPalette;
    public Button? btnSound;
    public Button? btnFullscreen;
    public Button? btnGuide;
    public GameObject? canvasGuide;

    /// <summary>What a palette is called on its button.</summary>
    public static string Caption(Palette palette) => palette.Name switch
    {
        "colorblind" => "COLOUR-BLIND",
        "high-contrast" => "HIGH CONTRAST",
        _ => "CLASSIC",
    };

    protected override void Refresh()
    {
        var (palette, sound, fullscreen) = Captions();
        SetCaption(btnPalette, palette);
        SetCaption(btnSound, sound);
        SetCaption(btnFullscreen, fullscreen);
    }

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        Listen(btnPalette, () => Common.UsePalette(Common.Colors.Next));
        // The sound button clicks after it switches, so turning the sound on is heard and turning it off is
        // not. Without a device it says so and leaves the player's choice for a machine that has one.
        btnSound?.AddListener(() =>
        {
            if (!Host.Audio.NoDevice)
            {
                Host.Options.Sound = !Host.Options.Sound;
            }

            Common.PlayClick();
            Refresh();
        });
        Listen(btnFullscreen, () => Host.Options.Fullscreen = !Host.Options.Fullscreen);
        Listen(btnGuide, () => canvasGuide?.GetComponent<GuideDialog>()?.Open(GameObject));
    }

    private void Listen(Button? button, Action action) => button?.AddListener(() =>
    {
        Common.PlayClick();
        action();
        Refresh();
    });

    /// <summary>Fullscreen can also change by the window's own keys while the dialog is open.</summary>
    double IUpdateHandler.UpdateDue(double now) => GameObject.ActiveInHierarchy && Captions() != Shown() ? now : double.PositiveInfinity;

    void IUpdateHandler.Update() => Refresh();

    private (string Palette, string Sound, string Fullscreen) Captions() =>
        ("PALETTE: " + Caption(Common.Colors), Host.Audio.NoDevice ? "NO SOUND DEVICE" : Host.Options.Sound ? "SOUND ON" : "SOUND OFF", Host.Options.Fullscreen ? "FULLSCREEN" : "WINDOW");

    private (string?, string?, string?) Shown() => (CaptionOf(btnPalette), CaptionOf(btnSound), CaptionOf(btnFullscreen));

    private static string? CaptionOf(Button? button) => button?.GameObject.Label?.Value;

    private static void SetCaption(Button? button, string caption)
    {
        if (button?.GameObject.Label is { } label && label.Value != caption)
        {
            label.Value = caption;
        }
    }

    /// <summary>Builds the hidden options dialog and the guide it opens, on <paramref name="parent"/>,
    /// a root of the interface.</summary>
    public static GameObject Build(SceneKit kit, GameObject parent)
    {
        var (dialog, panel) = kit.Dialog("canvasOptions", parent, 900, 1120);
        var options = dialog.AddComponent<OptionsDialog>();
        kit.Label("txtTitle", panel, Anchor.Centre, 0, -470, 800, 110, 72, SceneKit.Accent, SceneKit.DialogTextOrder).Value = "OPTIONS";
        options.btnPalette = kit.Button("btnPalette", panel, Anchor.Centre, 0, -300, 720, 120, "", SceneKit.DialogOrder);
        options.btnSound = kit.Button("btnSound", panel, Anchor.Centre, 0, -135, 720, 120, "", SceneKit.DialogOrder);
        options.btnFullscreen = kit.Button("btnFullscreen", panel, Anchor.Centre, 0, 30, 720, 120, "", SceneKit.DialogOrder);
        options.btnGuide = kit.Button("btnGuide", panel, Anchor.Centre, 0, 195, 720, 120, "HOW TO PLAY", SceneKit.DialogOrder, SceneKit.Grey);
        options.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 0, 420, 360, 120, "CLOSE", SceneKit.DialogOrder, SceneKit.Grey);
        options.canvasGuide = GuideDialog.Build(kit, parent);
        return dialog;
    }
}

/// <summary>The how-to-play guide, shown again on request; CLOSE returns to the options.</summary>
public sealed class GuideDialog : StackedDialog
{
    public static GameObject Build(SceneKit kit, GameObject parent)
    {
        var (dialog, panel) = kit.Dialog("canvasGuide", parent, Alert.PanelWidth, Alert.PanelHeight);
        var guide = dialog.AddComponent<GuideDialog>();
        kit.Label("txtContent", panel, Anchor.Centre, 0, -80, 840, 420, 54, Color32.White, SceneKit.DialogTextOrder, wrap: true).Value = Common.ALERT_HOW_TO_PLAY;
        guide.btnClose = kit.Button("btnClose", panel, Anchor.Centre, 0, 250, 360, 120, "CLOSE", SceneKit.DialogOrder);
        return dialog;
    }
}

/// <summary>
/// A dialog opened from another one, which it takes the place of: the one it was opened from hides
/// while it shows, so no two panels lie on each other, and shows again when CLOSE closes it.
/// </summary>
public abstract class StackedDialog : Component
{
    public Button? btnClose;

    private GameObject? openedFrom;

    /// <summary>Shows the dialog, up to date, in the place of <paramref name="from"/>, if any.</summary>
    public void Open(GameObject? from)
    {
        openedFrom = from;
        Refresh();
        from?.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>Sets the dialog's texts before it shows.</summary>
    protected virtual void Refresh()
    {
    }

    protected override void OnFirstActive() => btnClose?.AddListener(() =>
    {
        Common.PlayClick();
        GameObject.SetActive(false);
        openedFrom?.SetActive(true);
        openedFrom = null;
    });
}
