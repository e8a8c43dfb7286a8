using Equagrid.StoreCrashWriter;

// Writes the store at the given path over and over, for the durability tests to kill at random moments.
// "keys" saves one counter under every key; "game" plays whole games on the headless host. Each run
// prints a line once a save has returned. Warnings of the store go to standard error.
if (args.Length != 2 || args[0] is not ("keys" or "game"))
{
    Console.Error.WriteLine("usage: StoreCrashWriter keys|game STORE_PATH");
    return 2;
}

if (args[0] == "keys")
{
    KeyWriter.Run(args[1]);
}
else
{
    GameStepWriter.Run(args[1]);
}

return 0;
