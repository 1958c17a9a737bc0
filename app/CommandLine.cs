using Runtime.Hosting;

namespace Halvessa;

/// <summary>What the game's and the showcase's command lines share: parsing and refusing, values, the help.</summary>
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

    /// <summary>Parses the command line and runs what it asks for; a line <paramref name="parse"/> refuses is said with
    /// <paramref name="usage"/>, and the exit code is then <see cref="HostExitCode.Usage"/>.</summary>
    public static int Run<T>(Func<T> parse, string usage, Func<T, int> run)
    {
        T options;
        try
        {
            options = parse();
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(usage);
            return HostExitCode.Usage;
        }
        return run(options);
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
