using System.Collections;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The title's way out by keyboard, which asks nothing: a first Escape shows a short line saying that
/// a second one quits, and a second within two seconds quits the game. The line goes after two seconds.
/// </summary>
public sealed class QuitOnSecondEscape : Component
{
    public const string Notice = "PRESS ESC AGAIN TO QUIT";

    /// <summary>Seconds within which the second Escape quits.</summary>
    public const float Window = 2f;

    public Text? txtNotice;

    private double firstAt = double.NegativeInfinity;

    public void EscapePressed()
    {
        if (Host.Time - firstAt <= Window)
        {
            Host.Quit();
            return;
        }

        firstAt = Host.Time;
        SetNotice(Notice);
        StartRoutine(ClearNotice());
    }

    private IEnumerator ClearNotice()
    {
        yield return new WaitSeconds(Window);
        SetNotice("");
    }

    private void SetNotice(string text)
    {
        if (txtNotice is not null)
        {
            txtNotice.Value = text;
        }
    }

    /// <summary>Puts the way out, and its line at <paramref name="yFromTop"/>, on the title screen.</summary>
    public static void AddTo(SceneKit kit, GameObject title, float yFromTop)
    {
        var quit = title.AddComponent<QuitOnSecondEscape>();
        quit.txtNotice = kit.Label("txtNotice", title, kit.Host.Screen.Width / 2f, yFromTop, kit.Host.Screen.Width * 0.85f, 70, 40, Color32.White);
    }
}
