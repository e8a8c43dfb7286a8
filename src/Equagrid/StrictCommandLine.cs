using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Equagrid.Puzzle;

namespace Equagrid;

/// <summary>
/// A command line read through System.CommandLine and held to the rules it leaves out: a setting
/// given twice is refused (there a switch such as --verbose, or a repeat without its value, passes
/// unremarked); a setting followed by the name of another misses its value (there the name becomes
/// the value, and what follows it is "unrecognized"); and a word that starts with @ is a word, not
/// a file of further words. A bad command line is one line naming the setting and exit code 2; help
/// and the version print and give 0. The game's command line, the fuzzer's and the level tool's all
/// read through it.
/// </summary>
internal static class StrictCommandLine
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int BadValueExitCode = 2;

    /// <summary>
    /// Reads <paramref name="args"/> against <paramref name="root"/>. A bad command line writes one line,
    /// "<paramref name="program"/>: reason", to <paramref name="error"/> and gives exit code 2; help and
    /// the version are written to <paramref name="output"/> and give 0, and a subcommand runs and gives
    /// its own code, its exceptions left to the caller. Either way no result.
    /// </summary>
    public static (ParseResult? Result, int ExitCode) Read(string program, RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (Problem(root, result) is { } problem)
        {
            error.WriteLine($"{program}: {OutsideText.Escape(problem)}");
            return (null, BadValueExitCode);
        }

        if (result.Action is not null && result.Action != root.Action)
        {
            return (null, result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false }));
        }

        return (result, 0);
    }

    /// <summary>The first thing wrong with a command line: a setting that took the next setting's name
    /// for its value, a setting given more than once, else System.CommandLine's own first error.</summary>
    private static string? Problem(RootCommand root, ParseResult result)
    {
        var options = root.Options.Union(result.CommandResult.Command.Options).ToList();
        var names = options.SelectMany(o => o.Aliases.Prepend(o.Name)).ToHashSet(StringComparer.Ordinal);
        foreach (var option in options)
        {
            if (result.GetResult(option)?.Tokens.FirstOrDefault(t => names.Contains(t.Value)) is { } next)
            {
                return $"{option.Name} needs a value, but {next.Value} follows it.";
            }
        }

        foreach (var option in options)
        {
            if (result.GetResult(option) is { IdentifierTokenCount: > 1 })
            {
                return $"{option.Name} is given more than once; give each setting once.";
            }
        }

        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    /// <summary>A whole number of at least <paramref name="minimum"/>; else an error naming the option.</summary>
    public static int? ParseInt(ArgumentResult r, int minimum)
    {
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= minimum)
        {
            return value;
        }

        r.AddError(minimum == int.MinValue
            ? $"{OptionName(r)}: \"{text}\" is not a whole number."
            : $"{OptionName(r)}: \"{text}\" is not a whole number of at least {minimum}.");
        return null;
    }

    /// <summary>The name of the option whose value <paramref name="r"/> reads.</summary>
    public static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "argument";
}
