/*
 * Passes arguments and console writers to LevelForgeCommands.Run, whose result becomes the exit
 * code.
 */
using LevelForge.Cli;

return LevelForgeCommands.Run(args, Console.Out, Console.Error);
