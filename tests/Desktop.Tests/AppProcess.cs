using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game (or the showcase) run as its own process (Halvessa.dll or Showcase.dll beside these tests), with its data
/// in a fresh folder: a window, a crash or an exit stays in that process, and what it prints and returns is what a
/// player's shell sees.
/// </summary>
internal sealed class AppProcess(string program = AppProcess.Game) : IDisposable
{
    public const string Game = "Halvessa.dll";
    public const string Showcase = "Showcase.dll";

    /// <summary>The XDG_DATA_HOME of the runs: the game keeps its data under Halvessa/ there.</summary>
    public string DataHome { get; } = Directory.CreateTempSubdirectory("halvessa-app-").FullName;

    public string DataFolder => Path.Combine(DataHome, "Halvessa");

    /// <summary>Runs the game to its end; <paramref name="environment"/> adds or (with null) removes variables.</summary>
    public Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, program), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataHome,
        };
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment.Remove("HALVESSA_BACKEND");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within 180 s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose() => Directory.Delete(DataHome, recursive: true);

    public sealed record Result(int Code, string Output, string Errors)
    {
        public string All => Output + Errors;

        public override string ToString() => $"exit {Code}\n{Output}\n{Errors}";
    }
}
