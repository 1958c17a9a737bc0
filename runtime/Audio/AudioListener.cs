using Runtime.Scenes;

namespace Runtime.Audio;

/// <summary>
/// Where the game is heard from: 3D sounds are placed relative to this object's pose. The first enabled
/// listener is used. The global volume and pause live on <see cref="AudioSystem"/> and are reachable here.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The global volume of the running engine (0 silences everything).</summary>
    public static float Volume
    {
        get => Engine.Current.Audio.Volume;
        set => Engine.Current.Audio.Volume = value;
    }

    /// <summary>Pauses every source of the running engine except those that ignore the listener's pause.</summary>
    public static bool Pause
    {
        get => Engine.Current.Audio.Paused;
        set => Engine.Current.Audio.Paused = value;
    }

    protected internal override void OnEnable() => Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
