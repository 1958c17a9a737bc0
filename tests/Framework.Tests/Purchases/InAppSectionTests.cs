/*
 * Drives the tester console's purchase section against the real purchase service and its simulated
 * store, and compares what the section shows with what the service did. Each test builds a Shop,
 * which starts the rig with a fixed catalogue, plays the paying side and waits until the products
 * are described. The test then opens the section, sets dropdowns and presses buttons. Outcomes are
 * read back from the section's labels and log lines, from the service and from the count of
 * payments taken. Frames have to run between a press and the check of its log.
 */
using System.Reflection;
using Framework.Tests.TesterGUI;
using Runtime.UI.Elements;
using Tests.Support;
using Veltrane.InAppPurchases.TesterGUI;
using Veltrane.Platform;
using Veltrane.Purchases;
using Vendors.Store;
using static Framework.Tests.TesterGUI.ServiceSectionsRig;

namespace Framework.Tests.Purchases;

using Core = Veltrane.Core;

/// <summary>
/// The console's "In App Purchases" section over the purchase service and the simulated store, on a catalogue with
/// two subscription groups; the backend's purchase is played by a small stand-in that pays, reports and finishes as
/// the backend's store service does.
/// </summary>
[Collection("Engine")]
public sealed class InAppSectionTests
{
    /// <summary>
    /// The product counts appear in the section titles the tests look up, such as "Consumables (2)"
    /// and "Subscriptions (3)", so adding a product here changes those titles.
    /// </summary>
    private const string Catalogue = """
        { "StoreCatalog": { "products": [
          { "productId": "gems_small", "title": "Gems", "price": "0.99 USD", "priceAmount": 0.99, "currencyCode": "USD", "type": "Consumable" },
          { "productId": "gems_large", "title": "Gems", "price": "4.99 USD", "priceAmount": 4.99, "currencyCode": "USD", "type": "Consumable" },
          { "productId": "no_ads", "title": "No ads", "price": "2.99 USD", "priceAmount": 2.99, "currencyCode": "USD", "type": "NonConsumable" },
          { "productId": "club_gold", "title": "Gold", "price": "9.99 USD", "priceAmount": 9.99, "currencyCode": "USD", "type": "Subscription" },
          { "productId": "club_silver", "title": "Silver", "price": "4.99 USD", "priceAmount": 4.99, "currencyCode": "USD", "type": "Subscription" },
          { "productId": "club_solo", "title": "Solo", "price": "1.99 USD", "priceAmount": 1.99, "currencyCode": "USD", "type": "Subscription" } ] } }
        """;

    /// <summary>
    /// These are members without enclosing braces. club_silver is in both groups and club_solo in
    /// neither, which gives the grouping test its overlapping and its ungrouped case.
    /// </summary>
    private const string Nodes = """
        "StoreStandInConfig": { "outcome": "finished", "currency": "USD" },
        "SimulatedInAppProvider": { "subscriptionGroups": [ { "productIds": ["club_gold", "club_silver"] }, { "productIds": ["club_silver"] } ] }
        """;

    /// <summary>The rig with the backend's part played here: every payment taken is counted.</summary>
    private sealed class Shop : IDisposable
    {
        public readonly ServiceSectionsRig Rig;
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Payments;

        public Shop(string nodes = Nodes)
        {
            Rig = new ServiceSectionsRig(nodes, [typeof(InAppPurchasesService)], options: folder => BoundEngine.Options(folder, content: new OverridingContent(new Dictionary<string, string> { [InAppPurchasesService.CatalogueFile] = Catalogue })));
            // If the set-up throws, the caller's using never receives a Shop to dispose, so the
            // rig has to be released here or its engine would outlive the test.
            try
            {
                Prepare();
            }
            catch
            {
                Rig.Dispose();
                throw;
            }
        }

        private void Prepare()
        {
            // Pays at once and numbers the transaction by the payment count: the first payment,
            // for gems_small, gets the id "t1_gems_small", which a test uses later to finish it
            // again.
            Service.Payment = (productId, _) =>
            {
                Interlocked.Increment(ref Payments);
                return Task.FromResult(new StorePayment("t" + Payments + "_" + productId, "receipt"));
            };
            // Runs the service's own purchase and completes it. A result without a transaction is
            // a failed purchase and ends in done(false); otherwise the transaction is reported as
            // fulfilled first and finished after, and only then is success passed on.
            Service.RealMoneyPurchaseHandler = (productId, done) => Service.Purchase(productId, result =>
            {
                if (result.Transaction is not { } transaction)
                {
                    done(false);
                    return;
                }
                Service.ReportFulfilled(transaction, "0.99");
                Service.FinishTransaction(transaction.TransactionId);
                done(true);
            });
            // The section lists products by type, so opening it before the store has described
            // them would find none to list.
            Rig.Until(() => Service.IsProductsInitialized, "the store's products described");
        }

        public InAppPurchasesService Service => Core.GetService<InAppPurchasesService>()!;

        /// <summary>
        /// Shows the console and expands the section, so the returned foldout has its content
        /// built.
        /// </summary>
        public Foldout Open()
        {
            Rig.Show();
            return Rig.Open("In App Purchases");
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Log lines are the labels that start with an arrow. The first two characters, the arrow and
    /// the space after it, are cut: "← SubscriptionStarted [club_silver]" becomes
    /// "SubscriptionStarted [club_silver]".
    /// </summary>
    private static List<string> Log(Foldout section, string title) =>
        Labels(Sub(section, title)).Where(l => l.StartsWith('←')).Select(l => l[2..]).ToList();

    [Fact]
    public void The_products_are_listed_by_type_with_the_simulated_stores_choices_and_no_restore()
    {
        using var shop = new Shop();
        var section = shop.Open();
        var labels = Labels(section);
        Assert.Contains("Select provider:", labels);
        Assert.Contains("Provider: SimulatedInAppProvider", labels);
        var consumables = Sub(section, "Consumables (2)");
        Assert.Contains("Consumable products can be purchased multiple times.", Labels(consumables));
        Assert.Equal(["Purchase gems_small", "Purchase gems_large"], consumables.Query<Button>().Where(b => b.text.StartsWith("Purchase", StringComparison.Ordinal)).Select(b => b.text));
        var nonConsumables = Sub(section, "Non-Consumables (1)");
        Assert.Single(nonConsumables.Query<Button>(), b => b.text == "Purchase no_ads");
        Assert.DoesNotContain(section.Query<Button>(), b => b.text == "Restore Purchases");

        // One pair of dropdowns serves both consumables: the comparison below would fail if each
        // product had its own.
        var dropdowns = consumables.Query<DropdownField>().ToList();
        Assert.Equal(["Expected Purchase Result", "Fail Reason"], dropdowns.Select(d => d.label));
        Assert.Equal(("Succeeded", "ProductNotConfigured"), (dropdowns[0].value, dropdowns[1].value));
        Assert.Equal(Enum.GetNames<PurchaseFailureReason>(), dropdowns[1].choices);
        // A reason matters only for a purchase meant to fail, so the second dropdown stays hidden
        // until "Failed" is chosen. A null display means the inline style is unset and the field
        // shows again.
        Assert.Equal(DisplayStyle.None, dropdowns[1].style.display);
        dropdowns[0].value = "Failed";
        Assert.Null(dropdowns[1].style.display);
        dropdowns[0].value = "Succeeded";
        Assert.Equal(DisplayStyle.None, dropdowns[1].style.display);
    }

    [Fact]
    public void A_product_set_to_fail_fails_before_any_payment_and_set_to_succeed_again_is_paid_validated_and_finished()
    {
        using var shop = new Shop();
        var section = shop.Open();
        var consumables = Sub(section, "Consumables (2)");
        var dropdowns = consumables.Query<DropdownField>().ToList();
        dropdowns[0].value = "Failed";
        dropdowns[1].value = "UserCancelled";
        Press(consumables, "Purchase gems_small");
        shop.Rig.Frames(3);
        Assert.Equal(["PurchaseUpdated:Failed [gems_small]"], Log(section, "Logs: Consumables"));
        // The failure comes before the Payment delegate is called, so a test failure costs
        // nothing.
        Assert.Equal(0, shop.Payments);
        Assert.Equal(PurchaseFailureReason.UserCancelled, shop.Service.Simulated!.GetFailureReason("gems_small"));
        // The reason is kept by product: gems_small was purchased with it set, and gems_large
        // stays without one.
        Assert.Null(shop.Service.Simulated.GetFailureReason("gems_large"));

        dropdowns[0].value = "Succeeded";
        Press(consumables, "Purchase gems_small");
        // The log is never cleared between purchases: one line from the failed attempt plus three
        // from this one make four.
        shop.Rig.Until(() => Log(section, "Logs: Consumables").Count == 4, "the purchase's steps logged");
        Assert.Equal(["PurchaseUpdated:Failed [gems_small]", "PurchaseValidationSucceeded [gems_small]", "PurchaseUpdated:Succeeded [gems_small]", "PurchaseFinalizationSucceeded [gems_small]"],
            Log(section, "Logs: Consumables"));
        Assert.Equal(1, shop.Payments);
        // The purchase's steps go to the log of the product's own type.
        Assert.Empty(Log(section, "Logs: Non-Consumable Purchase"));

        // Finished once more: the store no longer holds it, and only the section listing the product says so.
        shop.Service.FinishTransaction("t1_gems_small");
        shop.Rig.Frames(2);
        Assert.Single(Log(section, "Logs: Consumables"), "PurchaseFinalizationFailed [gems_small]");
        Assert.DoesNotContain(Log(section, "Logs: Non-Consumable Purchase"), l => l.Contains("Finalization", StringComparison.Ordinal));
        Assert.DoesNotContain(Log(section, "Logs: Subscriptions"), l => l.Contains("Finalization", StringComparison.Ordinal));
    }

    [Fact]
    public void Purchases_the_service_cannot_make_are_refused_and_buy_nothing()
    {
        using var shop = new Shop();
        var cases = new (string Provider, string Product, string Error)[]
        {
            ("nowhere", "gems_small", "There is no purchase provider 'nowhere'."),
            ("simulated", "gems_huge", "simulated has no product 'gems_huge'."),
        };
        foreach (var (provider, product, error) in cases)
        {
            // Starts as null so that a callback that never came differs from one that reported
            // false. No frame runs before the check, so the refusal has to call back within
            // Purchase itself.
            bool? done = null;
            Assert.False(shop.Service.Purchase(provider, product, ok => done = ok));
            Assert.False(done);
            Assert.Contains(shop.Rig.Errors, e => e.Contains(error, StringComparison.Ordinal));
        }
        // Without a handler nobody can carry out the purchase, so even a known provider and
        // product are refused.
        shop.Service.RealMoneyPurchaseHandler = null;
        Assert.False(shop.Service.Purchase("simulated", "gems_small"));
        Assert.Contains(shop.Rig.Errors, e => e.Contains("nothing holds the player's session", StringComparison.Ordinal));
        Assert.Equal(0, shop.Payments);
    }

    [Fact]
    public void Subscriptions_are_grouped_driven_by_the_chosen_action_and_their_states_follow()
    {
        using var shop = new Shop();
        var section = shop.Open();
        var subscriptions = Sub(section, "Subscriptions (3)");
        Assert.Contains("Choose a simulated action:", Labels(subscriptions));
        Assert.Contains("Available subscription groups (2)", Labels(subscriptions));
        var available = Sub(subscriptions, "Available Subscriptions (3)");
        // Silver is in both groups: a button in each box; solo is in none: a button after the boxes.
        var boxes = available.contentContainer.Children().Where(c => c.Query<Label>().Any(l => l.text.StartsWith("Subscription group", StringComparison.Ordinal))).ToList();
        Assert.Equal(2, boxes.Count);
        Assert.Equal(["club_gold", "club_silver"], boxes[0].Query<Button>().Select(b => b.text));
        Assert.Equal(["club_silver"], boxes[1].Query<Button>().Select(b => b.text));
        // The cast also checks that the ungrouped product is a bare button placed directly in the
        // container, not inside another box.
        Assert.Equal("club_solo", ((Button)available.contentContainer.Children().Last()).text);

        // Looked up again on each call, so a check reads the labels as they are after the last
        // click.
        VisualElement States() => Sub(subscriptions, "Subscription states");
        // The state is the label that directly follows the product's name. An unknown product
        // makes First throw.
        string State(string product) => Labels(States()).SkipWhile(l => l != product).Skip(1).First();
        var action = subscriptions.Query<DropdownField>().Single(d => d.label == "Action");
        Assert.Equal(Enum.GetNames<InAppFoldout.SubscriptionAction>(), action.choices);

        // Ending what never started changes nothing.
        foreach (var end in new[] { "ExpireSubscription", "CancelSubscription" })
        {
            action.value = end;
            boxes[0].Query<Button>().First().SendEvent(new ClickEvent());
            Assert.Equal("Simulated: Inactive", State("club_gold"));
        }
        // The attempts above may not leave a log line either.
        Assert.Empty(Log(section, "Logs: Subscriptions"));

        action.value = "StartSubscription";
        ((Button)boxes[1].Query<Button>().First()).SendEvent(new ClickEvent());
        // The mark goes on the button that was clicked. The same product's button in the first box
        // keeps its plain text, although the subscription's state is shared.
        Assert.Equal("club_silver [Started]", boxes[1].Query<Button>().First().text);
        Assert.Equal("club_silver", boxes[0].Query<Button>().Last().text);
        // The start time depends on the run, so only its shape is matched, together with the
        // renewal count of 0.
        Assert.Matches(@"^Simulated: Active since \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ, renewed 0 times$", State("club_silver"));
        action.value = "RenewSubscription";
        ((Button)boxes[1].Query<Button>().First()).SendEvent(new ClickEvent());
        Assert.EndsWith("renewed 1 times", State("club_silver"), StringComparison.Ordinal);
        // Cancelling ends a running subscription at once: the state turns inactive and the log
        // says SubscriptionEnded.
        action.value = "CancelSubscription";
        ((Button)boxes[1].Query<Button>().First()).SendEvent(new ClickEvent());
        Assert.Equal("Simulated: Inactive", State("club_silver"));
        Assert.Equal("club_silver [Ended]", boxes[1].Query<Button>().First().text);
        Assert.Equal(["SubscriptionStarted [club_silver]", "SubscriptionRenewed [club_silver]", "SubscriptionEnded [club_silver]"], Log(section, "Logs: Subscriptions"));
    }

    [Fact]
    public void A_stored_provider_that_is_gone_falls_back_to_the_first_and_the_section_waits_for_its_expansion()
    {
        using var shop = new Shop();
        // Stored before the console is shown, so the section meets the name of a provider that
        // does not exist here when it picks one.
        EngineBinding.Preferences.SetString(InAppFoldout.SelectedProviderKey, "PlayStoreProvider");
        shop.Rig.Show();
        // Fetches the foldout without expanding it, to show that its content is not there yet.
        var foldout = shop.Rig.Console.Binding!.Sections.First(s => s.Section.Name == "In App Purchases").Factory.Foldout!;
        Assert.DoesNotContain("Select provider:", Labels(foldout));
        var section = shop.Rig.Open("In App Purchases");
        Assert.IsType<SimulatedInAppProvider>(shop.Rig.Section<InAppFoldout>().ActiveProvider);
        Assert.Equal("SimulatedInAppProvider", section.Query<DropdownField>().First().value);
    }

    [Fact]
    public void Ten_openings_leave_the_purchase_service_with_the_listeners_it_had()
    {
        using var shop = new Shop();
        var service = shop.Service;
        // A field-like event keeps its subscribers in a private delegate field, so reflection over
        // these fields can count listeners that the public surface does not show.
        var fields = typeof(InAppPurchasesService).GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType)).ToList();
        int Count() => fields.Sum(f => (f.GetValue(service) as Delegate)?.GetInvocationList().Length ?? 0);
        // Taken after the Shop's set-up, so whatever that attached belongs to the baseline.
        var before = Count();
        for (var i = 0; i < 10; i++)
        {
            shop.Open();
            // Opening has to add listeners; without this check the final comparison would also
            // pass for a section that never subscribes.
            Assert.True(Count() > before);
            shop.Rig.Hide();
        }
        Assert.Equal(before, Count());
    }
}
