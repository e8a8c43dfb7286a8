using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The title's way out by keyboard, which asks nothing: a first Escape shows the short line that says
/// a second one quits, for as long as that holds, and a second within two seconds quits the game.
/// </summary>
public sealed class QuitOnSecondEscape : Component
{
    /// <summary>Seconds within which the second Escape quits.</summary>
    public const float Window = 2f;

    private double firstAt = double.NegativeInfinity;

    public void EscapePressed()
    {
        if (Host.Time - firstAt <= Window)
        {
            Host.RequestQuit();
            return;
        }

        firstAt = Host.Time;
        NoticeLine.Inst?.Show(Common.NOTICE_ESCAPE_AGAIN_QUITS, Window);
    }
}
