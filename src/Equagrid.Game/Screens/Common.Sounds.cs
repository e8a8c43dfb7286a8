using Equagrid.Screens;

namespace Equagrid;

public static partial class Common
{
    /// <summary>The click every screen and dialog button plays.</summary>
    public static void PlayClick() => AudioPlay.Inst?.PlayClick();

    /// <summary>Touching a square is silent.</summary>
    public static void PlayCellTouchClick()
    {
    }

    /// <summary>Touching a chip is silent.</summary>
    public static void PlayTxtTouchClick()
    {
    }
}
