/*
 * Paints a tester console panel that buys products and drives simulated subscriptions through the
 * purchase service. FillContent decides when to build, FillContentInternal finds the service and
 * the chosen provider, and Paint rebuilds what lies below the provider dropdown. The painted
 * sections read iapService, simulatedProvider and container, so these must be set before a section
 * is added. Handlers on the service's events would outlive the elements they write to, so they are
 * registered through Subscribe, and Unsubscribe drops them before a repaint and when the factory
 * is destroyed.
 */
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.Purchases;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.InAppPurchases.TesterGUI;

/// <summary>
/// "In App Purchases": the purchase providers' products by type, bought through the service as a player buys them
/// (the server checks, takes the payment and grants the signed receipt), with the simulated store's chosen results
/// and subscriptions, and a log per product group of the service's purchase events. Built at its first expansion.
/// </summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class InAppFoldout : ITesterGUIFoldout
{
    /// <summary>
    /// The preference under this key holds the provider's type name, not its Id, so renaming a
    /// provider class makes the stored choice fall back to the first provider.
    /// </summary>
    public const string SelectedProviderKey = "InAppFoldout_SelectedProvider";

    /// <summary>
    /// The member names serve as dropdown texts and are parsed back with Enum.Parse, so renaming
    /// one changes what the tester sees.
    /// </summary>
    public enum SubscriptionAction
    {
        StartSubscription = 0,
        RenewSubscription = 1,
        ExpireSubscription = 2,
        CancelSubscription = 3,
    }

    private InAppPurchasesService? iapService;
    private IInAppPurchasesProvider? activeProvider;
    /// <summary>
    /// The active provider seen as a simulated one, or null when it has no such controls; set by
    /// Paint, and it decides which controls the sections show.
    /// </summary>
    private ISimulatedInAppProvider? simulatedProvider;
    /// <summary>
    /// The factory over the box below the provider dropdown. A repaint clears only this box, so the
    /// dropdown itself survives.
    /// </summary>
    private IElementFactory? container;

    /// <summary>Unsubscriptions of the painting on screen, run at a repaint and when the console closes.</summary>
    private readonly List<Action> painted = [];

    public string Name => "In App Purchases";

    public IInAppPurchasesProvider? ActiveProvider => activeProvider;

    /// <summary>
    /// Builds at once when the foldout is already open or the factory has none to wait for;
    /// otherwise leaves the building to a callback that runs once.
    /// </summary>
    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (factory.IsExpanded || factory.Foldout is not { } foldout)
        {
            FillContentInternal(factory);
            return;
        }
        EventCallback<ChangeEvent<bool>>? onExpanded = null;
        onExpanded = change =>
        {
            // Change events of toggles nested inside can reach this handler too, so only the
            // opening of this very foldout counts.
            if (!change.newValue || change.target != foldout)
                return;
            // Unregistered before the filling, so closing and opening the foldout again does not
            // add the content twice.
            foldout.UnregisterValueChangedCallback(onExpanded!);
            FillContentInternal(factory);
        };
        foldout.RegisterValueChangedCallback(onExpanded);
        // Covers a console closed before the foldout was ever opened.
        factory.Destroyed += () => foldout.UnregisterValueChangedCallback(onExpanded);
    }

    /// <summary>
    /// Without the service or its provider list nothing is added; with an empty list only a label
    /// is. The event handlers and the dropdown come after both checks.
    /// </summary>
    public void FillContentInternal(IElementFactory factory)
    {
        iapService = Core.GetService<InAppPurchasesService>();
        if (iapService?.providers is not { } providers)
            return;
        if (providers.Count == 0)
        {
            factory.AddLabel("No providers available.");
            return;
        }
        factory.Destroyed += Unsubscribe;
        factory.AddLabel("Select provider:");
        var names = providers.Select(p => p.GetType().Name).ToList();
        var stored = EngineBinding.Preferences.GetString(SelectedProviderKey, "");
        // An empty preference, or the name of a provider no longer registered, matches none and
        // gives the first; the count check above guarantees there is one.
        activeProvider = providers.FirstOrDefault(p => p.GetType().Name == stored) ?? providers[0];
        factory.AddDropdownField("", name =>
        {
            if (providers.FirstOrDefault(p => p.GetType().Name == name) is not { } chosen)
                return;
            // The choice is saved before the repaint, so it is kept even if painting the provider
            // fails.
            EngineBinding.Preferences.SetString(SelectedProviderKey, name);
            EngineBinding.Preferences.Save();
            activeProvider = chosen;
            Paint(chosen);
        }, names, activeProvider.GetType().Name);
        var box = new VisualElement();
        factory.Add(box);
        container = factory.GetFactory(box);
        Paint(activeProvider);
    }

    /// <summary>
    /// Runs the stored removals and then empties the list, so a second call, such as a repaint
    /// followed by the console closing, finds nothing left to remove.
    /// </summary>
    private void Unsubscribe()
    {
        foreach (var remove in painted)
            remove();
        painted.Clear();
    }

    /// <summary>
    /// Redraws the box for one provider. An exception is logged rather than thrown into the
    /// console, and whatever was added before it stays on screen.
    /// </summary>
    private void Paint(IInAppPurchasesProvider provider)
    {
        if (container is null || iapService is null)
            return;
        // Must come before the new sections subscribe: afterwards it would remove their handlers
        // as well, and without it the old handlers would go on writing to cleared elements.
        Unsubscribe();
        try
        {
            // Only starts the request; the painting goes on without waiting for the answer.
            if (!provider.ProductsInitialized)
                iapService.InitializeProducts();
            // Set ahead of the sections, which choose between simulated and real controls by it.
            simulatedProvider = provider as ISimulatedInAppProvider;
            container.Clear();
            container.AddLabel("Provider: " + provider.GetType().Name);
            AddProductSection(container, provider, ProductType.Consumable);
            AddProductSection(container, provider, ProductType.NonConsumable);
            AddSubscriptions(container, provider);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("[{0}] Exception when repainting in-app purchases: {1}", nameof(InAppFoldout), e));
        }
    }

    /// <summary>
    /// Adds one product type's buttons and log. Any type but Consumable gets the non-consumable
    /// texts, so subscriptions have a method of their own.
    /// </summary>
    private void AddProductSection(IElementFactory parent, IInAppPurchasesProvider provider, ProductType type)
    {
        var consumable = type == ProductType.Consumable;
        var products = provider.GetProductsByType(type) ?? [];
        if (products.Count == 0)
        {
            parent.AddLabel(consumable ? "No consumable products found." : "No non-consumable products found.");
            return;
        }
        var section = parent.AddSubFactory(string.Format(consumable ? "Consumables ({0})" : "Non-Consumables ({0})", products.Count));
        if (consumable)
            section.AddLabel("Consumable products can be purchased multiple times.");
        // These two locals are shared by the dropdown callbacks and the purchase buttons of this
        // section. Their values match the dropdowns' initial choices, since a button may be
        // pressed before either is touched, and a repaint resets them.
        var expected = PurchaseState.Succeeded;
        var reason = PurchaseFailureReason.ProductNotConfigured;
        if (simulatedProvider is not null)
        {
            // Declared ahead of its dropdown because the callback below refers to it; the callback
            // relies on running only after the assignment that follows.
            DropdownField? reasons = null;
            section.AddDropdownField("Expected Purchase Result", choice =>
            {
                expected = Enum.Parse<PurchaseState>(choice);
                reasons!.style.display = expected == PurchaseState.Failed ? null : DisplayStyle.None;
            }, [nameof(PurchaseState.Succeeded), nameof(PurchaseState.Failed)], nameof(PurchaseState.Succeeded));
            reasons = section.AddDropdownField("Fail Reason", choice => reason = Enum.Parse<PurchaseFailureReason>(choice),
                Enum.GetNames<PurchaseFailureReason>().ToList(), nameof(PurchaseFailureReason.ProductNotConfigured));
            // Matches the initial choice Succeeded, for which a fail reason has no meaning.
            reasons.style.display = DisplayStyle.None;
        }
        var simulated = simulatedProvider;
        foreach (var productId in products)
        {
            section.AddButton("Purchase " + productId, () =>
            {
                // The expected result is handed over at each press, for this product alone, and
                // must precede the purchase. With Failed and UserCancelled chosen, the provider
                // stores UserCancelled for the product and GetFailureReason returns it until a
                // press with Succeeded removes the entry.
                if (simulated is not null)
                {
                    if (expected == PurchaseState.Failed)
                        simulated.SetProductToAlwaysFail(productId, reason);
                    else
                        simulated.SetProductToAlwaysSucceed(productId);
                }
                iapService?.Purchase(provider.Id, productId);
            });
        }
        // Left out for a simulated provider, whose RestorePurchases only reports success.
        if (!consumable && simulated is null)
            section.AddButton("Restore Purchases", () => iapService?.RestorePurchases(true));
        AddPurchaseLog(section, consumable ? "Logs: Consumables" : "Logs: Non-Consumable Purchase", products);
    }

    /// <summary>
    /// Adds the subscription buttons by group, then their states and log. With a simulated provider
    /// a button performs the chosen action; with another it makes a purchase.
    /// </summary>
    private void AddSubscriptions(IElementFactory parent, IInAppPurchasesProvider provider)
    {
        var products = provider.GetProductsByType(ProductType.Subscription) ?? [];
        if (products.Count == 0)
        {
            parent.AddLabel("No subscription products found.");
            return;
        }
        // Only providers derived from InAppPurchasesProvider carry groups; for others the list is
        // empty and the products all land in the ungrouped part.
        var groups = (provider as InAppPurchasesProvider)?.SubscriptionGroups ?? [];
        var section = parent.AddSubFactory(string.Format("Subscriptions ({0})", products.Count));
        var action = SubscriptionAction.StartSubscription;
        var simulated = simulatedProvider;
        if (simulated is not null)
        {
            section.AddLabel("Choose a simulated action:");
            section.AddDropdownField("Action", choice => action = Enum.Parse<SubscriptionAction>(choice),
                Enum.GetNames<SubscriptionAction>().ToList(), nameof(SubscriptionAction.StartSubscription));
        }
        section.AddLabel(string.Format("Available subscription groups ({0})", groups.Count));
        var available = section.AddSubFactory(string.Format("Available Subscriptions ({0})", products.Count));
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);
        // Collects the ids placed in a group, so that the loop after the groups adds only the
        // remaining products.
        var shownInGroup = new HashSet<string>(StringComparer.Ordinal);
        // Assigned after the buttons are built, yet captured by their click handlers, which read
        // it only when pressed.
        IElementFactory? states = null;

        // Group ids come from configuration and are not checked against the catalogue, so an id
        // missing there still gets a button but no state row. For an id added twice, buttons keeps
        // the later one, which Mark then relabels.
        void AddProductButton(string productId, VisualElement target)
        {
            buttons[productId] = available.AddButtonTo(productId, () =>
            {
                try
                {
                    // The action is read at the press, so it is whatever the dropdown shows by
                    // then.
                    if (simulated is not null)
                        Perform(simulated, action, productId);
                    else
                        iapService?.Purchase(provider.Id, productId);
                }
                catch (Exception e)
                {
                    Log.Error(string.Format("Error performing subscription action {0} on {1}, exception: {2}", action, productId, e));
                    return;
                }
                // Simulated actions change the subscription before they return, so the new state
                // shows at once. A real purchase may end later, which the Refresh button is there
                // for.
                FillStates(states!, provider, products);
            }, target);
        }

        for (var i = 0; i < groups.Count; i++)
        {
            var box = available.AddRoundedBox();
            available.AddLabelTo(string.Format("Subscription group {0}", i + 1), box);
            foreach (var productId in groups[i].productIds ?? [])
            {
                shownInGroup.Add(productId);
                AddProductButton(productId, box);
            }
        }
        foreach (var productId in products.Where(p => !shownInGroup.Contains(p)))
            AddProductButton(productId, available.Content);

        states = section.AddSubFactory("Subscription states");
        FillStates(states, provider, products);
        AddPurchaseLog(section, "Logs: Subscriptions", products);

        // Builds the text from the id each time, so suffixes replace each other: "vip [Started]"
        // becomes "vip [Renewed]", not both. Ids without a button are ignored.
        void Mark(string productId, string suffix)
        {
            if (buttons.TryGetValue(productId, out var button))
                button.text = productId + suffix;
        }
        Subscribe(iapService!, service => service.SubscriptionStarted += OnStarted, service => service.SubscriptionStarted -= OnStarted);
        Subscribe(iapService!, service => service.SubscriptionRenewed += OnRenewed, service => service.SubscriptionRenewed -= OnRenewed);
        Subscribe(iapService!, service => service.SubscriptionEnded += OnEnded, service => service.SubscriptionEnded -= OnEnded);
        void OnStarted(IPurchase p) => Mark(p.Product.Id, " [Started]");
        void OnRenewed(IPurchase p) => Mark(p.Product.Id, " [Renewed]");
        void OnEnded(ProductEventArgs e) => Mark(e.ProductId, " [Ended]");
    }

    /// <summary>
    /// SimulatedInAppProvider handles Expire and Cancel alike: both remove the subscription and
    /// raise the ended event, or do nothing when none is running.
    /// </summary>
    private static void Perform(ISimulatedInAppProvider simulated, SubscriptionAction action, string productId)
    {
        switch (action)
        {
            case SubscriptionAction.StartSubscription:
                simulated.StartSubscription(productId);
                break;
            case SubscriptionAction.RenewSubscription:
                simulated.RenewSubscription(productId);
                break;
            case SubscriptionAction.ExpireSubscription:
                simulated.ExpireSubscription(productId);
                break;
            case SubscriptionAction.CancelSubscription:
                simulated.CancelSubscription(productId);
                break;
        }
    }

    /// <summary>
    /// Redraws the rows, including the Refresh button, which calls this method again with the same
    /// arguments.
    /// </summary>
    private void FillStates(IElementFactory states, IInAppPurchasesProvider provider, IReadOnlyList<string> products)
    {
        states.Clear();
        states.AddButton("Refresh", () => FillStates(states, provider, products));
        foreach (var productId in products)
        {
            string text;
            // A running simulated subscription shows its start and renewals. Without one the info
            // is null and the state false, giving "Simulated: Inactive"; plain "Active" appears
            // only for a provider that reports a running subscription without info.
            if (simulatedProvider is { } simulated)
                text = "Simulated: " + (simulated.GetSubscriptionInfo(productId) is { Length: > 0 } info ? info
                    : simulated.GetSubscriptionState(productId) ? "Active" : "Inactive");
            else
                text = string.Format("Active: [{0}]", activeProvider?.IsSubscriptionActive(productId).ToString() ?? "");
            states.AddValueLabel(productId, text, false);
        }
    }

    /// <summary>A log of the service's events for the products of one section.</summary>
    private void AddPurchaseLog(IElementFactory section, string title, IReadOnlyList<string> products)
    {
        // The log is new at each painting, so events raised earlier are not in it.
        var log = section.AddLogFoldout(title);
        var ids = new HashSet<string>(products, StringComparer.Ordinal);
        // The service raises its events for all products, so each section keeps just its own ids,
        // compared by exact case; an event without a product is dropped.
        void Entry(string? productId, string text)
        {
            if (productId is not null && ids.Contains(productId))
                log.LogIncoming(text);
        }
        // A fulfilled purchase of "gems" logs "PurchaseValidationSucceeded [gems]" and then
        // "PurchaseUpdated:Succeeded [gems]", since ReportFulfilled raises the events in that
        // order.
        void OnUpdated(IPurchase p) => Entry(p.Product?.Id, string.Format("PurchaseUpdated:{0} [{1}]", p.State, p.Product?.Id));
        void OnFinalized(IPurchase p) => Entry(p.Product?.Id, "PurchaseFinalizationSucceeded [" + p.Product?.Id + "]");
        void OnFinalizationFailed(ProductPurchaseEventArgs e) => Entry(e.ProductId, "PurchaseFinalizationFailed [" + e.ProductId + "]");
        void OnValidated(IPurchase p) => Entry(p.Product?.Id, "PurchaseValidationSucceeded [" + p.Product?.Id + "]");
        void OnValidationFailed(IPurchase p) => Entry(p.Product?.Id, "PurchaseValidationFailed [" + p.Product?.Id + "]");
        void OnStarted(IPurchase p) => Entry(p.Product?.Id, "SubscriptionStarted [" + p.Product?.Id + "]");
        void OnRenewed(IPurchase p) => Entry(p.Product?.Id, "SubscriptionRenewed [" + p.Product?.Id + "]");
        void OnEnded(ProductEventArgs e) => Entry(e.ProductId, "SubscriptionEnded [" + e.ProductId + "]");
        var service = iapService!;
        Subscribe(service, s => s.PurchaseUpdated += OnUpdated, s => s.PurchaseUpdated -= OnUpdated);
        Subscribe(service, s => s.PurchaseFinalizationSucceeded += OnFinalized, s => s.PurchaseFinalizationSucceeded -= OnFinalized);
        Subscribe(service, s => s.PurchaseFinalizationFailed += OnFinalizationFailed, s => s.PurchaseFinalizationFailed -= OnFinalizationFailed);
        Subscribe(service, s => s.PurchaseValidationSucceeded += OnValidated, s => s.PurchaseValidationSucceeded -= OnValidated);
        Subscribe(service, s => s.PurchaseValidationFailed += OnValidationFailed, s => s.PurchaseValidationFailed -= OnValidationFailed);
        Subscribe(service, s => s.SubscriptionStarted += OnStarted, s => s.SubscriptionStarted -= OnStarted);
        Subscribe(service, s => s.SubscriptionRenewed += OnRenewed, s => s.SubscriptionRenewed -= OnRenewed);
        Subscribe(service, s => s.SubscriptionEnded += OnEnded, s => s.SubscriptionEnded -= OnEnded);
    }

    /// <summary>
    /// Adds a handler and stores its removal. Both lambdas must name the same event and local
    /// function, because -= finds a handler by equality. The removal captures the service passed
    /// in, so it still reaches the right one if iapService is replaced later.
    /// </summary>
    private void Subscribe(InAppPurchasesService service, Action<InAppPurchasesService> add, Action<InAppPurchasesService> remove)
    {
        add(service);
        painted.Add(() => remove(service));
    }
}
