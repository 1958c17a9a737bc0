/*
 * Builds a tester panel over the consent service: buttons start requests, and two sub-foldouts
 * show the stored consents and the service's state. FillContent must run first, since it fetches
 * the service and creates the labels and sub-foldouts that the refresh methods rebuild. After
 * that, service events and finished requests lead to the same two refresh methods, which clear
 * their foldout and fill it again from the service's current answers. Template ids become readable
 * names through a map that is parsed from a text resource on first use and then kept.
 */
using System.Globalization;
using System.Text;
using Runtime.UI.Elements;
using Runtime.UI.Fonts;
using Veltrane.Consent;
using Veltrane.Platform;
using Veltrane.TesterGUI;

namespace Veltrane.Privacy.TesterGUIFoldouts;

/// <summary>
/// "Consent": asks for the legal consent again, opens the consent management, lists the legal consents with
/// readable service names and copies that list, and shows the consent service's configuration and state.
/// </summary>
public class ConsentFoldout : ITesterGUIFoldout
{
    public const string ServiceMapResourcePath = "TesterGUIFoldouts/consent_service";

    /// <summary>
    /// The fields down to lastRefreshLabel belong to one opening of the panel and are set by
    /// FillContent. They can be null before it or when no service is registered, so the refresh
    /// methods test them first.
    /// </summary>
    private IElementFactory? factory;
    private IConsentService? consentService;
    private IElementFactory? consentsFoldout;
    private IElementFactory? diagnosticsFoldout;
    private Label? lastRefreshLabel;
    /// <summary>
    /// Null means the resource has not been read yet; an empty map means it was read and gave no
    /// names.
    /// </summary>
    private Dictionary<string, string>? serviceNameById;
    /// <summary>
    /// Filled by OnAskFailed and emptied when Ask starts. While it is empty, the diagnostics leave
    /// out the failure line.
    /// </summary>
    private string lastAskFailed = "";

    public string Name => "Consent";

    /// <summary>The status line under the buttons.</summary>
    public Label? LastRefreshLabel => lastRefreshLabel;

    public void FillContent(IElementFactory factory)
    {
        this.factory = factory;
        consentService = Core.GetService<IConsentService>();
        // Cleared before the early return, so that without a service the public refresh methods
        // find nothing to fill instead of writing into an earlier opening's foldouts.
        consentsFoldout = null;
        diagnosticsFoldout = null;
        if (consentService is not { } service)
        {
            factory.AddLabel("IConsentService not available.");
            return;
        }
        // This opening's subscriptions end with it.
        service.ConsentStatusChanged += OnStatusChanged;
        service.AskForConsentFailed += OnAskFailed;
        // The handler uses the captured local rather than the field, so it unsubscribes from the
        // same instance it subscribed to even if a later opening has replaced consentService.
        factory.Destroyed += () =>
        {
            service.ConsentStatusChanged -= OnStatusChanged;
            service.AskForConsentFailed -= OnAskFailed;
        };

        // The task is discarded, so nobody would observe its exception; Ask and Manage therefore
        // catch and log request failures themselves.
        factory.AddButton("Ask for consent (Legal)", () => _ = Ask());
        factory.AddButton("Open consent management", () => _ = Manage());
        factory.AddButton("Toggle consents list", () =>
        {
            if (consentsFoldout is null)
                return;
            consentsFoldout.IsExpanded = !consentsFoldout.IsExpanded;
            // The list is loaded only on opening, while the diagnostics are rebuilt on either
            // change.
            if (consentsFoldout.IsExpanded)
                RefreshConsents();
            RefreshDiagnostics();
        });
        factory.AddButton("Copy Legal list", CopyLegalList);
        lastRefreshLabel = factory.AddLabel("");
        lastRefreshLabel.style.opacity = 0.8f;
        consentsFoldout = factory.AddSubFactory("Consents");
        consentsFoldout.AddLabel("Press 'Toggle consents list' to load.");
        diagnosticsFoldout = factory.AddSubFactory("Diagnostics");
        diagnosticsFoldout.AddLabel("Expand to view service diagnostics.");
        RefreshDiagnostics();
    }

    /// <summary>
    /// Raised once per applied consent, so a request that applies five legal consents can rebuild
    /// an open foldout five times. Collapsed foldouts are skipped to save that work.
    /// </summary>
    private void OnStatusChanged(ConsentType type, string? serviceId, ConsentStatus status)
    {
        if (consentsFoldout is { IsExpanded: true })
            RefreshConsents();
        if (diagnosticsFoldout is { IsExpanded: true })
            RefreshDiagnostics();
    }

    private void OnAskFailed(string error)
    {
        lastAskFailed = error ?? "";
        if (diagnosticsFoldout is { IsExpanded: true })
            RefreshDiagnostics();
    }

    private async Task Ask()
    {
        // Drops the previous failure, so the diagnostics shown after this request hold only a text
        // raised since it began.
        lastAskFailed = "";
        try
        {
            // The returned result is ignored: consents are read back from the service in
            // AfterRequest, and an error text arrives through OnAskFailed. The catch handles only
            // a thrown exception.
            if (consentService is { } service)
                await service.AskForConsentAsync(ConsentType.Legal);
        }
        catch (Exception e)
        {
            Log.Error("[ConsentFoldout] AskForConsentAsync(Legal) failed: " + e.Message);
        }
        AfterRequest();
    }

    private async Task Manage()
    {
        try
        {
            if (consentService is { } service)
                await service.OpenConsentManagementAsync();
        }
        catch (Exception e)
        {
            Log.Error("[ConsentFoldout] OpenConsentManagementAsync failed: " + e.Message);
        }
        AfterRequest();
    }

    /// <summary>
    /// Runs after success and after a caught exception alike, so the panel shows the service's
    /// state either way. The diagnostics are rebuilt even while collapsed.
    /// </summary>
    private void AfterRequest()
    {
        if (consentsFoldout is { IsExpanded: true })
            RefreshConsents();
        RefreshDiagnostics();
    }

    /// <summary>
    /// Ordinal order keeps the list stable between refreshes and independent of the device's
    /// culture. Consents without an identifier sort first, and a missing service gives an empty
    /// list.
    /// </summary>
    private List<Consent.Consent> Sorted(ConsentType type) =>
        (consentService?.GetConsents(type) ?? []).OrderBy(c => c.ServiceIdentifier ?? "", StringComparer.Ordinal).ToList();

    /// <summary>Rebuilds the consents list.</summary>
    public void RefreshConsents()
    {
        if (consentsFoldout is not { } list)
            return;
        list.Clear();
        var legal = Sorted(ConsentType.Legal);
        var advertising = consentService?.GetConsents(ConsentType.AdvertisingIdentifier) ?? [];
        // Counts both types: three legal consents and one advertising answer give "Loaded: 4".
        Header(list, string.Format(CultureInfo.InvariantCulture, "Loaded: {0}", legal.Count + advertising.Count));
        list.AddLabel(advertising.Count > 0
            ? string.Format(CultureInfo.InvariantCulture, "Advertising Identifier: {0}", advertising.First().Status)
            : "Advertising Identifier: —");
        Spacer(list);
        Header(list, "Legal: Service Name (Template ID)");
        foreach (var consent in legal)
            list.AddLabel(string.Format(CultureInfo.InvariantCulture, "{0} => {1}", Format(consent.ServiceIdentifier, out _), consent.Status));
        if (legal.Count == 0)
            list.AddLabel("— (no legal consents returned)");
        if (lastRefreshLabel is not null)
            lastRefreshLabel.text = string.Format(CultureInfo.InvariantCulture, "Last refresh: {0:HH:mm:ss}", Now);
    }

    /// <summary>Rebuilds the diagnostics.</summary>
    public void RefreshDiagnostics()
    {
        if (diagnosticsFoldout is not { } box || consentService is not { } service)
            return;
        box.Clear();
        // Null for any other implementation of the interface. The asked flags still work then,
        // while the lines that need the concrete class fall back to "n/a".
        var real = service as ConsentService;
        Header(box, "Service");
        box.AddLabel("Implementation: " + service.GetType().FullName);
        box.AddLabel("supportedConsentTypes: " + (real is null ? "n/a" : real.SupportedConsentTypes.ToString()));
        Spacer(box);
        Header(box, "Asked flags");
        box.AddLabel("DidAskForConsent(Legal): " + service.DidAskForConsent(ConsentType.Legal));
        box.AddLabel("DidAskForConsent(AdvertisingIdentifier): " + service.DidAskForConsent(ConsentType.AdvertisingIdentifier));
        if (lastAskFailed.Length > 0)
            box.AddLabel("Last AskForConsentFailed: " + lastAskFailed);
        Spacer(box);
        Header(box, "Configured views (consentViewInfos)");
        // The pattern fails for another implementation as well as for an empty list, so both show
        // "n/a".
        if (real is { ConsentViewInfos.Count: > 0 } withViews)
            foreach (var view in withViews.ConsentViewInfos)
                box.AddLabel("- " + view.ConsentType + " => " + (view.ViewType?.FullName ?? "?"));
        else
            box.AddLabel("— n/a");
        Spacer(box);
        Header(box, "Config (consentTypeViewConfigurations)");
        if (real?.ConfigNode?.consentTypeViewConfigurations is { Count: > 0 } configured)
            foreach (var entry in configured)
                box.AddLabel(string.Format(CultureInfo.InvariantCulture, "- {0} | autoAsk={1} | view='{2}'", entry.consentType, entry.askForConsentAutomatically,
                    string.IsNullOrEmpty(entry.consentViewTypeName) ? "<empty>" : entry.consentViewTypeName));
        else
            box.AddLabel("— n/a");
    }

    /// <summary>Puts the legal list on the clipboard, the ids without a name at its end.</summary>
    public void CopyLegalList()
    {
        // Copying requires the open list, so a collapsed one only gets a hint in the status line
        // and the clipboard stays untouched.
        if (consentsFoldout is not { IsExpanded: true })
        {
            if (lastRefreshLabel is not null)
                lastRefreshLabel.text = "Expand 'Consents' first to copy the Legal list.";
            return;
        }
        RefreshConsents();
        var legal = Sorted(ConsentType.Legal);
        // Taken once, so the time in the copied text and the one in the status line agree. The
        // closing status text replaces the "Last refresh" that RefreshConsents has just written.
        var now = Now;
        var text = new StringBuilder();
        text.Append(string.Format(CultureInfo.InvariantCulture, "Legal consents ({0}) @ {1:yyyy-MM-dd HH:mm:ss}", legal.Count, now)).Append('\n');
        // A set, so several consents without an identifier add just one "<no-id>" line; its
        // ordinal order matches the list above it.
        var unnamed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var consent in legal)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} => {1}", Format(consent.ServiceIdentifier, out var named), consent.Status)).Append('\n');
            if (!named)
                unnamed.Add(Id(consent.ServiceIdentifier));
        }
        if (legal.Count == 0)
            text.Append("— (no legal consents returned)\n");
        if (unnamed.Count > 0)
        {
            text.Append('\n').Append("NOT PROVIDED ids:\n");
            foreach (var id in unnamed)
                text.Append("- ").Append(id).Append('\n');
        }
        EngineBinding.Engine.UI.Clipboard.Text = text.ToString();
        if (lastRefreshLabel is not null)
            lastRefreshLabel.text = string.Format(CultureInfo.InvariantCulture, "Copied Legal list: {0:HH:mm:ss}", now);
    }

    private static DateTime Now => EngineBinding.Clock.GetLocalNow().DateTime;

    /// <summary>
    /// Null and empty identifiers share one placeholder, which serves for the map lookup as well as
    /// for display.
    /// </summary>
    private static string Id(string? serviceId) => string.IsNullOrEmpty(serviceId) ? "<no-id>" : serviceId;

    /// <summary>
    /// With "abc" mapped to "Maps" this gives "Maps (abc)" and sets named to true; without an entry
    /// it gives "NOT PROVIDED (abc)" and false, which CopyLegalList uses to collect the unnamed
    /// ids.
    /// </summary>
    private string Format(string? serviceId, out bool named)
    {
        var id = Id(serviceId);
        named = ServiceNames().TryGetValue(id, out var name) && name.Length > 0;
        return named ? name + " (" + id + ")" : "NOT PROVIDED (" + id + ")";
    }

    /// <summary>The service map, read once from the packed resource.</summary>
    public IReadOnlyDictionary<string, string> ServiceNames()
    {
        if (serviceNameById is not null)
            return serviceNameById;
        // A null text parses to an empty map, which is cached too, so the resource is not read
        // again by this instance.
        serviceNameById = ParseServiceMap(EngineBinding.Engine.Resources.ReadText(ServiceMapResourcePath));
        return serviceNameById;
    }

    /// <summary>"templateId|Name" lines; blank lines and "#" comments skipped, blanks around both parts trimmed, a later id wins.</summary>
    public static Dictionary<string, string> ParseServiceMap(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in (text ?? "").Split('\n'))
        {
            // Also removes the carriage return that splitting on '\n' leaves in files with Windows
            // line endings.
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var bar = line.IndexOf('|');
            // Skips lines with no bar (index -1), with nothing before it, or with nothing after
            // it. Only the first bar separates, so "a1|Foo|Bar" maps "a1" to "Foo|Bar".
            if (bar <= 0 || bar >= line.Length - 1)
                continue;
            var id = line[..bar].Trim();
            var name = line[(bar + 1)..].Trim();
            if (id.Length > 0 && name.Length > 0)
                map[id] = name;
        }
        return map;
    }

    private static void Header(IElementFactory target, string text)
    {
        var label = target.AddLabel(text);
        label.style.fontStyle = FontStyle.Bold;
        label.style.marginTop = 4f;
    }

    private static void Spacer(IElementFactory target)
    {
        var spacer = new VisualElement();
        spacer.style.height = 6f;
        target.Add(spacer);
    }
}
