/*
 * Exercises the crash reporter against a temporary folder of its own, in two ways. One test drives
 * a reporter in this process and reads back the JSON lines it wrote. The other starts a child
 * program that dies of an exception, then reads the crash file left in the same folder. xUnit
 * builds a new instance per test case, so no case sees another's reports.
 */
using System.Diagnostics;
using Vendors.CrashReports;

namespace Vendors.Tests.CrashReports;

/// <summary>The crash-report stand-in: nothing written while collection is off, typed keys and the last log lines
/// while it is on, and a crash file left by a process that dies of an exception nobody handled.</summary>
[ParallelSafe]
public sealed class CrashReporterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Nothing_is_written_while_collection_is_off_and_keys_keep_their_kinds_while_it_is_on()
    {
        // The next two calls come before collection is enabled, so they must not even create the
        // reports file.
        var reporter = new CrashReporter(folder, TimeProvider.System);
        reporter.SetCustomKey("before", 1);
        reporter.RecordNonFatal("lost");
        Assert.False(File.Exists(reporter.ReportsPath));

        reporter.SetCollectionEnabled(true);
        reporter.SetCustomKey("arena", 3);
        reporter.SetCustomKey("ratio", 0.5f);
        reporter.SetCustomKey("vip", true);
        reporter.SetCustomKey("mode", "battle");
        reporter.RecordNonFatal("The shop's reply was malformed.");
        reporter.SetCollectionEnabled(false);
        reporter.Log("after");

        var lines = File.ReadAllLines(reporter.ReportsPath);
        Assert.Equal(7, lines.Length);
        Assert.Contains("\"key\":\"arena\",\"value\":3}", lines[1]);
        Assert.Contains("\"key\":\"ratio\",\"value\":0.5}", lines[2]);
        Assert.Contains("\"key\":\"vip\",\"value\":true}", lines[3]);
        Assert.Contains("\"key\":\"mode\",\"value\":\"battle\"}", lines[4]);
        Assert.Contains("\"kind\":\"nonFatal\"", lines[5]);
        Assert.Contains("\"kind\":\"collection\",\"enabled\":false", lines[6]);
        // A long is not an accepted kind, and the check holds even though collection is off again
        // here.
        Assert.Throws<ArgumentException>(() => reporter.SetCustomKey("level", 2L));
    }

    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public async Task A_process_dying_of_an_unhandled_exception_leaves_a_crash_file_only_while_collection_is_on(string collection)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "CrashReportChild.dll"), folder, collection])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a child that fills the error pipe would
        // otherwise block and not exit.
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("The match thread broke.", await errors);

        var crashes = Directory.GetFiles(folder, "crash-*.txt");
        if (collection == "off")
        {
            Assert.Empty(crashes);
            return;
        }
        var text = File.ReadAllText(Assert.Single(crashes));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", crashes[0]);
        Assert.Contains("arena = 3 (Int32)", text);
        Assert.Contains("User: player-7", text);
        Assert.Contains("  line 69\n", text);
        Assert.DoesNotContain("  line 5\n", text);
        Assert.Contains("System.InvalidOperationException: The match thread broke.", text);
    }
}
