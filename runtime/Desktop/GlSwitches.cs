using System.Runtime.InteropServices;

namespace Runtime.Desktop;

/// <summary>
/// The GL calls Raylib does not expose: multisampling of the window's framebuffer, made with 4 samples (the
/// multisample hint) and turned on or off per frame by the quality level. Where the GL library cannot be found, the
/// window keeps multisampling on. One per window: it remembers the last switch of that window's GL state. It also
/// reads back what GL holds for a texture, for checks of the quality settings.
/// </summary>
internal sealed unsafe class GlSwitches
{
    private const int Multisample = 0x809D;
    private static readonly delegate* unmanaged<int, void> enable;
    private static readonly delegate* unmanaged<int, void> disable;
    private static readonly delegate* unmanaged<int, uint, void> bindTexture;
    private static readonly delegate* unmanaged<int, int, float*, void> getTexParameterfv;
    private static readonly delegate* unmanaged<int, int, int, int*, void> getTexLevelParameteriv;
    private static readonly delegate* unmanaged<int, int*, void> getIntegerv;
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
                // Read-backs for checks of what the GPU holds; absent exports leave them unanswered.
                if (NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
                    && NativeLibrary.TryGetExport(library, "glGetTexParameterfv", out var parameter)
                    && NativeLibrary.TryGetExport(library, "glGetTexLevelParameteriv", out var level)
                    && NativeLibrary.TryGetExport(library, "glGetIntegerv", out var integer))
                {
                    bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                    getTexParameterfv = (delegate* unmanaged<int, int, float*, void>)parameter;
                    getTexLevelParameteriv = (delegate* unmanaged<int, int, int, int*, void>)level;
                    getIntegerv = (delegate* unmanaged<int, int*, void>)integer;
                }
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

    /// <summary>A 2D texture's maximum anisotropy and its level-0 size as GL holds them; null where GL cannot be asked.</summary>
    public static (float Anisotropy, int Width, int Height)? ReadTexture(uint id)
    {
        if (bindTexture == null || id == 0)
            return null;
        const int texture2D = 0x0DE1, binding2D = 0x8069, maxAnisotropy = 0x84FE, width = 0x1000, height = 0x1001;
        int bound;
        getIntegerv(binding2D, &bound);
        bindTexture(texture2D, id);
        float anisotropy = 0;
        int w = 0, h = 0;
        getTexParameterfv(texture2D, maxAnisotropy, &anisotropy);
        getTexLevelParameteriv(texture2D, 0, width, &w);
        getTexLevelParameteriv(texture2D, 0, height, &h);
        bindTexture(texture2D, (uint)bound);
        return (anisotropy, w, h);
    }
}
