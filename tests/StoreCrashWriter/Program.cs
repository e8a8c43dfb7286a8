using Equagrid.StoreCrashWriter;

// Writes the store at the given path over and over, for the durability tests to kill at random moments.
// "keys" saves one counter under every key; "game" plays whole games on the headless host; "board"
// plays them step by step over the store and the files beside it; each prints a line once a save has
// returned. "cut N" plays generated and shipped levels over the store and the
// files beside it, and kills itself at the N-th stage of a save of two files or more. Warnings of the
// store go to standard error.
if (args is ["keys", var keysPath])
{
    KeyWriter.Run(keysPath);
}
else if (args is ["game", var gamePath])
{
    GameStepWriter.Run(gamePath);
}
else if (args is ["board", var boardPath])
{
    BoardStepWriter.Run(boardPath);
}
else if (args is ["cut", var stage, var cutPath] && int.TryParse(stage, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var cutAt) && cutAt > 0)
{
    StepCutWriter.Run(cutPath, cutAt);
}
else
{
    Console.Error.WriteLine("usage: StoreCrashWriter keys|game|board STORE_PATH, or StoreCrashWriter cut N STORE_PATH");
    return 2;
}

return 0;
