using Runtime.Hosting;

namespace Halvessa;

/// <summary>What the game's and the showcase's command lines share: values, the help's layout, a refusal, the help.</summary>
public static class CommandLine
{
    /// <summary>The value after the option at <paramref name="i"/>, which moves onto it; throws <see cref="FormatException"/> when there is none.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i, string placeholder)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value: {args[i]} {placeholder}.");
        return args[++i];
    }

    /// <summary>One line of the help per option: its name and value, then what it does.</summary>
    public static string Lines(IEnumerable<(string Name, string? Value, string Help)> options) =>
        string.Join("\n", options.Select(o => $"  {(o.Name + " " + o.Value).TrimEnd(),-24} {o.Help}"));

    /// <summary>Says what is wrong with the command line, then how it goes; returns the exit code.</summary>
    public static int Refuse(FormatException problem, string usage)
    {
        Console.Error.WriteLine(problem.Message);
        Console.Error.WriteLine(usage);
        return HostExitCode.Usage;
    }

    /// <summary>Prints the help, then the levels (for <paramref name="levelOptions"/>) and the data folder; returns the exit code.</summary>
    public static int Help(string usage, string levelOptions)
    {
        Console.WriteLine(usage);
        Console.WriteLine();
        Console.WriteLine(GameFolders.Describe(levelOptions));
        return HostExitCode.Ok;
    }
}
