/*
 * Regenerates the Unicode data into a temporary directory and compares three outputs byte for byte
 * with the committed copies. GeneratorFactAttribute decides, when the test is discovered, whether
 * the machine has what the generator needs, and otherwise marks the test as skipped. The generator
 * writes below the directory given as --root, so the run leaves the committed files alone and the
 * finally block can delete its results.
 */
using System.Diagnostics;

namespace Localization.Tests.Bidi;

/// <summary>The committed Unicode data is what tools/unicode-data/generate.py makes from the installed character database.</summary>
[ParallelSafe]
public sealed class GeneratedDataTests
{
    /// <summary>
    /// Shared with GeneratorFactAttribute, so that the directory checked for the database is the
    /// one handed to the generator.
    /// </summary>
    public const string Database = "/usr/share/unicode";

    [GeneratorFact]
    public void The_committed_outputs_match_a_fresh_run_of_the_generator()
    {
        var root = Directory.CreateTempSubdirectory("unicode-data");
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { Path.Combine(Repository.Root, "tools", "unicode-data", "generate.py"), "--ucd", Database, "--root", root.FullName })
                start.ArgumentList.Add(arg);
            using (var process = Process.Start(start)!)
            {
                // The error text is read to its end before the wait, and becomes the assertion
                // message when the exit code is not zero.
                var errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                Assert.True(process.ExitCode == 0, errors);
            }
            foreach (var file in new[]
                     {
                         "content/Resources/Localization/sevrin.json", "framework/localization/Sevrin/UnicodeCharacterTables.g.cs",
                         "tests/Localization.Tests/Data/BidiTest.covered.txt.gz",
                     })
            {
                // Raw bytes are compared, so for the .gz file the compressed stream and its header
                // must repeat exactly, not just the unpacked text.
                Assert.True(File.ReadAllBytes(Path.Combine(Repository.Root, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root.FullName, file))),
                    $"{file} differs from what the generator makes: run python3 tools/unicode-data/generate.py and commit its outputs.");
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

/// <summary>Skipped without Debian's unicode-data package or python3; the committed copies are what the other tests read.</summary>
public sealed class GeneratorFactAttribute : FactAttribute
{
    public GeneratorFactAttribute()
    {
        var python = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "python3")));
        if (!File.Exists(Path.Combine(GeneratedDataTests.Database, "UnicodeData.txt")) || !File.Exists(Path.Combine(GeneratedDataTests.Database, "BidiTest.txt")) || !python)
            Skip = "Needs python3 and the unicode-data package (/usr/share/unicode).";
    }
}
