using Equagrid.Screens;

namespace Equagrid;

public static partial class Common
{
    public const string NOTICE_NO_VIDEO = "NO VIDEO AVAILABLE, TRY LATER";
    public const string NOTICE_STORE_PAGE_FAILED = "COULD NOT OPEN THE STORE PAGE";
    public const string NOTICE_ESCAPE_AGAIN_QUITS = "PRESS ESC AGAIN TO QUIT";
    public const string NOTICE_NOTHING_TO_HINT = "NO HIDDEN SQUARE TO SHOW";
    public const string NOTICE_NOTHING_TO_EXPLAIN = "NO STEP TO EXPLAIN ON THIS BOARD";

    /// <summary>Tells the player something in a short line on the screen, for a few seconds.</summary>
    public static void ShowNotice(string text) => NoticeLine.Inst?.Show(text);
}
