using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runtime.Logging;

namespace Runtime.Desktop;

/// <summary>
/// Raylib's warnings and errors, into the engine log (so the run's closing line counts them). It also watches
/// window creation: this Raylib goes on after its window library failed and dies on a null window or GL
/// function, so a failure reported while <see cref="CreatingWindow"/> is set calls the window-failed action
/// with the reason, while there is still time to end the process cleanly. Raylib keeps one callback for the
/// process; dispose restores its own.
/// </summary>
internal sealed class RaylibLog : IDisposable
{
    private const string GlfwErrorPrefix = "GLFW: Error: ";
    private const string DescriptionMark = "Description: ";

    // Raylib's own texts when its window library gives up.
    private static readonly string[] FatalMessages = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    // The window library's errors that leave no window to make: no GL API, no GL version or pixel format that
    // fits, no platform (the display cannot be opened). Raylib crashes after these without a word of its own.
    private static readonly int[] FatalGlfwErrors = [0x10006, 0x10007, 0x10009, 0x1000E];

    // Raylib warns once per glyph taller than the size a font is rasterised at (accented capitals, say) and packs
    // it at its own size anyway: the first is logged, the others counted for one line at the run's end.
    private const string TallGlyphStart = "FONT: Character [";
    private const string TallGlyphEnd = "] size is bigger than expected font size";

    private readonly EngineLog log;
    private int tallGlyphs;
    private readonly Action<string> windowFailed;
    private readonly TraceHandler? handler;
    private string? lastGlfwError;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TraceHandler(int level, IntPtr text, IntPtr args);

    /// <summary>Routes Raylib's messages into <paramref name="log"/>; <paramref name="install"/> false leaves Raylib
    /// alone (to check the routing without a native library).</summary>
    public unsafe RaylibLog(EngineLog log, Action<string> windowFailed, bool install = true)
    {
        this.log = log;
        this.windowFailed = windowFailed;
        if (!install)
            return;
        handler = OnTrace;
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(handler));
    }

    /// <summary>Set around the window's creation: a failure reported then is the end of the run.</summary>
    public bool CreatingWindow { get; set; }

    public unsafe void Dispose()
    {
        if (handler is null)
            return;
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        GC.KeepAlive(handler);
    }

    /// <summary>One message of Raylib's, already formatted.</summary>
    internal void Handle(TraceLogLevel level, string message)
    {
        if (message.StartsWith(TallGlyphStart, StringComparison.Ordinal) && message.EndsWith(TallGlyphEnd, StringComparison.Ordinal)
            && tallGlyphs++ > 0)
            return;
        log.Write(level >= TraceLogLevel.Error ? LogType.Error : level == TraceLogLevel.Warning ? LogType.Warning : LogType.Log, "[Raylib] " + message);
        var fatal = Array.IndexOf(FatalMessages, message) >= 0;
        if (message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65550 Description: X11: Failed to open display :99"
            var rest = message[GlfwErrorPrefix.Length..];
            var description = rest.IndexOf(DescriptionMark, StringComparison.Ordinal);
            lastGlfwError = description < 0 ? rest : rest[(description + DescriptionMark.Length)..];
            var code = rest.Split(' ', 2)[0];
            fatal = int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && Array.IndexOf(FatalGlfwErrors, number) >= 0;
        }
        if (fatal && CreatingWindow)
            windowFailed(lastGlfwError ?? message);
    }

    /// <summary>The warnings counted rather than logged, in one line (before the run's closing line).</summary>
    public void Summarize()
    {
        if (tallGlyphs > 1)
            log.Write(LogType.Log, $"[Raylib] FONT: {tallGlyphs - 1} more characters were bigger than their font size (packed at their own size; not logged one by one).");
        tallGlyphs = Math.Min(tallGlyphs, 1);
    }

    private void OnTrace(int level, IntPtr text, IntPtr args)
    {
        // An exception must not cross back into native code.
        try
        {
            Handle((TraceLogLevel)level, Raylib_cs.Logging.GetLogMessage(text, args).TrimEnd());
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
        }
    }

    public override string ToString() => "Raylib";
}
