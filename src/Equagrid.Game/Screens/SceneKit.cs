using System.Numerics;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// Builds the interface's objects on the <see cref="UiCanvas"/>: every root is scaled from canvas units
/// to screen pixels, so sizes are given in canvas units, and every position is given from an anchor,
/// so each part keeps to its edge of the screen whatever its shape. Each object keeps its placement
/// (<see cref="CanvasPlacement"/>), so that a screen that changes puts it in its place again.
/// </summary>
public sealed class SceneKit(GameHost host)
{
    public static readonly Color32 Ink = new(30, 34, 48, 255);
    public static readonly Color32 Panel = new(44, 52, 76, 255);
    public static readonly Color32 Accent = new(250, 190, 60, 255);
    public static readonly Color32 Backdrop = new(8, 10, 18, 190);
    public static readonly Color32 Grey = new(190, 196, 214, 255);

    /// <summary>The interface's smallest text, in canvas units: a 14-pixel font on a landscape screen of
    /// 1280 x 720 and a 12-pixel one at 800 x 600, where the canvas is 1690 units high.</summary>
    public const float SmallTextUnits = 39.6f;

    /// <summary>Sort order of dialogs, above everything else of the board scene's interface.</summary>
    public const int DialogOrder = 100;

    /// <summary>The texts of a dialog, one step above its panel.</summary>
    public const int DialogTextOrder = DialogOrder + 1;

    public GameHost Host { get; } = host;

    private UiCanvas canvas = new(host.Screen);

    /// <summary>The canvas of the screen as it is now.</summary>
    public UiCanvas Canvas => canvas.Screen == Host.Screen ? canvas : canvas = new UiCanvas(Host.Screen);

    /// <summary>A root of the interface, scaled so that its children are measured in canvas units.</summary>
    public GameObject Root(string name)
    {
        var root = Host.CreateObject(name);
        root.Ui = true;
        root.AddComponent<CanvasPlacement>().ScalesToCanvas = true;
        root.Scale = Canvas.Scale;
        return root;
    }

    /// <summary>The world position of a canvas point, under the game's camera of 100 pixels per unit.</summary>
    public Vector2 World(Vector2 canvasPoint) => Canvas.World(canvasPoint);

    public GameObject Placed(string name, GameObject parent, Anchor anchor, float x, float y)
    {
        var o = Host.CreateObject(name, parent);
        o.AddComponent<CanvasPlacement>();
        Place(o, anchor, x, y);
        return o;
    }

    /// <summary>Moves an object, and its children with it, to a canvas point given from an anchor, and
    /// keeps that as its place.</summary>
    public void Place(GameObject o, Anchor anchor, float x, float y)
    {
        var placement = o.GetComponent<CanvasPlacement>() ?? o.AddComponent<CanvasPlacement>();
        placement.Positioned = true;
        (placement.Anchor, placement.X, placement.Y) = (anchor, x, y);
        placement.Apply(Canvas);
    }

    /// <summary>Moves an object, and its children with it, to a canvas point for now: whoever moves it
    /// there lays it out again when the screen changes.</summary>
    public void Place(GameObject o, Vector2 canvasPoint) => o.WorldPosition = World(canvasPoint);

    /// <summary>Makes an object's image span the canvas's width, and its height too when
    /// <paramref name="height"/>, now and whenever the screen changes.</summary>
    public void Fill(GameObject o, bool height = true)
    {
        var placement = o.GetComponent<CanvasPlacement>() ?? o.AddComponent<CanvasPlacement>();
        placement.FillsWidth = true;
        placement.FillsHeight = height;
        placement.Apply(Canvas);
    }

    public Image AddImage(GameObject o, float w, float h, Color32 color, int order = 0, ImageShape shape = ImageShape.Rounded, float radius = 24)
    {
        var image = o.AddComponent<Image>();
        image.PixelWidth = w;
        image.PixelHeight = h;
        image.Color = color;
        image.SortOrder = order;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    public static Text AddText(GameObject o, string value, float w, float h, float px, Color32 color, int order = 1, bool wrap = false)
    {
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.BoxWidth = w;
        text.BoxHeight = h;
        text.PixelHeight = px;
        text.Color = color;
        text.SortOrder = order;
        text.Wrap = wrap;
        return text;
    }

    /// <summary>A text label of the interface, named by its field; its text shrinks to stay in its box.</summary>
    public Text Label(string name, GameObject parent, Anchor anchor, float x, float y, float w, float h, float px, Color32 color, int order = 1, bool wrap = false)
    {
        var o = Placed(name, parent, anchor, x, y);
        o.Kind = "label";
        return AddText(o, "", w, h, px, color, order, wrap);
    }

    /// <summary>A button of the interface with a caption, named by its field.</summary>
    public Button Button(string name, GameObject parent, Anchor anchor, float x, float y, float w, float h, string caption, int order = 0, Color32? color = null)
    {
        var o = Placed(name, parent, anchor, x, y);
        o.Kind = "button";
        AddImage(o, w, h, color ?? Accent, order);
        AddText(Host.CreateObject("caption", o), caption, 0, 0, 0, Ink, order + 1);
        var button = o.AddComponent<Button>();
        Resize(button, w, h);
        return button;
    }

    /// <summary>Alpha of a button's picture and caption while it cannot be pressed.</summary>
    private const byte DisabledImageAlpha = 70;
    private const byte DisabledCaptionAlpha = 150;

    /// <summary>Lets a button be pressed or not: one that cannot is drawn faded, takes no click and
    /// shows no hover.</summary>
    public static void Enable(Button? button, bool enabled)
    {
        if (button is null || button.Interactable == enabled)
        {
            return;
        }

        button.Interactable = enabled;
        var o = button.GameObject;
        if (o.Image is { } image)
        {
            image.Color = image.Color.WithAlpha(enabled ? (byte)255 : DisabledImageAlpha);
        }

        if (o.Label is { } caption)
        {
            caption.Color = caption.Color.WithAlpha(enabled ? (byte)255 : DisabledCaptionAlpha);
        }
    }

    /// <summary>Gives a button a new size, its caption in proportion.</summary>
    public static void Resize(Button button, float w, float h)
    {
        var o = button.GameObject;
        o.Image!.PixelWidth = w;
        o.Image.PixelHeight = h;
        var caption = o.Label!;
        caption.BoxWidth = w * 0.9f;
        caption.BoxHeight = h * 0.7f;
        caption.PixelHeight = CaptionUnits(h);
    }

    /// <summary>The height of a caption on a button <paramref name="buttonHeight"/> high, in canvas units.</summary>
    public static float CaptionUnits(float buttonHeight) => Math.Min(44, buttonHeight * 0.45f);

    /// <summary>A round coin, as the balance and the rewards show it.</summary>
    public Image Coin(string name, GameObject parent, Anchor anchor, float x, float y, float diameter, int order)
    {
        var coin = Placed(name, parent, anchor, x, y);
        coin.Kind = "icon";
        var image = AddImage(coin, diameter, diameter, new Color32(214, 150, 30, 255), order, ImageShape.Rounded, diameter / 2);
        image.RaycastTarget = false;
        var face = Host.CreateObject("face", coin);
        AddImage(face, diameter * 0.72f, diameter * 0.72f, Accent, order, ImageShape.Rounded, diameter * 0.36f).RaycastTarget = false;
        return image;
    }

    /// <summary>Lays out a coin and a text side by side on one line at canvas height <paramref name="y"/>: the
    /// pair's right edge at canvas x <paramref name="x"/>, or its centre there when <paramref name="centred"/>.
    /// Returns the canvas x of the coin's left edge.</summary>
    public float CoinBeforeText(Image coin, Text text, float x, float y, bool centred)
    {
        var textWidth = TextMetrics.Extent(text.Value, new RectF(0, 0, text.BoxWidth, text.BoxHeight), text.PixelHeight, text.Wrap).w;
        var right = centred ? x + ((coin.PixelWidth + CoinGap + textWidth) / 2) : x;
        Place(text.GameObject, new Vector2(right - (textWidth / 2), y));
        var coinLeft = right - textWidth - CoinGap - coin.PixelWidth;
        Place(coin.GameObject, new Vector2(coinLeft + (coin.PixelWidth / 2), y));
        return coinLeft;
    }

    /// <summary>Canvas units between a coin and its amount.</summary>
    public const float CoinGap = 12;

    /// <summary>
    /// A hidden dialog at the centre of the canvas: a backdrop over the whole screen, whatever its
    /// shape, that catches every press, and a panel on it, listed as "dialog/panel". Positions inside
    /// the panel are given from the centre.
    /// </summary>
    public (GameObject Dialog, GameObject Panel) Dialog(string name, GameObject parent, float panelW, float panelH)
    {
        var dialog = Placed(name, parent, Anchor.Centre, 0, 0);
        dialog.Kind = "dialog";
        AddImage(dialog, Canvas.Width, Canvas.Height, Backdrop, DialogOrder, ImageShape.Rectangle);
        Fill(dialog);
        dialog.AddComponent<DialogBackdrop>().Build(this);
        var panel = Placed("panel", dialog, Anchor.Centre, 0, 0);
        panel.Kind = "panel";
        AddImage(panel, panelW, panelH, Panel, DialogOrder, ImageShape.Rounded, 40);
        dialog.SetActive(false);
        return (dialog, panel);
    }
}
