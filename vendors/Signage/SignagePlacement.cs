using Runtime.Rendering;
using Runtime.Scenes;

namespace Vendors.Signage;

/// <summary>
/// The network's component beside a billboard's collider. It counts the seconds it has been in the camera's view
/// (the SDK's runner feeds it) and, when taps are on, turns a tap into the sponsor's interaction.
/// </summary>
public sealed class SignagePlacement : Component
{
    public bool clickInteraction = true;
    public string placementId = "";
    public string brand = "";
    public bool isVideo;

    /// <summary>A video billboard's pictures (resource paths), shown in turn on its quad.</summary>
    public List<string> frames = [];

    public float secondsPerFrame = 0.5f;

    private Texture2D?[]? loaded;
    private int frame;
    private float frameTime;

    /// <summary>Seconds in view since the last impression.</summary>
    public float SecondsInView { get; internal set; }

    public int Impressions { get; internal set; }

    public int Interactions { get; private set; }

    /// <summary>Raised on every interaction, with the toast's text.</summary>
    public static event Action<SignagePlacement, string>? Interacted;

    protected override void Update()
    {
        if (!isVideo || frames.Count == 0 || GetComponent<Renderer>() is not { } renderer)
            return;
        frameTime += Engine.Time.UnscaledDeltaTime;
        if (loaded is not null && frameTime < secondsPerFrame)
            return;
        frameTime = 0f;
        loaded ??= frames.Select(path => Engine.Resources.Exists(path, typeof(Texture2D)) ? Engine.Resources.Load<Texture2D>(path) : null).ToArray();
        frame = (frame + 1) % loaded.Length;
        if (loaded[frame] is { } picture && renderer.Material is { } material)
            material.SetTexture(Material.MainTextureProperty, picture);
    }

    /// <summary>What a tap does: the sponsor's two-second "Sponsored: brand" notice.</summary>
    public void Interact()
    {
        Interactions++;
        var text = "Sponsored: " + brand;
        Engine.Log.Info("[Signage] " + text);
        SignageToast.Ensure().Show(text);
        Interacted?.Invoke(this, text);
    }
}
