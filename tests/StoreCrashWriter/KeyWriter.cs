using Equagrid.Engine;

namespace Equagrid.StoreCrashWriter;

/// <summary>Each save writes one counter, one more than the saved one, under every key; the counter is
/// printed only once its save has returned.</summary>
internal static class KeyWriter
{
    public static readonly string[] Keys = ["COUNTER", "GAME_DEGREE", "CURR_EASY_LEVEL", "CURR_MEDIUM_LEVEL", "CURR_HARD_LEVEL", "TOTAL_COIN", "REWARD_COUNT"];

    public static void Run(string path)
    {
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Error));
        var store = new FileIntStore(path, log);
        for (var counter = store.GetInt("COUNTER") + 1; ; counter++)
        {
            foreach (var key in Keys)
            {
                store.SetInt(key, counter);
            }

            store.Save();
            Console.WriteLine(counter);
        }
    }
}
