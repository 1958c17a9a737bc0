using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.UI.OverlayParts;

namespace Vendors.Consent;

/// <summary>
/// The SDK's first layer over the game, for a player who has not decided: a short notice with Accept all, Deny all
/// and Settings, and the privacy-policy and terms links. Accept all and Deny all answer every undecided service;
/// Settings opens the management dialog above it, whose Save answers the layer and whose Close comes back here.
/// </summary>
public sealed class ConsentFirstLayerSheet : Component
{
    /// <summary>Just under the management dialog it opens, above every window of the game.</summary>
    public const int SortingOrder = ConsentManagementDialog.SortingOrder - 1;

    public const string Title = "Your privacy choices";
    public const string Notice = "We and our partners use outside services to run, measure and improve the game.";

    /// <summary>The panel's face where the menu art is missing.</summary>
    public static readonly Color PanelColor = new(0.98f, 0.95f, 0.88f, 1f);

    private ConsentManagement? sdk;
    private Action<string>? responseReceived;
    private Action<string>? responseFailed;
    private EnginePause? pause;

    public Button? AcceptAllButton { get; private set; }
    public Button? DenyAllButton { get; private set; }
    public Button? SettingsButton { get; private set; }
    public Button? PrivacyPolicyLink { get; private set; }
    public Button? TermsLink { get; private set; }

    /// <summary>The panel the notice and buttons sit on.</summary>
    public RectTransform? Panel { get; private set; }

    /// <summary>The management dialog opened from Settings, while it is up.</summary>
    public ConsentManagementDialog? Dialog { get; private set; }

    /// <summary>The SDK's layout number this sheet was placed by.</summary>
    public int Layout { get; private set; }

    public bool IsAnswered => responseReceived is null;

    public static ConsentFirstLayerSheet Show(ConsentManagement sdk, FirstLayerOptions options, Action<string> responseReceived, Action<string> responseFailed)
    {
        var root = GameObject.CreateUI("ConsentFirstLayer");
        root.KeepAcrossLoads();
        var sheet = root.AddComponent<ConsentFirstLayerSheet>();
        sheet.sdk = sdk;
        sheet.responseReceived = responseReceived;
        sheet.responseFailed = responseFailed;
        if (options.PauseEngine)
        {
            sheet.pause = EnginePause.Take();
            // A quitting game must be able to run its shut-down: the pause ends with the run.
            Runtime.Engine.Current.Application.Quitting += sheet.ReleasePause;
        }
        sheet.Build(options.Layout, sdk.Settings);
        return sheet;
    }

    /// <summary>Accept all (true) or Deny all (false).</summary>
    public void AnswerAll(bool granted)
    {
        if (Take() is not var (received, failed))
            return;
        sdk!.AnswerAll(granted, received, failed);
    }

    /// <summary>Opens the management dialog above the sheet.</summary>
    public void OpenSettings()
    {
        if (IsAnswered || Dialog is { IsAlive: true })
            return;
        Dialog = sdk!.OpenDialog((saved, reply) =>
        {
            Dialog = null;
            if (!saved || Take() is not var (received, failed))
                return;
            reply(received, failed);
        });
    }

    protected override void OnDestroy()
    {
        Runtime.Engine.Current.Application.Quitting -= ReleasePause;
        pause?.Dispose();
    }

    private void ReleasePause() => pause?.Dispose();

    /// <summary>Ends the sheet and hands back the reply callbacks; null when it was answered already.</summary>
    private (Action<string>, Action<string>)? Take()
    {
        if (responseReceived is not { } received || responseFailed is not { } failed)
            return null;
        responseReceived = null;
        responseFailed = null;
        pause?.Dispose();
        GameObject.Destroy(GameObject);
        return (received, failed);
    }

    private void Build(int layout, ConsentSettings settings)
    {
        Layout = layout;
        var canvas = TopCanvas(GameObject, SortingOrder, raycasts: true);
        Cover("Shade", canvas.RectTransform, new Color(0f, 0f, 0f, 0.55f));
        Panel = layout switch
        {
            // Sheet and bottom popup: along the bottom edge.
            1 or 2 => Child("Panel", canvas.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 170), new Vector2(-80, 320)),
            4 => Child("Panel", canvas.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            _ => Child("Panel", canvas.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 360)),
        };
        var face = Panel.GameObject.AddComponent<Image>();
        face.Color = PanelColor;
        var ink = new Color(0.16f, 0.17f, 0.22f, 1f);
        var top = Child("Top", Panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(780, 360));
        Text(Child("Title", top, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -40), new Vector2(0, 56)), Title, 38, ink, TextAnchor.MiddleCenter);
        Text(Child("Notice", top, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -110), new Vector2(-40, 72)), Notice, 26, ink, TextAnchor.MiddleCenter);
        var blue = new Color(0.16f, 0.5f, 0.95f, 1f);
        AcceptAllButton = Press(top, "Accept all", new Vector2(-260, -210), blue, Color.White, () => AnswerAll(true));
        DenyAllButton = Press(top, "Deny all", new Vector2(0, -210), blue, Color.White, () => AnswerAll(false));
        SettingsButton = Press(top, "Settings", new Vector2(260, -210), new Color(0.85f, 0.86f, 0.9f, 1f), ink, OpenSettings);
        PrivacyPolicyLink = LinkButton(top, "Privacy policy", new Vector2(-110, -300), settings.PrivacyPolicyUrl);
        TermsLink = LinkButton(top, "Terms", new Vector2(110, -300), settings.TermsOfServiceUrl);
    }

    private static Button Press(RectTransform parent, string text, Vector2 position, Color fill, Color ink, Action pressed)
    {
        var rect = Child(text, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(236, 72));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = fill;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(pressed);
        Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 28, ink, TextAnchor.MiddleCenter);
        return button;
    }

    private static Button LinkButton(RectTransform parent, string text, Vector2 position, string url)
    {
        var rect = Child(text, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(200, 48));
        // A clear face so the whole line takes the press.
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() =>
        {
            if (url.Length > 0)
                Runtime.Engine.Current.Application.OpenURL(url);
        });
        Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 24, new Color(0.1f, 0.35f, 0.8f, 1f), TextAnchor.MiddleCenter);
        return button;
    }
}
