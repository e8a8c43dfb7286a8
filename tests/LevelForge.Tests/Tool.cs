using LevelForge.Cli;

namespace LevelForge.Tests;

/// <summary>The level tool's command line, run in process, as a shell runs it.</summary>
internal static class Tool
{
    /// <summary>The exit code and what the tool wrote to standard output and to standard error.</summary>
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = LevelForgeCommands.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
