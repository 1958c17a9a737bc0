using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>
/// Scene-wide drawing settings; a scene holds at most one. Without one, <see cref="DefaultAmbientLight"/> applies.
/// With <see cref="SkyGradient"/> set, cameras that clear to the sky (<see cref="CameraClearFlags.Skybox"/>) paint a
/// vertical gradient behind the scene: <see cref="SkyTopColor"/> straight up, <see cref="SkyHorizonColor"/> at the
/// horizon, <see cref="SkyBottomColor"/> straight down.
/// </summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultAmbientLight = new(0.212f, 0.227f, 0.259f);

    [SerializeField] private Color ambientLight = DefaultAmbientLight;
    [SerializeField] private bool skyGradient;
    [SerializeField] private Color skyTopColor = new(0.30f, 0.52f, 0.86f);
    [SerializeField] private Color skyHorizonColor = new(0.78f, 0.87f, 0.95f);
    [SerializeField] private Color skyBottomColor = new(0.42f, 0.47f, 0.52f);

    /// <summary>Light that reaches every surface from all sides (the sky a bake gathers, for lightmapped surfaces).</summary>
    public Color AmbientLight
    {
        get => ambientLight;
        set => ambientLight = value;
    }

    /// <summary>Whether cameras clearing to the sky paint the gradient instead of their background colour.</summary>
    public bool SkyGradient
    {
        get => skyGradient;
        set => skyGradient = value;
    }

    public Color SkyTopColor
    {
        get => skyTopColor;
        set => skyTopColor = value;
    }

    public Color SkyHorizonColor
    {
        get => skyHorizonColor;
        set => skyHorizonColor = value;
    }

    public Color SkyBottomColor
    {
        get => skyBottomColor;
        set => skyBottomColor = value;
    }

    /// <summary>The sky colour seen looking along a direction of this height (the y of a unit vector, -1..1).</summary>
    public Color SkyColorAt(float height)
    {
        var h = Math.Clamp(float.IsNaN(height) ? 0f : height, -1f, 1f);
        // Square roots crowd the change near the horizon, as a real sky's is.
        return h >= 0f ? Color.Lerp(skyHorizonColor, skyTopColor, MathF.Sqrt(h)) : Color.Lerp(skyHorizonColor, skyBottomColor, MathF.Sqrt(-h));
    }

    /// <summary>The settings of the running scenes: the first found, or null.</summary>
    public static RenderSettings? Of(Engine engine) => engine.FindObjectOfType<RenderSettings>();

    /// <summary>The ambient light of the running scenes: the first settings found, or the default.</summary>
    public static Color AmbientOf(Engine engine) => Of(engine)?.ambientLight ?? DefaultAmbientLight;
}
