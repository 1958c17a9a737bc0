using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// An Xvfb of the test's own, with extra server arguments (a display without GLX), on a display number the
/// server picks itself (-displayfd), and with a cookie of its own so that no other user can connect to it.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private PrivateXServer(Process process, string folder, string display)
    {
        this.process = process;
        this.folder = folder;
        Display = display;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>The cookie file, for XAUTHORITY.</summary>
    public string Authority => Path.Combine(folder, "Xauthority");

    /// <summary>Xvfb on PATH, or null when it is not installed.</summary>
    public static string? Executable =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    public static PrivateXServer Start(params string[] serverArgs)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-x-").FullName;
        var authority = Path.Combine(folder, "Xauthority");
        File.WriteAllBytes(authority, WildcardCookie());
        // -displayfd 1: the server takes the first free display and writes its number on standard output.
        var start = new ProcessStartInfo(Executable ?? "Xvfb", ["-displayfd", "1", "-nolisten", "tcp", "-auth", authority, .. serverArgs])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took.");
        }
        return new PrivateXServer(process, folder, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One authority entry that matches any address and display number (family "wild", empty number).</summary>
    private static byte[] WildcardCookie()
    {
        var entry = new List<byte> { 0xFF, 0xFF };
        void Field(byte[] bytes)
        {
            entry.Add((byte)(bytes.Length >> 8));
            entry.Add((byte)bytes.Length);
            entry.AddRange(bytes);
        }
        Field([]);
        Field([]);
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(RandomNumberGenerator.GetBytes(16));
        return entry.ToArray();
    }
}
