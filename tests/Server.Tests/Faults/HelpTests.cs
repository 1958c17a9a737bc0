/*
 * Runs the real server process with each spelling of the help option and expects exit code 0, the
 * options on standard output and nothing on standard error.
 */
using System.Diagnostics;

namespace Server.Tests;

/// <summary>The standalone server's help: its options, and nothing started.</summary>
[ParallelSafe]
public sealed class HelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_the_options_and_exits_with_0(string option)
    {
        using var process = Process.Start(ServerProcess.StartInfo([option]))!;
        // Both streams are read before the wait, since a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the server did not exit");

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("--urls A[;B]", await output);
        Assert.Contains("--database CONNECTION", await output);
        Assert.Equal("", await error);
    }
}
