using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.UI.OverlayParts;

namespace Vendors.Consent;

/// <summary>
/// The SDK's second layer over the game: a modal listing the outside services, one switch each, with Save and
/// Close. Save hands back the switches' positions, Close (the button or the header's cross) hands back nothing new;
/// either ends it and it is destroyed then.
/// </summary>
public sealed class ConsentManagementDialog : Component
{
    /// <summary>Above every window of the game, as the SDK's layer is.</summary>
    public const int SortingOrder = VendorSortingOrder;

    public const string ArtFolder = "UI/Art/Menu/";
    public const string Title = "Privacy settings";

    private readonly List<(string TemplateId, Toggle Switch)> switches = new();
    private Action<IReadOnlyList<(string TemplateId, bool Granted)>, bool>? onClosed;
    private Sprite? switchOn;
    private Sprite? switchOff;

    public Button? SaveButton { get; private set; }
    public Button? CloseButton { get; private set; }
    public Button? CrossButton { get; private set; }

    /// <summary>The switches in the order of the services, by template id.</summary>
    public IReadOnlyList<(string TemplateId, Toggle Switch)> Switches => switches;

    /// <summary>Shows the dialog; <paramref name="closed"/> hears once the switches' positions and whether they were saved.</summary>
    public static ConsentManagementDialog Show(IReadOnlyList<ConsentServiceInfo> services, IReadOnlyDictionary<string, ConsentDecision> decisions,
        Action<IReadOnlyList<(string TemplateId, bool Granted)>, bool> closed)
    {
        var root = GameObject.CreateUI("ConsentManagement");
        root.KeepAcrossLoads();
        var dialog = root.AddComponent<ConsentManagementDialog>();
        dialog.Build(services, decisions, closed);
        return dialog;
    }

    /// <summary>Ends the dialog as Save (true) or Close (false) would.</summary>
    public void Close(bool save)
    {
        if (onClosed is not { } closed)
            return;
        onClosed = null;
        var choice = switches.Select(s => (s.TemplateId, s.Switch.IsOn)).ToList();
        GameObject.Destroy(GameObject);
        closed(choice, save);
    }

    private void Build(IReadOnlyList<ConsentServiceInfo> services, IReadOnlyDictionary<string, ConsentDecision> decisions,
        Action<IReadOnlyList<(string TemplateId, bool Granted)>, bool> closed)
    {
        onClosed = closed;
        switchOn = Art("switch_on");
        switchOff = Art("switch_off");
        var canvas = TopCanvas(GameObject, SortingOrder, raycasts: true);
        Cover("Shade", canvas.RectTransform, new Color(0f, 0f, 0f, 0.6f));

        const float rowHeight = 64, header = 92, footer = 112;
        var height = header + footer + 24 + rowHeight * Math.Max(1, services.Count);
        var panel = Child("Panel", canvas.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, height));
        Picture(panel, Art("modal_panel"), new Color(0.98f, 0.95f, 0.88f, 1f));
        var ribbon = Child("Header", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -header / 2), new Vector2(0, header));
        Picture(ribbon, Art("modal_header"), new Color(0.13f, 0.2f, 0.38f, 1f));
        Text(Child("Title", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Title, 36, Color.White, TextAnchor.MiddleCenter);
        var cross = Child("CloseCross", ribbon, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-48, 0), new Vector2(56, 56));
        var crossArt = Art("icon_close");
        // Without the icon the cross is a letter on a clear face.
        CrossButton = MakeButton(cross, Picture(cross, crossArt, new Color(1f, 1f, 1f, 0f)), () => Close(false));
        if (crossArt is null)
            Text(Child("Label", cross, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "X", 34, Color.White, TextAnchor.MiddleCenter);

        for (var i = 0; i < services.Count; i++)
        {
            var service = services[i];
            var y = -header - 12 - rowHeight * i - rowHeight / 2;
            var row = Child("Service " + service.TemplateId, panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, y), new Vector2(-64, rowHeight));
            Text(Child("Name", row, Vector2.Zero, Vector2.One, new Vector2(-60, 0), new Vector2(-120, 0)), service.Name.Length > 0 ? service.Name : service.TemplateId,
                28, new Color(0.16f, 0.17f, 0.22f, 1f), TextAnchor.MiddleLeft);
            var knob = Child("Switch", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-48, 0), new Vector2(96, 48));
            var image = Picture(knob, null, Color.White);
            var toggle = knob.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = image;
            toggle.SetIsOnWithoutNotify(decisions.TryGetValue(service.TemplateId, out var decision) && decision.Granted);
            ShowSwitch(image, toggle.IsOn);
            toggle.OnValueChanged.AddListener(on => ShowSwitch(image, on));
            switches.Add((service.TemplateId, toggle));
        }

        CloseButton = Press(panel, "Close", new Vector2(-150, 60), Art("button_grey"), new Color(0.85f, 0.86f, 0.9f, 1f), new Color(0.15f, 0.16f, 0.2f, 1f), () => Close(false));
        SaveButton = Press(panel, "Save", new Vector2(150, 60), Art("button_blue"), new Color(0.16f, 0.5f, 0.95f, 1f), Color.White, () => Close(true));
    }

    private void ShowSwitch(Image image, bool on)
    {
        var sprite = on ? switchOn : switchOff;
        image.Sprite = sprite;
        // Without the art the switch still reads: green when on, grey when off.
        image.Color = sprite is not null ? Color.White : on ? new Color(0.2f, 0.72f, 0.35f, 1f) : new Color(0.7f, 0.71f, 0.75f, 1f);
    }

    /// <summary>The menu art by name, or null where this build lacks it (the dialog then draws flat colours).</summary>
    private static Sprite? Art(string name)
    {
        var resources = Runtime.Engine.Current.Resources;
        return resources.Exists(ArtFolder + name, typeof(Sprite)) ? resources.Load<Sprite>(ArtFolder + name) : null;
    }

    private static Image Picture(RectTransform rect, Sprite? sprite, Color fallback)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.Color = sprite is null ? fallback : Color.White;
        return image;
    }

    private static Button MakeButton(RectTransform rect, Image image, Action pressed)
    {
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(pressed);
        return button;
    }

    private static Button Press(RectTransform panel, string text, Vector2 position, Sprite? art, Color fill, Color ink, Action pressed)
    {
        var rect = Child(text, panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(240, 72));
        var button = MakeButton(rect, Picture(rect, art, fill), pressed);
        Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 30, art is null ? ink : Color.White, TextAnchor.MiddleCenter);
        return button;
    }
}
