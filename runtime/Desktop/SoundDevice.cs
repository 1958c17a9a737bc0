using Raylib_cs;

namespace Runtime.Desktop;

/// <summary>The sound device, when the machine has one; without it the game runs silent.</summary>
internal sealed class SoundDevice : IDisposable
{
    private SoundDevice(bool available) => Available = available;

    public bool Available { get; }

    public static SoundDevice Open(Engine engine)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new SoundDevice(true);
            engine.Log.Warning("No sound device: the game runs silent.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            engine.Log.Warning($"No sound device ({ex.Message}): the game runs silent.");
        }
        return new SoundDevice(false);
    }

    public void Dispose()
    {
        if (Available)
            Raylib.CloseAudioDevice();
    }
}
