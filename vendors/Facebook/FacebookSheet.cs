/*
 * Puts a two-button question over the game and passes the answer to a callback. Show creates the
 * object and has Build lay out the canvas and store the callback; both buttons, and code that
 * calls Choose directly, then end the sheet the same way. Choose drops the callback, destroys the
 * object and reports the answer, in that order.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using static Runtime.UI.OverlayParts;

namespace Vendors.Facebook;

/// <summary>The social network's sheet over the game (login, share or invite): a title, a line of text and two
/// buttons. The player's choice ends it once; it is destroyed then.</summary>
public sealed class FacebookSheet : Component
{
    /// <summary>
    /// Non-null while the sheet awaits an answer; null before Build and after the first choice,
    /// when Choose does nothing.
    /// </summary>
    private Action<bool>? onChosen;

    public Label? TitleLabel { get; private set; }

    public Label? MessageLabel { get; private set; }

    public Button? AcceptButton { get; private set; }

    public Button? CancelButton { get; private set; }

    /// <summary>Shows a sheet; <paramref name="chosen"/> hears true for the accept button, false for Cancel.</summary>
    public static FacebookSheet Show(string name, string title, string message, string accept, Action<bool> chosen)
    {
        var root = GameObject.CreateUI("FacebookSheet " + name);
        // A scene load must not take an open sheet away: nothing here reports an answer on
        // destruction, so the caller would wait for good.
        root.KeepAcrossLoads();
        var sheet = root.AddComponent<FacebookSheet>();
        sheet.Build(title, message, accept, chosen);
        return sheet;
    }

    /// <summary>What the player pressed, as a button press would end it.</summary>
    public void Choose(bool accepted)
    {
        if (onChosen is not { } chosen)
            return;
        // Cleared before the callback runs, so a second press, or a callback that calls Choose
        // again, returns at the check above. The callback comes last, when the sheet is already
        // given up for destruction and a new one may be opened.
        onChosen = null;
        GameObject.Destroy(GameObject);
        chosen(accepted);
    }

    private void Build(string title, string message, string accept, Action<bool> chosen)
    {
        onChosen = chosen;
        var canvas = TopCanvas(GameObject, VendorSortingOrder, raycasts: true);
        Cover("Shade", canvas.RectTransform, new Color(0f, 0f, 0f, 0.6f));
        var panel = Child("Sheet", canvas.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 320));
        panel.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 1f);
        var band = Child("Band", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -28), new Vector2(0, 56));
        band.GameObject.AddComponent<Image>().Color = new Color(0.23f, 0.35f, 0.6f, 1f);
        Text(band, "Social network", 24, Color.White);
        TitleLabel = Text(Child("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 48)), title, 32, new Color(0.1f, 0.11f, 0.14f, 1f));
        MessageLabel = Text(Child("Message", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -156), new Vector2(600, 56)), message, 22, new Color(0.3f, 0.32f, 0.38f, 1f));
        // The buttons sit 280 apart and are 240 wide, which leaves a gap of 40 between them.
        AcceptButton = Press(panel, accept, new Vector2(140, 64), new Color(0.23f, 0.35f, 0.6f, 1f), Color.White, () => Choose(true));
        CancelButton = Press(panel, "Cancel", new Vector2(-140, 64), new Color(0.88f, 0.89f, 0.92f, 1f), new Color(0.15f, 0.16f, 0.2f, 1f), () => Choose(false));
    }

    /// <summary>
    /// The caption also names the button's object, so a changed caption changes the name by which
    /// the object can be found. The image serves as both the visible fill and the button's target
    /// graphic.
    /// </summary>
    private static Button Press(RectTransform panel, string text, Vector2 position, Color fill, Color ink, Action pressed)
    {
        var rect = Child(text, panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(240, 68));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = fill;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(pressed);
        Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 28, ink);
        return button;
    }
}
