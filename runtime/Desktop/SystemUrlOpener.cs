using System.Diagnostics;

namespace Runtime.Desktop;

/// <summary>
/// Hands the addresses the game opens to the desktop (xdg-open on Linux, open on macOS, the shell on Windows). The
/// address is one argument of its own, never a shell line. Only attached when the player asks for it.
/// </summary>
public static class SystemUrlOpener
{
    public static void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Application.UrlOpener = Open;
    }

    private static void Open(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }
}
