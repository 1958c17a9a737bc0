/*
 * Drives the tester console's purchase section through its UI elements against a test server, and
 * compares the section's log labels, the server's transaction table and the gem balance after a
 * forced refresh. Each test logs in, reads the balance, opens the section and only then presses
 * the purchase button. The helpers find most controls by their visible text, so the console's
 * wording is part of what the tests depend on. The refusal test swaps the client's HTTP handler
 * for one that alters the validation request on its way out.
 */
using System.Text;
using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane;
using Veltrane.PlayFab;
using Veltrane.Purchases;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Launcher;

namespace Backend.Tests.Features;

/// <summary>The tester console's purchases against the real server: the section's purchase is the player's (checked,
/// paid, granted once by the signed receipt), a chosen failure takes no payment, a refused receipt grants nothing.</summary>
[Collection("Engine")]
public sealed class TesterPurchaseTests
{
    /// <summary>
    /// The first test expects this pack to add 80 gems, and the forging handler searches request
    /// bodies for the same id.
    /// </summary>
    private const string Gems = "halvessa_gems_80";

    /// <summary>
    /// The server is started first, since its address goes into the options. Only the refusal test
    /// passes a host.
    /// </summary>
    private static FacadeFixture Start(TestServer server, Type? host = null) => new(new FacadeOptions
    {
        Server = server.Address,
        OtherNodes = new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "finished" },
            // The section is shown where the console's configuration turns it on, as the packed one does.
            [Veltrane.TesterGUI.Configuration.TesterGUIConfigNode.ConfigKey] = JsonNode.Parse("""
                { "enabledStatusConfiguration": { "foldoutStatus": [ { "foldoutName": "InAppFoldout", "enabled": true } ] } }
                """),
        },
        Services = [typeof(PlayFabCurrencyService), typeof(PlayFabBackendStoreService), typeof(InAppPurchasesService), typeof(TesterGUIService), typeof(TesterGUILauncherService)],
        ClientHost = host,
    });

    /// <summary>
    /// Counts the rows in the server's own SQLite file, so a payment is checked independently of
    /// what the client reports. Read-only mode keeps the test from changing the server's data, and
    /// with pooling off the file is released when the connection is disposed.
    /// </summary>
    private static long Transactions(TestServer server)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.Folder, "data", "backend.sqlite")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM store_transactions WHERE product_id = @p";
        query.Parameters.AddWithValue("@p", Gems);
        // SQLite returns a count as a boxed 64-bit integer, so it has to be unboxed as long; a
        // direct cast to int would throw.
        return (long)query.ExecuteScalar()!;
    }

    /// <summary>The console open on its "In App Purchases" section, its consumables shown.</summary>
    private static Foldout Consumables(FacadeFixture fixture)
    {
        // The section lists the store's products, so the console is opened only after these have
        // arrived.
        fixture.Pump(() => Core.GetService<InAppPurchasesService>()!.IsProductsInitialized, dt: 1f / 60f, what: "the store's products");
        var console = Core.GetService<TesterGUIService>()!;
        // Opened from the test, outside frames, as from a button: its continuations come back through the frame loop.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(fixture.Engine.MainThread);
        try
        {
            console.Show();
        }
        finally
        {
            // Restored even when Show throws, so that the engine's context does not stay in force
            // for the rest of the test.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        fixture.Pump(() => console.IsVisible, dt: 1f / 60f, what: "the console shown");
        // The foldout is opened before its contents are searched, and the three settled frames let
        // the change take effect in between.
        console.Binding!.Sections.First(s => s.Section.Name == "In App Purchases").Factory.Foldout!.value = true;
        fixture.Settle(3);
        return console.Binding.Sections.First(s => s.Section.Name == "In App Purchases").Factory.Foldout!
            .Query<Foldout>().First(f => f.text.StartsWith("Consumables (", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the labels that begin with the arrow and cuts two characters, the arrow and the one
    /// after it. The labels are queried anew on each call, so a pump condition can poll the log as
    /// it grows.
    /// </summary>
    private static List<string> Log(Foldout consumables) =>
        consumables.Query<Foldout>().First(f => f.text.StartsWith("Logs: Consumables", StringComparison.Ordinal))
            .Query<Label>().Select(l => l.text).Where(t => t.StartsWith('←')).Select(t => t[2..]).ToList();

    /// <summary>
    /// Sends the click straight to the button with exactly this text. The purchase goes on over
    /// later frames, so the caller has to pump until the log shows its steps.
    /// </summary>
    private static void Press(Foldout consumables) =>
        consumables.Query<Button>().First(b => b.text == "Purchase " + Gems).SendEvent(new ClickEvent());

    /// <summary>
    /// Gets the server's figure, not the one the client happens to hold: it flags the currency
    /// data, forces the interval request, and reads the balance once an entry carrying C_UD has
    /// arrived.
    /// </summary>
    private static long ServerGems(FacadeFixture fixture)
    {
        var refreshed = false;
        // Subscribed before the request is forced, so the answer cannot be missed. Each call has
        // its own flag, so an earlier refresh cannot satisfy a later wait.
        fixture.Backend.UserDataEntryReceived += data => refreshed |= data.GetPropertyTree("C_UD") is not null;
        fixture.Backend.IntervalDataForcedFlags.Add("CurrencyData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => refreshed, dt: 1f / 60f, what: "a forced refresh of the balances");
        return Core.GetService<PlayFabCurrencyService>()!.HardCurrency;
    }

    [Fact]
    public void The_sections_purchase_is_granted_once_by_the_server_and_one_set_to_fail_takes_no_payment()
    {
        using var server = TestServer.Start(StorePurchaseTests.TitleData());
        using var fixture = Start(server);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        // A baseline, because the new player may already own gems; the checks below compare
        // against it.
        var before = ServerGems(fixture);
        var consumables = Consumables(fixture);

        Press(consumables);
        fixture.Pump(() => Log(consumables).Count == 3, dt: 1f / 60f, what: "the purchase's three steps");
        // The order is part of the check: the server's validation comes before the reported
        // success, and the finalization comes last.
        Assert.Equal([$"PurchaseValidationSucceeded [{Gems}]", $"PurchaseUpdated:Succeeded [{Gems}]", $"PurchaseFinalizationSucceeded [{Gems}]"], Log(consumables));
        Assert.Equal(before + 80, ServerGems(fixture));
        Assert.Equal(1, Transactions(server));

        // The two dropdowns are told apart by position: the first takes the outcome, the second
        // the reason for a failure.
        var choices = consumables.Query<DropdownField>().ToList();
        choices[0].value = "Failed";
        choices[1].value = "UserCancelled";
        Press(consumables);
        // The log still holds the three lines of the first purchase, so the failure is the fourth,
        // at index 3, with no validation line before it.
        fixture.Pump(() => Log(consumables).Count == 4, dt: 1f / 60f, what: "the failed purchase logged");
        Assert.Equal($"PurchaseUpdated:Failed [{Gems}]", Log(consumables)[3]);
        // Still the single row of the first purchase, so the failed one never reached the server's
        // table.
        Assert.Equal(1, Transactions(server));
        Assert.Equal(before + 80, ServerGems(fixture));
        Assert.Empty(Core.GetService<InAppPurchasesService>()!.UnfinishedTransactions);
    }

    /// <summary>Asks the server to validate the receipt for a dearer product than it was paid for.</summary>
    public sealed class ForgingClientHost : PlayFabClientHost
    {
        /// <summary>
        /// Wraps an ordinary socket handler, so requests still travel to the server and only
        /// validation calls are altered on the way.
        /// </summary>
        protected override HttpMessageHandler CreateHttpHandler() => new Forger(new SocketsHttpHandler());

        private sealed class Forger(HttpMessageHandler inner) : DelegatingHandler(inner)
        {
            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                // A request without content counts as an empty body, which does not contain the
                // function name and so passes through unchanged.
                var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
                if (body.Contains(PlayFabBackendStoreService.ValidateFunction, StringComparison.Ordinal))
                {
                    // StringContent brings its own text/plain header, so the type of the request
                    // is saved here and put back on the new content. Otherwise the server would
                    // receive the JSON under another type.
                    var type = request.Content!.Headers.ContentType;
                    request.Content = new StringContent(body.Replace(Gems, "halvessa_gems_500", StringComparison.Ordinal), Encoding.UTF8);
                    request.Content.Headers.ContentType = type;
                }
                return await base.SendAsync(request, cancellationToken);
            }
        }
    }

    [Fact]
    public void A_receipt_the_server_refuses_is_logged_as_a_failed_validation_and_grants_nothing()
    {
        using var server = TestServer.Start(StorePurchaseTests.TitleData());
        using var fixture = Start(server, typeof(ForgingClientHost));
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var before = ServerGems(fixture);
        var consumables = Consumables(fixture);

        Press(consumables);
        // A refused receipt logs two lines instead of three, because no PurchaseUpdated step is
        // reported.
        fixture.Pump(() => Log(consumables).Count == 2, dt: 1f / 60f, what: "the refusal logged");
        // Ten more frames give a late log line or grant the chance to appear before the exact
        // comparison.
        fixture.Settle(10);
        // Refused for good (the receipt is not for that product): the store forgets the transaction.
        Assert.Equal([$"PurchaseValidationFailed [{Gems}]", $"PurchaseFinalizationSucceeded [{Gems}]"], Log(consumables));
        Assert.Empty(Core.GetService<InAppPurchasesService>()!.UnfinishedTransactions);
        Assert.Equal(before, ServerGems(fixture));
    }
}
