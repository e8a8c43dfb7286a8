using System.CommandLine;
using LevelForge.Cli;

var root = new RootCommand("Generates, checks and reports on the game's level files.");
root.Add(Commands.Generate());
root.Add(Commands.Check());
root.Add(Commands.Report());
return root.Parse(args).Invoke();
