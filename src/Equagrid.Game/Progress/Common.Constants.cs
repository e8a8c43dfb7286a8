using Equagrid.Engine;

namespace Equagrid;

/// <summary>The game's constants and shared routines, one file per subsystem.</summary>
public static partial class Common
{
    public enum RequestType
    {
        PURE_SHOW = 0,
        HINT = 1,
        MORECOIN = 2,
    }

    public enum AlertType
    {
        GUIDE = 0,
        WRONG_EQUA = 1,
    }

    public const string KEY_GAME_DEGREE = "GAME_DEGREE";
    public const string KEY_TOTAL_COIN = "TOTAL_COIN";
    public const string KEY_FIRST_PLAY = "FIRST_PLAY";
    public const string KEY_REWARD_COUNT = "REWARD_COUNT";
    public const string KEY_CURR_REQUEST = "CURRENT_REQUEST";
    public const string KEY_ALERT_TYPE = "ALERT_TYPE";

    /// <summary>Each degree's folder and name, indexed by its code (a degree is a <see cref="Degree"/>).</summary>
    public static readonly IReadOnlyList<string> folderNames = [.. Degrees.All.Select(d => d.Folder)];

    /// <summary>Each degree's number of levels, indexed by its code.</summary>
    public static readonly IReadOnlyList<int> maxLevels = [.. Degrees.All.Select(d => d.LevelCount)];

    /// <summary>A square's drawn width as a share of the board's pitch, leaving a gap between neighbours.</summary>
    public const float CELL_R = 0.94f;
    /// <summary>A chip's drawn width as a share of its column's width.</summary>
    public const float REC_R = 0.96f;
    /// <summary>The share of the screen's width that the board may take.</summary>
    public const float W_R = 0.94f;
    /// <summary>The share of the screen's width that the chip columns take.</summary>
    public const float SCR_W_R = 0.96f;
    /// <summary>The sort order of the squares' and chips' images.</summary>
    public const int Z_ORDER = 10;

    /// <summary>A square of the selected slot.</summary>
    public static readonly Color32 cellHighlightColor = new(0, 255, 0, 255);
    public static readonly Color32 cellOriginalColor = new(255, 255, 255, 255);
    /// <summary>A chip's text in its normal look, and the base of its dimmed look.</summary>
    public static readonly Color32 strOriginalColor = new(255, 255, 255, 255);
    /// <summary>The text of a chip that fits the selected slot.</summary>
    public static readonly Color32 strHighLightColor = new(0, 0, 0, 255);
    /// <summary>The image of a chip that fits the selected slot.</summary>
    public static readonly Color32 strBgHighLightColor = new(239, 239, 239, 255);
    /// <summary>The token of a square exposed by a hint.</summary>
    public static readonly Color32 hintColor = new(0, 0, 255, 255);
    /// <summary>The token of a square exposed from the start.</summary>
    public static readonly Color32 initiallyExposedColor = new(255, 0, 255, 255);
    /// <summary>The squares of a slot that no free chip can complete.</summary>
    public static readonly Color32 alertColor = new(255, 0, 0, 255);

    /// <summary>The alpha of a chip's image in its normal look; a dimmed (used) chip has half of it.</summary>
    public const byte EQUA_BG_ALPHA = 60;

    public const int COIN_PER_HINT = 50;
    public const int COIN_REWARD = 150;
    public const int COIN_WIN_LEVEL = 5;

    public const string ALERT_HOW_TO_PLAY = "FILL ALL EQUATIONS IN RIGHT PLACES IN BOARD. HIGHLIGHT SEQUENCE OF CELLS FIRST !";
    public const string ALERT_USER_GUIDE = "ATTENTION: PLEASE HIGHLIGHT SEQUENCE OF CELLS FIRST !";
    public const string ALERT_FILLED_IN_ALREADY = "ATTENTION: THIS EQUATION WAS FILLED IN ALREADY !";
    public const string ALERT_NOT_FIT = "ATTENTION: YOUR CHOICE WAS NOT RIGHT!";
    public const string ALERT_WRONG_EQUA_STR = "ATTENTION: CANNOT COMPLETE THIS CAUSE THE EQUATION (IN RED) WAS WRONG OR NOT SET IN THIS LEVEL.";
    public const string ALERT_DELETE_CROSSING_FIRST = "ATENTION: DELETE THIS EQUATION BY DELETING RELEVEANT ONES !";

    /// <summary>The default store page of the game; the build's setting replaces it.</summary>
    public const string DEFAULT_STORE_URL = "https://play.google.com/store/apps/details?id=com.equagrid.game";
}
