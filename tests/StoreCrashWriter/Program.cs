using Equagrid.StoreCrashWriter;

// Writes the store at the given path over and over, for the durability tests to kill at random moments.
// "keys" saves one counter under every key; "game" plays whole games on the headless host; "board"
// plays them step by step over the store and the files beside it. Each run prints a line once a save
// has returned. Warnings of the store go to standard error.
if (args.Length != 2 || args[0] is not ("keys" or "game" or "board"))
{
    Console.Error.WriteLine("usage: StoreCrashWriter keys|game|board STORE_PATH");
    return 2;
}

switch (args[0])
{
    case "keys":
        KeyWriter.Run(args[1]);
        break;
    case "game":
        GameStepWriter.Run(args[1]);
        break;
    default:
        BoardStepWriter.Run(args[1]);
        break;
}

return 0;
