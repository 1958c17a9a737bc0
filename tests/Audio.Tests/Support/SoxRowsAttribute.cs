using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Audio.Tests;

/// <summary>
/// The rows of the committed sox table (file, RMS) whose files end in one extension. Without sox, or with a sox that
/// has no handler for the extension (Debian's sox without libsox-fmt-mp3), the rows are skipped, each naming why.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SoxRowsAttribute : DataAttribute
{
    private static readonly Lazy<(string? Path, HashSet<string> Formats)> Sox = new(Find);

    private readonly string extension;

    public SoxRowsAttribute(string extension)
    {
        this.extension = extension;
        var (path, formats) = Sox.Value;
        if (path is null)
            Skip = "sox is not installed (apt-get install sox): the committed table is not compared.";
        else if (!formats.Contains(extension))
            Skip = $"sox here reads no .{extension} files: {MissingHandler(extension)}";
    }

    public static string SoxPath => Sox.Value.Path ?? throw new InvalidOperationException("sox is not installed.");

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        File.ReadAllLines(Path.Combine(Repository.Fixtures, "expected.tsv")).Skip(1)
            .Select(line => line.Split('\t'))
            .Where(f => Path.GetExtension(f[0]) == "." + extension)
            .Select(f => new object[] { f[0], double.Parse(f[4], CultureInfo.InvariantCulture) });

    /// <summary>The formats that sox lists under "AUDIO FILE FORMATS" in its help.</summary>
    public static HashSet<string> Formats(string help) =>
        help.Split('\n').Where(l => l.StartsWith("AUDIO FILE FORMATS:", StringComparison.Ordinal))
            .SelectMany(l => l["AUDIO FILE FORMATS:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();

    private static string MissingHandler(string extension) => extension switch
    {
        "mp3" => "apt-get install libsox-fmt-mp3 to compare them.",
        _ => "install the sox format handler that reads them to compare them.",
    };

    private static (string?, HashSet<string>) Find()
    {
        var sox = Environment.GetEnvironmentVariable("HALVESSA_SOX") is { Length: > 0 } given ? given : Repository.Tool("sox");
        if (sox is null || !File.Exists(sox))
            return (null, []);
        var start = new ProcessStartInfo(sox, ["-h"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var help = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (sox, Formats(help + "\n" + error.Result));
    }
}
