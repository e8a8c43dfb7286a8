using Equagrid.Engine;

namespace Equagrid;

public static partial class Common
{
    /// <summary>The platform the game runs on: the host bound at start-up by <see cref="Bind"/>.</summary>
    public static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("the game is not bound to a host yet");

    /// <summary>The address of the game's page in the application store.</summary>
    public static string aUrl => Host.State<BuildSettings>().StoreUrl;

    /// <summary>Binds the shared routines to a host and the build's settings, before first use.</summary>
    public static void Bind(GameHost gameHost, string storeUrl, Palette palette)
    {
        gameHost.Bind();
        var settings = gameHost.State<BuildSettings>();
        settings.StoreUrl = storeUrl;
        settings.Palette = palette;
    }

    /// <summary>The build's settings that the shared routines read, kept by the bound host.</summary>
    private sealed class BuildSettings
    {
        public string StoreUrl = DEFAULT_STORE_URL;
        public Palette Palette = Palette.Classic;
    }

    public static int GetInt(string key) => Host.Store.HasKey(key) ? Host.Store.GetInt(key) : 0;

    /// <summary>Stores the value and saves the store: at once, or, during a frame, together with the
    /// frame's other changes when it ends, so a step that writes several keys is saved whole.</summary>
    public static void SetInt(string key, int value)
    {
        Host.Store.SetInt(key, value);
        Host.Store.Save();
    }

    /// <summary>The stored degree; a value outside EASY to HARD (a store edited by hand) reads as EASY.</summary>
    public static int GetGameDegree()
    {
        var degree = GetInt(KEY_GAME_DEGREE);
        if (!Degrees.IsCode(degree))
        {
            Host.Log.Warning($"The stored degree {degree} is not a degree; playing {Degree.EASY.Folder}.");
            return (int)Degree.EASY;
        }

        return degree;
    }

    public static void SetGameDegree(int degree) => SetInt(KEY_GAME_DEGREE, degree);

    /// <summary>The stored key of the degree's current level, such as "CURR_EASY_LEVEL".</summary>
    public static string CurrLevelKey(int degree) => "CURR_" + folderNames[degree] + "_LEVEL";

    /// <summary>The degree's current level; a stored value outside its levels reads as the nearest one.</summary>
    public static int GetCurrLevel(int degree)
    {
        var level = GetInt(CurrLevelKey(degree));
        var nearest = Math.Clamp(level, 0, maxLevels[degree] - 1);
        if (nearest != level)
        {
            Host.Log.Warning($"The stored level {level} of {folderNames[degree]} does not exist; playing level {nearest + 1}.");
        }

        return nearest;
    }

    public static void SetCurrLevel(int degree, int level) => SetInt(CurrLevelKey(degree), level);

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int RndInt(int min, int max) => Host.Random.Range(min, max);

    /// <summary>Opens the game's store page, or tells the player it could not.</summary>
    public static void Rate()
    {
        if (!Host.Urls.Open(aUrl))
        {
            ShowNotice(NOTICE_STORE_PAGE_FAILED);
        }
    }
}
