using System.Numerics;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// Builds scene objects from screen measures: positions are given in screen pixels from the top-left
/// corner, as a designer measures them, and converted at the game's 100 pixels per world unit.
/// </summary>
public sealed class SceneKit(GameHost host)
{
    public static readonly Color32 Ink = new(30, 34, 48, 255);
    public static readonly Color32 Panel = new(44, 52, 76, 255);
    public static readonly Color32 Accent = new(250, 190, 60, 255);
    public static readonly Color32 Backdrop = new(8, 10, 18, 190);

    /// <summary>Sort order of dialogs, above everything else of the interface.</summary>
    public const int DialogOrder = 100;

    public GameHost Host { get; } = host;

    public Vector2 World(float x, float yFromTop) =>
        new((x - (Host.Screen.Width / 2f)) / GameHost.PixelsPerUnit, ((Host.Screen.Height / 2f) - yFromTop) / GameHost.PixelsPerUnit);

    public GameObject Object(string name, GameObject? parent, float x, float yFromTop)
    {
        var o = Host.CreateObject(name, parent);
        o.WorldPosition = World(x, yFromTop);
        return o;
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

    public Text AddText(GameObject o, string value, float w, float h, float px, Color32 color, int order = 1, bool wrap = false)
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

    /// <summary>A text label of the interface, named by its field.</summary>
    public Text Label(string name, GameObject parent, float x, float yFromTop, float w, float h, float px, Color32 color, int order = 1, bool wrap = false)
    {
        var o = Object(name, parent, x, yFromTop);
        o.Ui = true;
        o.Kind = "label";
        return AddText(o, "", w, h, px, color, order, wrap);
    }

    /// <summary>A button of the interface with a caption, named by its field.</summary>
    public Button Button(string name, GameObject parent, float x, float yFromTop, float w, float h, string caption, int order = 0, Color32? color = null)
    {
        var o = Object(name, parent, x, yFromTop);
        o.Ui = true;
        o.Kind = "button";
        AddImage(o, w, h, color ?? Accent, order);
        var captionObject = Host.CreateObject("caption", o);
        AddText(captionObject, caption, w * 0.9f, h * 0.7f, Math.Min(44, h * 0.45f), Ink, order + 1);
        return o.AddComponent<Button>();
    }

    /// <summary>A hidden dialog: a full-screen backdrop that catches every press, and a panel on it.</summary>
    public (GameObject Dialog, GameObject Panel) Dialog(string name, GameObject parent, float panelW, float panelH)
    {
        var dialog = Object(name, parent, Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        dialog.Ui = true;
        dialog.Kind = "dialog";
        AddImage(dialog, Host.Screen.Width, Host.Screen.Height, Backdrop, DialogOrder, ImageShape.Rectangle);
        var panel = Object("panel", dialog, Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        AddImage(panel, panelW, panelH, Panel, DialogOrder, ImageShape.Rounded, 40);
        dialog.SetActive(false);
        return (dialog, panel);
    }
}
