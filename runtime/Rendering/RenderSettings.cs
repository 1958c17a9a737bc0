using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>Scene-wide drawing settings; a scene holds at most one. Without one, <see cref="DefaultAmbientLight"/> applies.</summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultAmbientLight = new(0.212f, 0.227f, 0.259f);

    [SerializeField] private Color ambientLight = DefaultAmbientLight;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight
    {
        get => ambientLight;
        set => ambientLight = value;
    }

    /// <summary>The ambient light of the running scenes: the first settings found, or the default.</summary>
    public static Color AmbientOf(Engine engine) => engine.FindObjectOfType<RenderSettings>()?.ambientLight ?? DefaultAmbientLight;
}
