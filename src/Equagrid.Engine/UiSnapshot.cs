using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Equagrid.Engine;

/// <summary>
/// The automation snapshot: one JSON document that lists every visible object that has a kind, with
/// its rectangle in window pixels (origin top-left), its text and colours as drawn, and whether the
/// keyboard's focus is on it ("focused"), the pointer over it ("hover") or it is a button that cannot be
/// pressed now ("disabled"), each written only when true.
/// An object's rectangle is its image's; a label's, which has none, is what its drawn text covers, so
/// tests can see that a text fits. An object in a view that cuts its content (a clip) is listed with
/// the part of it that shows, and not at all while none of it does.
/// An object inside an object of kind "dialog" (or "ad") is named "dialog/field". Scripts and window
/// tests read it to find what to click.
/// </summary>
public static class UiSnapshot
{
    /// <summary>Maps a rectangle of virtual-screen pixels (origin top-left) to window pixels.</summary>
    public delegate RectF WindowMapping(RectF virtualRect);

    /// <summary>People read the file too, so "3 + 4 = 7" stays as it is; it is never embedded in a web page.</summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(GameHost host, int windowWidth, int windowHeight, WindowMapping toWindow, bool fullscreen = false)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", host.FrameCount);
            json.WriteString("scene", host.Scenes.ActiveScene);
            json.WriteStartObject("window");
            json.WriteNumber("w", windowWidth);
            json.WriteNumber("h", windowHeight);
            json.WriteBoolean("fullscreen", fullscreen);
            json.WriteEndObject();
            json.WriteStartObject("screen");
            json.WriteNumber("w", host.Screen.Width);
            json.WriteNumber("h", host.Screen.Height);
            json.WriteEndObject();
            json.WriteStartArray("objects");
            var objects = new ObjectWriter(json, host, toWindow);
            host.Walk(ref objects);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Replaces <paramref name="path"/> with the snapshot: a new temporary file beside it, then a
    /// rename; false, with the reason, when the file cannot be written.</summary>
    public static bool TryWriteFile(string path, string document, out string problem)
    {
        try
        {
            PlainFile.Replace(path, Encoding.UTF8.GetBytes(document), durable: false);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Writes each object with a kind as the walk of the scene passes it: its image, else what
    /// its text covers, within its clip; nothing while its clip leaves nothing of it.</summary>
    private readonly struct ObjectWriter(Utf8JsonWriter json, GameHost host, WindowMapping toWindow) : ISceneVisitor
    {
        public WalkOn Visit(GameObject o, in Placement placement)
        {
            if (o.Kind is null)
            {
                return WalkOn.Children;
            }

            var rect = o.Image is { } image ? image.ScreenRect() : o.Label?.DrawnRect() ?? default;
            if (GameObject.Shown(rect, placement.Clip) is { } shown)
            {
                WriteObject(json, host, o, shown, ContainerOf(o) is { } container ? container.Name + "/" + o.Name : o.Name, toWindow);
            }

            return WalkOn.Children;
        }
    }

    /// <summary>The nearest object above <paramref name="o"/> of kind "dialog" or "ad", whose name its own is written under.</summary>
    private static GameObject? ContainerOf(GameObject o)
    {
        for (var above = o.Parent; above is not null; above = above.Parent)
        {
            if (above.Kind is "dialog" or "ad")
            {
                return above;
            }
        }

        return null;
    }

    private static void WriteObject(Utf8JsonWriter json, GameHost host, GameObject o, RectF rect, string name, WindowMapping toWindow)
    {
        var image = o.Image;
        var text = o.Label;
        var window = toWindow(host.ToTopLeft(rect));
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteString("kind", o.Kind);
        json.WriteNumber("x", (int)MathF.Round(window.x));
        json.WriteNumber("y", (int)MathF.Round(window.y));
        json.WriteNumber("w", (int)MathF.Round(window.w));
        json.WriteNumber("h", (int)MathF.Round(window.h));
        json.WriteString("text", text?.Value ?? "");
        WriteColor(json, "color", image?.Color ?? Color32.Clear);
        WriteColor(json, "textColor", text?.Color ?? Color32.Clear);
        json.WriteBoolean("visible", true);
        if (o == host.Input.Focused)
        {
            json.WriteBoolean("focused", true);
        }

        if (o == host.Input.Hovered)
        {
            json.WriteBoolean("hover", true);
        }

        if (o.GetComponent<Button>() is { Interactable: false })
        {
            json.WriteBoolean("disabled", true);
        }

        json.WriteEndObject();
    }

    private static void WriteColor(Utf8JsonWriter json, string property, Color32 c)
    {
        json.WriteStartArray(property);
        json.WriteNumberValue(c.r);
        json.WriteNumberValue(c.g);
        json.WriteNumberValue(c.b);
        json.WriteNumberValue(c.a);
        json.WriteEndArray();
    }
}
