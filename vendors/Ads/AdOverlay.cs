/*
 * Covers the screen with a title and a countdown, and runs a callback once when the time is up.
 * Begin builds the widgets and stores the callback; until then Update returns at once. After that
 * each Update takes the frame's unscaled time off the remainder and rewrites the label, and at
 * zero it destroys the game object and calls back.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.UI.OverlayParts;

namespace Vendors.Ads;

/// <summary>The stand-in's full-screen ad: a dark cover over everything, the format and placement, and a countdown in whole seconds of real time.</summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every window of the game.</summary>
    public const int SortingOrder = VendorSortingOrder;

    private Label? countdown;
    private float remaining;
    /// <summary>
    /// Non-null only while the countdown runs, so it doubles as the running flag that Update
    /// checks.
    /// </summary>
    private Action? onEnded;

    /// <summary>Seconds left, as the countdown shows them.</summary>
    public float Remaining => remaining;

    /// <summary>The countdown's text ("3", "2", "1").</summary>
    public string CountdownText => countdown?.Text ?? "";

    internal void Begin(string format, string placement, float seconds, Action ended)
    {
        // Set before the label is built, because Seconds() reads it for the first text.
        remaining = seconds;
        onEnded = ended;
        var canvasObject = GameObject;
        var canvas = TopCanvas(canvasObject, SortingOrder, raycasts: false);
        Cover("Cover", canvas.RectTransform, new Color(0.04f, 0.05f, 0.08f, 1f));
        var title = Child("Title", canvas.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 80));
        Text(title, format + " ad · " + placement, 40, new Color(0.85f, 0.88f, 0.95f, 1f));
        var count = Child("Countdown", canvas.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(300, 140));
        countdown = Text(count, Seconds(), 110, new Color(1f, 0.83f, 0.24f, 1f));
    }

    protected override void Update()
    {
        if (onEnded is null)
            return;
        remaining -= Engine.Time.UnscaledDeltaTime;
        if (countdown is not null)
            countdown.Text = Seconds();
        if (remaining > 0f)
            return;
        // The field is cleared before the call, so a further Update returns early and the end is
        // reported once.
        var ended = onEnded;
        onEnded = null;
        GameObject.Destroy(GameObject);
        ended();
    }

    /// <summary>
    /// Rounds up, so 2.1 shows "3" and "0" appears only when time has run out; the clamp hides a
    /// last frame's overshoot.
    /// </summary>
    private string Seconds() => ((int)MathF.Ceiling(MathF.Max(0f, remaining))).ToString(CultureInfo.InvariantCulture);
}
