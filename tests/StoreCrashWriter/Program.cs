using Equagrid.Engine;

// Saves the store at the given path over and over, for the durability test to kill at random moments.
// Each save writes one counter, one more than the saved one, under every key, and the counter is
// printed only once its save has returned. Warnings of the store go to standard error.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter STORE_PATH");
    return 2;
}

string[] keys = ["COUNTER", "GAME_DEGREE", "CURR_EASY_LEVEL", "CURR_MEDIUM_LEVEL", "CURR_HARD_LEVEL", "TOTAL_COIN", "REWARD_COUNT"];
var log = new Log();
log.AddSink(new TextLogSink(Console.Error));
var store = new FileIntStore(args[0], log);
for (var counter = store.GetInt("COUNTER") + 1; ; counter++)
{
    foreach (var key in keys)
    {
        store.SetInt(key, counter);
    }

    store.Save();
    Console.WriteLine(counter);
}
