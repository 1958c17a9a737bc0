using Raylib_cs;

namespace Runtime.Desktop;

/// <summary>
/// The sound device, when the machine has one; without it the game runs silent. On Linux the device is opened
/// only when there is something to open (a sound card, or a PulseAudio or PipeWire server): asking ALSA for a
/// device on a machine without one prints some thirty "ALSA lib" lines from the native library.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    public const string SilentMessage = "No audio device: the game runs silent.";

    private SoundDevice(bool available) => Available = available;

    public bool Available { get; }

    public static SoundDevice Open(Engine engine)
    {
        if (OperatingSystem.IsLinux() && !LinuxAudio.HasDevice())
        {
            engine.Log.Warning(SilentMessage);
            return new SoundDevice(false);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new SoundDevice(true);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            engine.Log.Warning($"The sound library is missing ({ex.Message}).");
        }
        engine.Log.Warning(SilentMessage);
        return new SoundDevice(false);
    }

    public void Dispose()
    {
        if (Available)
            Raylib.CloseAudioDevice();
    }
}

/// <summary>Whether a Linux machine has a sound device to open.</summary>
internal static class LinuxAudio
{
    /// <summary>True with a sound card in /proc/asound or a sound server of this user running.</summary>
    public static bool HasDevice() => HasDevice(ReadCards(), Environment.GetEnvironmentVariable, File.Exists);

    /// <summary>The decision itself, on the kernel's card list and the user's environment and files.</summary>
    internal static bool HasDevice(string? cards, Func<string, string?> environment, Func<string, bool> exists)
    {
        // The kernel lists each card as " 0 [PCH ]: ..." and says "--- no soundcards ---" when it has none.
        if (cards is not null && cards.Split('\n').Any(line => line.TrimStart().Length > 0 && char.IsAsciiDigit(line.TrimStart()[0])))
            return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }

    private static string? ReadCards()
    {
        try
        {
            return File.ReadAllText("/proc/asound/cards");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
