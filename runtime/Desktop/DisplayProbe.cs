using System.Runtime.InteropServices;

namespace Runtime.Desktop;

/// <summary>
/// Opens the X display before Raylib does and holds it open until the window exists. Raylib crashes the process
/// when its window library cannot open the display or make a GL context there, instead of failing, so the reason
/// is found here first (the display, its GLX extension, the GL library). Held
/// open, because an X server resets when its last client leaves (Xvfb does by default): a probe that closed its
/// connection just before the window library opened its own would send that one into the reset, where it is
/// refused. The same reset follows the previous window of a run or a test, so a refused open is tried again for
/// a moment. Elsewhere than Linux there is nothing to check.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    /// <summary>How long a refused display is tried again: a server reset takes milliseconds.</summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);

    private IntPtr display;

    private DisplayProbe(string name, IntPtr display)
    {
        Name = name;
        this.display = display;
    }

    /// <summary>The display the window goes to, as the environment names it (":99").</summary>
    public string Name { get; }

    /// <summary>Opens the display; null with <paramref name="problem"/> saying what is missing when it cannot be.</summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
            return new DisplayProbe("default", IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            // The window library here speaks X11 only; a Wayland session runs X programs through Xwayland, which sets DISPLAY.
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (the window needs X11; under Wayland, start Xwayland)";
            return null;
        }
        try
        {
            var deadline = DateTime.UtcNow + RetryFor;
            while (true)
            {
                var opened = XOpenDisplay(null);
                if (opened != IntPtr.Zero)
                {
                    var probe = new DisplayProbe(name, opened);
                    problem = probe.OpenGlProblem();
                    if (problem is null)
                        return probe;
                    probe.Dispose();
                    return null;
                }
                if (DateTime.UtcNow >= deadline)
                    break;
                Thread.Sleep(50);
            }
            problem = $"the display '{name}' cannot be opened: no X server answers there, or it refuses this user (check XAUTHORITY)";
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 library is missing ({ex.Message}); install libx11-6";
            return null;
        }
    }

    /// <summary>
    /// What keeps the window library from making a GL context on the open display, or null: the window library
    /// loads the GL library itself and needs the display's GLX extension; without either this Raylib crashes.
    /// </summary>
    private string? OpenGlProblem()
    {
        if (!XQueryExtension(display, "GLX", out _, out _, out _))
            return $"the display '{Name}' has no GLX extension, so no OpenGL context can be made on it";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library libGL.so.1 is missing; install libgl1 and libgl1-mesa-dri";
        NativeLibrary.Free(gl);
        return null;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero)
            return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
