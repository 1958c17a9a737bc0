using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using static Runtime.UI.OverlayParts;

namespace Vendors.Signage;

/// <summary>
/// The network's notice over the whole game after a billboard's tap: its text in a dark strip near the top for
/// <see cref="Seconds"/> seconds of unscaled time; a new tap shows its own text for the full time again.
/// </summary>
public sealed class SignageToast : Component
{
    public const double Seconds = 2.0;
    public const int SortingOrder = VendorSortingOrder + 130;

    private GameObject? strip;
    private double shownFor = Seconds;

    public Label? Label { get; private set; }

    /// <summary>Whether the notice is on screen now.</summary>
    public bool IsShowing => strip is { IsAlive: true } s && s.ActiveSelf;

    /// <summary>The running engine's notice, made on first use.</summary>
    public static SignageToast Ensure()
    {
        if (Runtime.Engine.Current.FindObjectOfType<SignageToast>(includeInactive: true) is { IsAlive: true } existing)
            return existing;
        var root = GameObject.CreateUI("SignageToast");
        root.KeepAcrossLoads();
        // Taps go through to the game: the notice only informs.
        TopCanvas(root, SortingOrder, raycasts: false);
        var toast = root.AddComponent<SignageToast>();
        var rect = Child("Strip", root.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(720, 56));
        toast.strip = rect.GameObject;
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        image.RaycastTarget = false;
        toast.Label = Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, 0)), "", 22, Color.White);
        toast.strip.SetActive(false);
        return toast;
    }

    public void Show(string text)
    {
        Label!.Text = text;
        shownFor = 0;
        strip!.SetActive(true);
    }

    protected override void Update()
    {
        if (strip is not { IsAlive: true } || !strip.ActiveSelf)
            return;
        shownFor += Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Seconds)
            strip.SetActive(false);
    }
}
