using System.Runtime.InteropServices;

namespace Runtime.Desktop;

/// <summary>
/// The one GL switch Raylib does not expose: multisampling of the window's framebuffer, made with 4 samples (the
/// multisample hint) and turned on or off per frame by the quality level. Where the GL library cannot be found, the
/// window keeps multisampling on. One per window: it remembers the last switch of that window's GL state.
/// </summary>
internal sealed unsafe class GlSwitches
{
    private const int Multisample = 0x809D;
    private static readonly delegate* unmanaged<int, void> enable;
    private static readonly delegate* unmanaged<int, void> disable;
    private bool? multisample;

    static GlSwitches()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glEnable", out var on)
                && NativeLibrary.TryGetExport(library, "glDisable", out var off))
            {
                enable = (delegate* unmanaged<int, void>)on;
                disable = (delegate* unmanaged<int, void>)off;
                return;
            }
    }

    /// <summary>Turns multisampling on or off for what is drawn next (on the main thread, with the window open).</summary>
    public void SetMultisample(bool on)
    {
        if (multisample == on || enable == null)
            return;
        if (on)
            enable(Multisample);
        else
            disable(Multisample);
        multisample = on;
    }
}
