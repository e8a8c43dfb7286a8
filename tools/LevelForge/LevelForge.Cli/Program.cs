using LevelForge.Cli;

return LevelForgeCommands.Build().Parse(args).Invoke();
