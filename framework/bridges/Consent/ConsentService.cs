/*
 * Asks the player for consents through the views named in the configuration node and serves the
 * latest answers to the rest of the program. Initialize turns the node into an ordered view list
 * through BuildViewList, so it must run before a request can find a view. AskForConsentAsync
 * creates and checks the matching views, shows them one after another and hands the collected
 * answers to ApplyConsentChange, which stores them and raises the change events. GetConsents and
 * GetConsentStatus read that stored state, except that the advertising identifier's status is
 * worked out on demand.
 */
using Veltrane.AdvertisingId;
using Veltrane.Utility;

namespace Veltrane.Consent;

/// <summary>
/// Decides, before tracking starts, what the player agreed to: creates the configured views, asks them in a fixed
/// priority order (age check, legal, advertising identifier), combines their answers and keeps the latest answer per
/// outside service for the life of the process. It persists nothing; each view's vendor keeps the decisions.
/// </summary>
public class ConsentService : CoreService, IConsentService
{
    public const string ManagementNotConfiguredError = "Unable to open consent management: legal consent view is not configured.";
    public const string UnsupportedTypeError = "Unable to ask for consent. Unsupported consent type.";
    public const string InvalidViewTypeError = "Configuration error. Invalid consent type for view.";
    /// <summary>
    /// Returned together with the errors per view; the single errors have by then gone out through
    /// AskForConsentFailed.
    /// </summary>
    public const string CombinedError = "Error while showing consents in at least one consent view.";

    /// <summary>The order in which views are asked: an age answer must be known before the others are shown.</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority = [ConsentType.AgeCompliance, ConsentType.Legal, ConsentType.AdvertisingIdentifier];

    /// <summary>
    /// Latest answer by service identifier. Answers without an identifier and age answers are not
    /// kept here.
    /// </summary>
    private readonly Dictionary<string, Consent> consents = new(StringComparer.Ordinal);
    /// <summary>
    /// The keys of the consents map in the order they were first answered. Both must change
    /// together, because GetConsents looks up each identifier listed here and would throw for one
    /// without an entry.
    /// </summary>
    private readonly List<string> consentOrder = new();
    private readonly Dictionary<ConsentType, bool> didAskForConsent = new();
    private readonly List<ConsentViewInfo> consentViewInfos = new();
    private ConsentConfigNode? configNode;
    /// <summary>
    /// Held apart from the map because an age answer belongs to no service; it stays Unknown until
    /// a view delivers one.
    /// </summary>
    private Consent ageComplianceConsent = new(ConsentType.AgeCompliance, ConsentStatus.Unknown);

    public event Action<ConsentType>? ConsentChanged;

    /// <summary>
    /// Raised while a batch is still being stored, so a handler that reads the service may not yet
    /// see the later answers. ConsentChanged comes after the whole batch.
    /// </summary>
    public event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged;

    public event Action<string>? AskForConsentFailed;

    /// <summary>The union of the types whose configured view class was found.</summary>
    public ConsentType SupportedConsentTypes { get; private set; }

    /// <summary>The configured views in the order they are asked, for the tester console.</summary>
    public IReadOnlyList<ConsentViewInfo> ConsentViewInfos => consentViewInfos;

    /// <summary>The node read at start; null before it or without a node.</summary>
    public ConsentConfigNode? ConfigNode => configNode;

    protected override void Initialize()
    {
        var config = Core.Config;
        // Without the node the view list stays empty and no type is supported, so a later request
        // for any type ends in UnsupportedTypeError.
        if (config?.GetPropertyTree(ConsentConfigNode.ConfigKey) is null)
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", nameof(ConsentConfigNode), nameof(ConsentService));
            return;
        }
        configNode = config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey) ?? new ConsentConfigNode();
        BuildViewList();
        // The automatic types are merged into one request, so that an age answer given in it
        // reaches the views shown after it.
        var automatic = ConsentType.None;
        foreach (var entry in configNode.consentTypeViewConfigurations ?? [])
            if (entry is { askForConsentAutomatically: true, consentViewTypeName.Length: > 0 })
                automatic |= entry.consentType;
        // The task is not awaited, so start-up does not wait for the player. The request still
        // runs inside this call up to its first incomplete await, which means the first view may
        // already be shown here.
        if (automatic != ConsentType.None)
            _ = AskAndObserve(automatic);
    }

    protected override void Deinitialize()
    {
        // Only the views, the supported types and the asked marks are reset. The stored answers
        // remain, so GetConsentStatus still knows them after a restart.
        consentViewInfos.Clear();
        SupportedConsentTypes = ConsentType.None;
        didAskForConsent.Clear();
        // A facade started again is a new start of the game: its country is looked up again.
        Veltrane.Privacy.Usercentrics.UsercentricsLocalization.Reset();
    }

    public virtual IReadOnlyCollection<Consent> GetConsents(ConsentType consentType)
    {
        // Matches one exact type: a combination such as Legal with AdvertisingIdentifier falls to
        // the default and gives an empty list.
        switch (consentType)
        {
            case ConsentType.Legal:
                return consentOrder.Select(id => consents[id]).Where(c => c.Type == ConsentType.Legal).ToList();
            case ConsentType.AgeCompliance:
                return [ageComplianceConsent];
            case ConsentType.AdvertisingIdentifier:
                return [new Consent(ConsentType.AdvertisingIdentifier, AdvertisingIdentifierStatus())];
            default:
                return [];
        }
    }

    public virtual ConsentStatus GetConsentStatus(string serviceId) =>
        serviceId is not null && consents.TryGetValue(serviceId, out var consent) ? consent.Status : ConsentStatus.Unknown;

    public virtual bool DidAskForConsent(ConsentType consentType)
    {
        if (consentType == ConsentType.None)
            return false;
        // True only if each requested type has been asked. With only Legal asked, a query for
        // Legal and AdvertisingIdentifier together gives false.
        foreach (var single in ConsentPriority)
            if ((consentType & single) != 0 && !(didAskForConsent.TryGetValue(single, out var asked) && asked))
                return false;
        return true;
    }

    public virtual async Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var combined = new List<Consent>();
        var errors = new Dictionary<ConsentType, string>();
        // Starts from the stored age answer, so a request without an age view still passes on what
        // the player answered earlier.
        var age = GetConsents(ConsentType.AgeCompliance).First();
        // The requested bits no configured view covers. One such bit refuses the whole request
        // before a view is created.
        var missing = consentType & ~SupportedConsentTypes;
        if (missing != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                nameof(ConsentService), nameof(AskForConsentAsync), missing, SupportedConsentTypes, nameof(ConsentConfigNode));
            AskForConsentFailed?.Invoke(UnsupportedTypeError);
            return new ConsentViewResult(UnsupportedTypeError);
        }
        // Every view of the request is made and checked before the first is shown, so a mismatch drops no answer.
        var views = new List<(ConsentViewInfo Info, IConsentView View)>();
        foreach (var info in consentViewInfos.ToList())
        {
            // One shared bit is enough to select a view, so it may also answer types that were not
            // requested.
            if ((info.ConsentType & consentType) == 0)
                continue;
            var view = info.CreateInstance();
            // The view must support all types configured for it, not just those requested now.
            if ((view.SupportedConsentTypes & info.ConsentType) != info.ConsentType)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    nameof(ConsentService), nameof(AskForConsentAsync), info.ViewType.Name, consentType & ~view.SupportedConsentTypes, consentType, nameof(ConsentConfigNode));
                AskForConsentFailed?.Invoke(InvalidViewTypeError);
                return new ConsentViewResult(InvalidViewTypeError);
            }
            views.Add((info, view));
        }
        foreach (var (info, view) in views)
        {
            // Denied age turns child protection on and Granted turns it off; with any other status
            // the view is told nothing. A view that asks the age itself is skipped.
            if ((info.ConsentType & ConsentType.AgeCompliance) == 0 && age.Status is ConsentStatus.Granted or ConsentStatus.Denied)
                view.SetUserUnderChildProtection(age.Status == ConsentStatus.Denied);
            var result = await view.Show();
            if (result.IsSuccess)
            {
                // Kept in the local variable because the stored age answer changes only in
                // ApplyConsentChange, after the last view, while the next views need it now.
                if ((info.ConsentType & ConsentType.AgeCompliance) != 0)
                    age = result.Consents?.FirstOrDefault(c => c.Type == ConsentType.AgeCompliance) ?? default;
                combined.AddRange(result.Consents ?? []);
            }
            else
            {
                didAskForConsent[info.ConsentType] = true;
                // A failed view does not end the request: its error is reported at once and the
                // remaining views are still shown.
                AskForConsentFailed?.Invoke(result.Error!);
                errors[info.ConsentType] = result.Error!;
            }
        }
        ApplyConsentChange(combined);
        return errors.Count == 0 ? new ConsentViewResult(combined) : new ConsentViewResult(combined, CombinedError, errors);
    }

    public virtual async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        // Compares for equality, so only a view configured for Legal alone is opened, not one that
        // also covers another type.
        var info = consentViewInfos.FirstOrDefault(i => i.ConsentType == ConsentType.Legal);
        if (info is null)
            return new ConsentViewResult(ManagementNotConfiguredError);
        var result = await info.CreateInstance().ShowLegalConsentManagement();
        // A failure leaves the stored answers untouched and reaches the caller only through the
        // result, without AskForConsentFailed.
        if (result.IsSuccess)
            ApplyConsentChange(result.Consents ?? []);
        return result;
    }

    /// <summary>Stores the answers in order and raises the events: one status change per non-age consent, then one change per type.</summary>
    protected void ApplyConsentChange(IReadOnlyList<Consent> answers)
    {
        // Collects the distinct types in order of appearance. An age answer and two legal answers
        // raise two status changes, both legal, and then ConsentChanged for AgeCompliance and for
        // Legal.
        var types = new List<ConsentType>();
        foreach (var consent in answers)
        {
            if (!types.Contains(consent.Type))
            {
                types.Add(consent.Type);
                didAskForConsent[consent.Type] = true;
            }
            if (consent.Type == ConsentType.AgeCompliance)
            {
                ageComplianceConsent = consent;
                continue;
            }
            if (!string.IsNullOrEmpty(consent.ServiceIdentifier))
            {
                // A repeated answer replaces the old one but keeps its place in the order.
                if (!consents.ContainsKey(consent.ServiceIdentifier))
                    consentOrder.Add(consent.ServiceIdentifier);
                consents[consent.ServiceIdentifier] = consent;
            }
            ConsentStatusChanged?.Invoke(consent.Type, consent.ServiceIdentifier ?? "", consent.Status);
        }
        foreach (var type in types)
            ConsentChanged?.Invoke(type);
    }

    private ConsentStatus AdvertisingIdentifierStatus()
    {
        // Looks at the configuration entries, so an entry for exactly this type with a view name
        // counts even if its class was not found.
        var configured = configNode?.consentTypeViewConfigurations?.Any(e =>
            e is not null && e.consentType == ConsentType.AdvertisingIdentifier && !string.IsNullOrEmpty(e.consentViewTypeName)) ?? false;
        if (!configured)
            return ConsentStatus.Unavailable;
        // A denied age check outranks whatever the advertising service has cached.
        if (ageComplianceConsent.Status == ConsentStatus.Denied)
            return ConsentStatus.Denied;
        return Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
    }

    private void BuildViewList()
    {
        // Holds null for a class that was not found, so a name used by several entries is looked
        // up and logged once.
        var byName = new Dictionary<string, ConsentViewInfo?>(StringComparer.Ordinal);
        var infos = new List<ConsentViewInfo>();
        foreach (var entry in configNode?.consentTypeViewConfigurations ?? [])
        {
            if (entry is null || string.IsNullOrEmpty(entry.consentViewTypeName))
                continue;
            if (!byName.TryGetValue(entry.consentViewTypeName, out var info))
            {
                var type = ReflectionUtility.GetTypeIncludingFormerNames(entry.consentViewTypeName, typeof(IConsentView));
                if (type is null || type.IsAbstract || !typeof(IConsentView).IsAssignableFrom(type))
                {
                    Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService), entry.consentViewTypeName, nameof(ConsentConfigNode));
                    info = null;
                }
                else
                {
                    info = new ConsentViewInfo(type);
                    infos.Add(info);
                }
                byName[entry.consentViewTypeName] = info;
            }
            if (info is null)
                continue;
            // Entries naming the same class share one view, whose types are their union; the
            // player then sees it once per request.
            info.ConsentType |= entry.consentType;
            SupportedConsentTypes |= entry.consentType;
        }
        consentViewInfos.Clear();
        // The sort is stable, so views of equal priority keep their configured order.
        consentViewInfos.AddRange(infos.OrderBy(PriorityIndex));
    }

    /// <summary>
    /// A view ranks by its most urgent type: one for Legal and AdvertisingIdentifier gets 1, the
    /// index of Legal. A view with none of the listed types goes last.
    /// </summary>
    private static int PriorityIndex(ConsentViewInfo info)
    {
        for (var i = 0; i < ConsentPriority.Count; i++)
            if ((info.ConsentType & ConsentPriority[i]) != 0)
                return i;
        return int.MaxValue;
    }

    private async Task AskAndObserve(ConsentType types)
    {
        // Nobody awaits this task, so an exception not caught here would go unnoticed.
        try
        {
            await AskForConsentAsync(types);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[ConsentService] The automatic consent request failed: {0}", e);
        }
    }

    /// <summary>A configured view class and the union of the types configured for it.</summary>
    public sealed class ConsentViewInfo(Type consentViewType)
    {
        public Type ViewType { get; } = consentViewType;

        public ConsentType ConsentType { get; set; }

        /// <summary>
        /// The cast holds because BuildViewList admits only classes that implement IConsentView.
        /// </summary>
        public IConsentView CreateInstance() => (IConsentView)ReflectionUtility.CreateInstance(ViewType)!;
    }
}
