/*
 * Shows the live state of one ad unit's controller and its providers in a foldout. The constructor
 * looks the controller up once, builds a label, a button row and a status line per provider, then
 * hands Refresh and one status callback per provider to ExecuteEvery. Refresh rewrites the header
 * and the controller line and colours the name of the current provider. Nothing is rewritten while
 * the content foldout is closed, and Refresh also waits while an attached parent foldout is
 * closed, which the update flag records. AdvertisementsControllerFoldout creates this object and
 * places its content.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.TesterGUI;

namespace Veltrane.Advertisements.TesterGUI;

/// <summary>The live status of an ad unit's controller and of each of its providers, each provider with its own
/// prepare and show for the placement "testergui".</summary>
public sealed class AdUnitControllerStatus<T> where T : IAdResult
{
    /// <summary>
    /// A static field of a generic type exists once per T, so changing it for one ad unit leaves
    /// the others as they were.
    /// </summary>
    public static string placement = "testergui";

    public readonly Foldout content;
    public readonly int statusRefreshTime = 100;
    public readonly string adUnitName;
    /// <summary>
    /// Read only while the constructor builds the name labels; a later change does not reach them.
    /// </summary>
    public float LabelOpacity = 0.7f;
    /// <summary>
    /// Read on each Refresh, so a new colour shows at the next one.
    /// </summary>
    public Color SelectedProviderColor = new(0.6f, 0.3f, 0.7f, 0.8f);

    /// <summary>
    /// Alpha is 0, so the red component is not seen; this clears the highlight.
    /// </summary>
    private static readonly Color Transparent = new(1f, 0f, 0f, 0f);

    private readonly IElementFactory factory;
    private readonly IElementFactory statusFactory;

    /// <summary>Kept per provider object: two providers of one class get a label each.</summary>
    private readonly Dictionary<IAdUnitProvider<T>, Label> providerStatusLabels = new(ReferenceEqualityComparer.Instance);

    private readonly AdUnitController<T>? controller;
    private readonly Label controllerStatus;
    private bool update = true;

    public AdUnitControllerStatus(IElementFactory factory, Foldout? parent, bool startOpen)
    {
        this.factory = factory;
        adUnitName = ShortName(typeof(T));
        controller = Core.GetService<IAdvertisementsService>()?.GetAdUnitController<T>() as AdUnitController<T>;
        // GetControllerStatusText reads adUnitName and controller, so both have to be assigned
        // before this line.
        content = factory.GetSubFoldout(GetControllerStatusText());
        content.value = startOpen;
        statusFactory = factory.GetFactory(content);
        if (parent is not null)
            AttachToFoldoutWIthUpdates(parent);
        controllerStatus = statusFactory.AddLabel("Controller status:");
        // Without a controller there are no provider rows, and Refresh reports "No active
        // provider" with the Default state.
        foreach (var provider in controller?.Providers ?? [])
        {
            var name = statusFactory.AddLabel(DisplayName(provider, providerFirst: true));
            name.style.width = Length.Percent(75);
            name.style.marginLeft = -2;
            name.style.opacity = LabelOpacity;
            providerStatusLabels[provider] = name;
            var row = statusFactory.AddRow("");
            row.Content.style.flexDirection = FlexDirection.Row;
            row.Content.style.height = new Length(20);
            // Goes straight to this provider, whichever one the controller has current. The
            // placement is read at the press, not when the button is built.
            var prepare = row.AddButton("Prepare", () => provider.Prepare(placement));
            var spacer = new VisualElement();
            spacer.style.width = new Length(5);
            row.Add(spacer);
            var show = row.AddButton("Show", () => provider.Show(placement));
            // Two buttons at 47 percent take 94 percent of the row, which leaves 6 percent for the
            // spacer between them.
            foreach (var button in new[] { prepare, show })
            {
                button.style.width = Length.Percent(47);
                button.style.height = new Length(20);
            }
            var status = statusFactory.AddLabel("Status: ");
            status.style.marginBottom = 30;
            // Looks only at content.value, not at the update flag, so a closed parent alone does
            // not stop these lines.
            statusFactory.ExecuteEvery(() =>
            {
                if (content.value)
                    status.text = string.Format(CultureInfo.InvariantCulture, "   Status: [{0}]\n   [Ready:{1}]", provider.State, provider.IsReady);
            }, statusRefreshTime);
        }
        statusFactory.ExecuteEvery(Refresh, statusRefreshTime);
        // Fills the labels without waiting for the first timer call. With startOpen false it
        // returns at once, and the header keeps the text given at creation until the foldout is
        // opened.
        Refresh();
    }

    public bool IsReady => controller?.IsReady == true;

    /// <summary>The controller status line ("Active provider: [...]" or "No active provider: ...").</summary>
    public Label ControllerStatusLabel => controllerStatus;

    /// <summary>The name label of a provider of the unit, or null.</summary>
    public Label? ProviderLabel(IAdUnitProvider<T> provider) => providerStatusLabels.GetValueOrDefault(provider);

    /// <summary>"IInterstitialAdResult" as "Interstitial": "Result", then "Ad", removed, and a leading "I" dropped.</summary>
    public static string ShortName(Type resultType)
    {
        var name = resultType.Name.Replace("Result", "", StringComparison.Ordinal).Replace("Ad", "", StringComparison.Ordinal);
        return name.StartsWith('I') ? name[1..] : name;
    }

    /// <summary>
    /// For the unit "Interstitial", "FooInterstitialProvider" gives "Foo" in either order. The
    /// order counts only where removing one word joins letters into the other.
    /// </summary>
    private string DisplayName(IAdUnitProvider<T> provider, bool providerFirst)
    {
        var name = provider.GetType().Name;
        return providerFirst
            ? name.Replace("Provider", "", StringComparison.Ordinal).Replace(adUnitName, "", StringComparison.Ordinal)
            : name.Replace(adUnitName, "", StringComparison.Ordinal).Replace("Provider", "", StringComparison.Ordinal);
    }

    public string GetControllerStatusText() => string.Format("Controller Status {0} {1}", adUnitName, IsReady ? " Ready" : "");

    /// <summary>
    /// Updates start enabled even if the foldout is closed now; the flag follows it from its first
    /// change on.
    /// </summary>
    public void AttachToFoldoutWIthUpdates(Foldout foldout)
    {
        ArgumentNullException.ThrowIfNull(foldout);
        update = true;
        foldout.RegisterValueChangedCallback(change =>
        {
            // Change events bubble up from nested foldouts, content among them, so the target
            // check keeps their toggles from switching the updates.
            if (change.target == foldout)
                update = change.newValue;
        });
    }

    public void Refresh()
    {
        if (!content.value || !update)
            return;
        content.text = GetControllerStatusText();
        // Clearing each label first keeps the former provider from staying coloured after a
        // switch.
        foreach (var label in providerStatusLabels.Values)
            label.style.backgroundColor = Transparent;
        if (controller?.CurrentProvider is { } current)
        {
            controllerStatus.text = "Active provider: [" + DisplayName(current, providerFirst: false) + "]"
                + string.Format(CultureInfo.InvariantCulture, "\n[Ready:{0}] [State:{1}]", controller.IsReady, controller.State);
            // A provider that joined the controller after construction has no label: it is named
            // in the status line but nothing is highlighted.
            if (providerStatusLabels.TryGetValue(current, out var selected))
                selected.style.backgroundColor = SelectedProviderColor;
        }
        else
            controllerStatus.text = string.Format(CultureInfo.InvariantCulture, "No active provider: [Null] [State:{0}]", controller?.State ?? AdState.Default);
    }
}
