/*
 * Runs the Python generators and the Node validator as child processes and judges them by exit
 * code, output and the files they leave. The generator tests write into a temporary folder and
 * compare it with the committed one, first by file list and then by bytes. The validator test
 * passes the model files in one call and reads back one JSON report per line. Two fact attributes
 * look for the needed programs through OnPath and set Skip when they are absent, so Run is
 * normally reached only with its program installed.
 */
using System.Diagnostics;
using System.Text.Json;
using Runtime.Tests.Fixtures;

namespace Runtime.Tests.Content;

/// <summary>The character generator and the reference glTF validator, run on the committed models.</summary>
[ParallelSafe]
public sealed class CharacterToolTests
{
    private static string Tools => Path.Combine(CharacterModels.Repository, "tools", "characters");

    [PythonFact]
    public void The_generator_rerun_into_a_temporary_folder_reproduces_the_committed_files_byte_for_byte()
    {
        using var folder = new TempFolder();
        var (code, output) = Run("python3", [Path.Combine(Tools, "generate.py"), folder.Path], Tools);
        Assert.True(code == 0, output);

        var committed = Files(CharacterModels.ModelFolder);
        // Comparing the name lists first catches missing and extra files, and lets the loop below
        // open both copies of a name without checking that they exist.
        Assert.Equal(committed, Files(folder.Path));
        foreach (var file in committed)
            Assert.True(File.ReadAllBytes(Path.Combine(CharacterModels.ModelFolder, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder.Path, file))),
                $"{file} differs from what the generator makes: run python3 tools/characters/generate.py and commit its output.");
    }

    [PythonFact]
    public void The_chest_generator_rerun_into_a_temporary_folder_reproduces_the_committed_chests_byte_for_byte()
    {
        var chests = Path.Combine(CharacterModels.Repository, "content", "Resources", "Chests");
        using var folder = new TempFolder();
        // The script is given by absolute path, so it can run with the character tools folder as
        // its working directory.
        var (code, output) = Run("python3", [Path.Combine(CharacterModels.Repository, "tools", "chests", "generate.py"), folder.Path], Tools);
        Assert.True(code == 0, output);
        var committed = Files(chests);
        Assert.Equal(committed, Files(folder.Path));
        foreach (var file in committed)
            Assert.True(File.ReadAllBytes(Path.Combine(chests, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder.Path, file))),
                $"{file} differs from what the generator makes: run python3 tools/chests/generate.py and commit its output.");
    }

    [ValidatorFact]
    public void Every_model_passes_the_reference_validator_without_error()
    {
        var files = Directory.GetFiles(CharacterModels.ModelFolder, "*.gltf").Order(StringComparer.Ordinal).ToArray();
        var (code, output) = Run("node", [Path.Combine(Tools, "validate.mjs"), .. files], Tools);
        Assert.True(code == 0, output);

        // Each non-empty line must be a JSON object. Run appends stderr to stdout, so a stray
        // warning from node would make the parse throw here.
        var reports = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        // Without this count, a model the validator passed over in silence would go unnoticed.
        Assert.Equal(files.Length, reports.Length);
        foreach (var report in reports)
            Assert.True(report.GetProperty("errors").GetInt32() == 0, $"{report.GetProperty("file").GetString()}: {report}");
    }

    /// <summary>
    /// Relative paths with forward slashes in ordinal order make two folders comparable whatever
    /// their root, platform separator or listing order.
    /// </summary>
    private static string[] Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    internal static (int Code, string Output) Run(string program, string[] arguments, string workingDirectory)
    {
        // Redirection needs UseShellExecute to be false, which is the default on modern .NET.
        var start = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs. Waiting first could hang, because a child
        // blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // Killing the whole tree also ends helpers the program started. The -1 makes the
            // callers' exit code check fail with this message as its text.
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Splits on the Unix separator and skips empty entries, so an unset PATH gives false. It looks
    /// only for the exact file name, with no extension added.
    /// </summary>
    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}

/// <summary>Skipped without python3, which the generator runs on.</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        if (!CharacterToolTests.OnPath("python3"))
            Skip = "Needs python3 on PATH to rerun tools/characters/generate.py.";
    }
}

/// <summary>
/// Skipped, with the reason, without node or the validator package (npm ci --prefix tools/characters installs it);
/// CI sets HALVESSA_REQUIRE_GLTF_VALIDATOR so a missing validator fails the run there instead.
/// </summary>
public sealed class ValidatorFactAttribute : FactAttribute
{
    public const string RequireVariable = "HALVESSA_REQUIRE_GLTF_VALIDATOR";

    public ValidatorFactAttribute()
    {
        var package = Path.Combine(CharacterModels.Repository, "tools", "characters", "node_modules", "gltf-validator", "package.json");
        var reason = !CharacterToolTests.OnPath("node") ? "node is not on PATH"
            : !File.Exists(package) ? "the gltf-validator package is not installed (run: npm ci --prefix tools/characters)"
            : null;
        // A non-empty variable leaves Skip unset even when a reason was found. The test then runs
        // and fails on the missing program or package.
        if (reason is not null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RequireVariable)))
            Skip = $"Reference glTF validator skipped: {reason}.";
    }
}
