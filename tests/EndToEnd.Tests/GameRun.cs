using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The built game, or the showcase, run as its own process, headless, with its data in a folder the test owns.</summary>
internal sealed partial class GameRun : IDisposable
{
    private const string Game = "Halvessa.dll";
    private const string Showcase = "Showcase.dll";

    private int scripts;

    public GameRun() => DataFolder = Directory.CreateTempSubdirectory("halvessa-e2e-").FullName;

    /// <summary>The --data-dir of the runs: preferences, device id, the embedded server's database.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// Runs the game headless until the input script's wait line holds (a login, a load: as long as they take, up to
    /// the wait's deadline of real time), then <paramref name="frames"/> frames more.
    /// </summary>
    public Result RunUntil(string wait, int frames, params string[] args) => Start(Game, frames, [.. args, "--input-script", Script(wait)]);

    /// <summary>Runs the game headless for <paramref name="frames"/> frames (real time: 60 a second) to its end.</summary>
    public Result Run(int frames, params string[] args) => Start(Game, frames, args);

    /// <summary>As <see cref="RunUntil"/>, with the showcase showing the mode among <paramref name="args"/>.</summary>
    public Result ShowUntil(string wait, int frames, params string[] args) => Start(Showcase, frames, [.. args, "--input-script", Script(wait)]);

    /// <summary>As <see cref="Run"/>, with the showcase showing the mode among <paramref name="args"/>.</summary>
    public Result Show(int frames, params string[] args) => Start(Showcase, frames, args);

    /// <summary>
    /// Runs the game headless until its output has a line holding <paramref name="line"/>, then kills it, as a crash
    /// or a power cut would end it: no quit, no shut-down. The output up to the kill.
    /// </summary>
    public string RunUntilKilled(string line, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, Game), "--headless", "--data-dir", DataFolder, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataFolder,
        };
        start.Environment.Remove("HALVESSA_BACKEND");
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var seen = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            if (e.Data.Contains(line, StringComparison.Ordinal))
                seen.TrySetResult();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var found = seen.Task.Wait(TimeSpan.FromSeconds(180));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (output)
        {
            Assert.True(found, $"no line with \"{line}\" within 180 s:\n{output}");
            return output.ToString();
        }
    }

    private string Script(string wait)
    {
        var script = Path.Combine(DataFolder, $"wait-{Interlocked.Increment(ref scripts)}.txt");
        File.WriteAllText(script, wait + "\n");
        return script;
    }

    private Result Start(string program, int frames, string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, program), "--headless", "--frames", frames.ToString(), "--data-dir", DataFolder, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataFolder,
        };
        start.Environment.Remove("HALVESSA_BACKEND");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within 180 s: {string.Join(' ', args)}\n{output.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed record Result(int Code, string Output, string Errors)
    {
        /// <summary>The player ids of the "[Backend] Logged in as ID." lines.</summary>
        public IReadOnlyList<string> LoggedInAs => LoggedIn().Matches(Output).Select(m => m.Groups[1].Value).ToArray();

        public override string ToString() => $"exit {Code}\n{Output}\n{Errors}";
    }

    [GeneratedRegex(@"\[Backend\] Logged in as ([0-9A-F]{16})\.")]
    private static partial Regex LoggedIn();
}
