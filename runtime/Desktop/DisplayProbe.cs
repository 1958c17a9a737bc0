using System.Runtime.InteropServices;

namespace Runtime.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries: on Linux it crashes the process when GLFW finds no
/// display, instead of failing. Elsewhere the answer is always yes.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is there, otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return $"the display '{x11}' cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library is missing ({ex.Message}); install libx11-6";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
