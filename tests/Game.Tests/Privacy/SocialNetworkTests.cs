/*
 * Runs the social network service against a scripted consent service and checks what reached the
 * SDK by reading back the analytics file that its calls are recorded in. Rig sets the consent
 * preset, builds the engine without starting it, registers the scripted service and then starts,
 * while Calls turns the records into short texts whose order can be compared. The SDK starts by
 * itself only once the consents are answered, so tests choose between a preset with both answers
 * and one that leaves the identifier open. The preset is static and is cleared around each test.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Vendors.Analytics;
using Vendors.Facebook;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Facebook;
using Veltrane.Facebook.Configuration;
using HttpMethod = Veltrane.Plugins.Social.HttpMethod;

namespace Game.Tests.Privacy;

using Core = Veltrane.Core;

/// <summary>The social network's SDK under the player's answers: its start, the queue before it, the data-use
/// options and the login, graph, share and invite calls with their results.</summary>
[Collection("Engine")]
public sealed class SocialNetworkTests : IDisposable
{
    /// <summary>
    /// The preset is static and outlives the test object, so it is cleared here and in Dispose;
    /// otherwise one test's answers would decide when the SDK starts in the next.
    /// </summary>
    public SocialNetworkTests() => ScriptedConsentService.Preset = null;

    public void Dispose() => ScriptedConsentService.Preset = null;

    /// <summary>
    /// The order matters: the preset is set before the engine exists, and the engine is held back
    /// until the scripted consent type is registered. One outcome word drives login, share and
    /// invite alike, and an empty application id makes the SDK refuse its start.
    /// </summary>
    private static FacadeRig Rig(Action<ScriptedConsentService>? consent, string appId = "halvessa-desktop", string outcome = "success")
    {
        ScriptedConsentService.Preset = consent;
        var nodes = $$"""
            "facebook": { "appId": "{{appId}}", "clientToken": "client-secret", "displayName": "Halvessa" },
            "facebookStandIn": { "login": "{{outcome}}", "share": "{{outcome}}", "invite": "{{outcome}}" }
            """;
        var rig = new FacadeRig(nodes, [typeof(ScriptedConsentService), typeof(FacebookService)], start: false);
        rig.Engine.Types.Register([typeof(ScriptedConsentService)]);
        rig.Start();
        return rig;
    }

    /// <summary>
    /// Gives both answers before the engine starts, so the SDK can start without a further consent
    /// change. The identifier counts as granted unless a test says otherwise.
    /// </summary>
    private static Action<ScriptedConsentService> Answered(ConsentStatus legal, ConsentStatus identifier = ConsentStatus.Granted) =>
        c => c.Set(ConsentType.AdvertisingIdentifier, identifier).Legal(FacebookService.UsercentricsServiceId, legal);

    private static FacebookService Social => Core.GetService<FacebookService>()!;

    private static ScriptedConsentService Consent => Core.GetService<ScriptedConsentService>()!;

    /// <summary>
    /// Reads the file afresh at each call, so the result holds what had been written at that moment
    /// and can serve as a snapshot.
    /// </summary>
    private static List<AnalyticsRecord> Records(FacadeRig rig) =>
        JsonLinesAnalyticsSink.Read(Path.Combine(rig.PersistentPath, "analytics", FacebookService.Stream + ".jsonl"));

    /// <summary>
    /// A call is its name followed by its values joined with commas, an event is "event " and its
    /// name. Empty options with two zeros thus read "setDataProcessingOptions ,0,0". The values of
    /// "init" are left out, and other kinds of record are skipped.
    /// </summary>
    private static List<string> Calls(FacadeRig rig) =>
        Records(rig).Where(r => r.Kind is AnalyticsRecordKind.SdkCall or AnalyticsRecordKind.CustomEvent)
            .Select(r => (r.Kind == AnalyticsRecordKind.CustomEvent ? "event " : "") + r.Name + (r.Kind == AnalyticsRecordKind.SdkCall && r.Values.Count > 0 && r.Name != "init" ? " " + string.Join(",", r.Values.Select(v => v.Value)) : ""))
            .ToList();

    private static void Initialized(FacadeRig rig) => rig.Until(() => Social.IsSdkInitialized, "the social network's start");

    [Fact]
    public void What_is_logged_before_the_start_follows_it_in_order_after_the_consents_and_before_the_event()
    {
        // Only the legal answer is preset; the identifier stays open and holds the start back
        // while the events below are logged.
        using var rig = Rig(c => c.Legal(FacebookService.UsercentricsServiceId, ConsentStatus.Granted));
        Social.LogEvent("first");
        Social.LogPurchase(4.99f, "USD");
        Social.LogLevelEvent(3);
        Social.LogCompletedTutorial("intro", true);
        List<string>? atEvent = null;
        // The snapshot is taken inside the handler, so it proves that the queued events were
        // already written when the start was announced. The credits event logged later is not in
        // it.
        Social.SdkInitialized += () => atEvent = Calls(rig);
        rig.Frames(5);
        // The identifier's answer is not in: nothing starts.
        Assert.False(Social.IsSdkInitialized);
        Assert.Empty(Calls(rig));

        // A denial is an answer too: it releases the start, and only the advertiser tracking is
        // switched off.
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Initialized(rig);
        Social.LogSpentCreditsEvent("gems", "shop", 50);
        Assert.Equal(["init", "setDataProcessingOptions ,0,0", "setAutoLogAppEventsEnabled 1", "setAdvertiserTrackingEnabled 0", "activateApp",
            "event first", "event fb_mobile_purchase", "event fb_mobile_level_achieved", "event fb_mobile_tutorial_completion"], atEvent);
        var records = Records(rig).Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).ToList();
        // The price 4.99f is slightly less than 4.99 once widened to a double, so it is rounded to
        // two places before comparing. Index 0 is the plain "first" event, which puts the purchase
        // at 1.
        Assert.Equal((4.99, "USD"), (Math.Round((double)records[1][FacebookService.ValueToSumParameter]!, 2), records[1]["fb_currency"]));
        // Whole numbers are read back as long, and the tutorial's true is recorded as 1.
        Assert.Equal((3L, 1L), (records[2]["fb_level"], records[3]["fb_success"]));
        // Index 4 is the event logged after the start: the amount 50 goes into the value to sum
        // and "shop" into the content type.
        Assert.Equal((50.0, "shop"), (records[4][FacebookService.ValueToSumParameter], records[4]["fb_content_type"]));
        // The client token is configuration and never written down.
        Assert.DoesNotContain("client-secret", File.ReadAllText(Path.Combine(rig.PersistentPath, "analytics", "facebook.jsonl")));
    }

    /// <summary>
    /// A null in a row means that the call is not made at all. With the legal answer unknown and
    /// the identifier unavailable the SDK still starts, but no data-use option or tracking value is
    /// sent and automatic logging is off.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Denied, ConsentStatus.Granted, "setDataProcessingOptions LDU,0,0", "setAutoLogAppEventsEnabled 0", "setAdvertiserTrackingEnabled 1")]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Denied, "setDataProcessingOptions ,0,0", "setAutoLogAppEventsEnabled 1", "setAdvertiserTrackingEnabled 0")]
    [InlineData(ConsentStatus.Unknown, ConsentStatus.Unavailable, null, "setAutoLogAppEventsEnabled 0", null)]
    public void The_legal_answer_sets_the_data_use_and_automatic_logging_and_the_identifiers_the_advertiser_tracking(
        ConsentStatus legal, ConsentStatus identifier, string? options, string autoLog, string? tracking)
    {
        using var rig = Rig(Answered(legal, identifier));
        Initialized(rig);
        // The nulls are filtered out, so the third row expects only "init", the logging call and
        // "activateApp".
        string?[] expected = ["init", options, autoLog, tracking, "activateApp"];
        Assert.Equal(expected.OfType<string>(), Calls(rig));

        // Followed at every change after the start: a denial restricts the data use again.
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (FacebookService.UsercentricsServiceId, ConsentStatus.Denied));
        // The start ends with "activateApp", so these last two calls can only come from the
        // change. The row that began with a denial shows that they are sent again even when the
        // answer is the same. The general legal status is Unknown here; the denial stands in the
        // entry for this service.
        Assert.Equal(["setDataProcessingOptions LDU,0,0", "setAutoLogAppEventsEnabled 0"], Calls(rig)[^2..]);
    }

    [Fact]
    public void A_start_the_sdk_refuses_for_its_arguments_is_logged_once_and_never_tried_again()
    {
        // Both consents are granted, so the start is attempted and fails on the empty application
        // id alone.
        using var rig = Rig(Answered(ConsentStatus.Granted), appId: "");
        // A direct call, a consent change and a few frames each give the service an occasion to
        // try again; the single error below shows that none of them did.
        Social.InitializeSdk();
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        rig.Frames(3);
        Assert.False(Social.IsSdkInitialized);
        var error = Assert.Single(rig.Log.Errors);
        Assert.StartsWith("FacebookService :: InitializeSdk :: FB.Init failed: The social network's SDK needs an application id", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("success")]
    [InlineData("cancel")]
    [InlineData("error")]
    public void Login_graph_share_and_invite_end_as_the_stand_in_says_and_a_login_never_shows_its_token(string outcome)
    {
        using var rig = Rig(Answered(ConsentStatus.Granted), outcome: outcome);
        ILoginResult? login = null;
        Social.FacebookLogin([FacebookLoginPermissions.PublicProfile], r => login = r);
        // A login asked for right after the rig's start has no answer by the time the call
        // returns.
        Assert.Null(login);
        Initialized(rig);

        IGraphApiResult? me = null;
        IShareResult? share = null;
        IInviteResult? invite = null;
        Social.FacebookLogin([FacebookLoginPermissions.PublicProfile], r => login = r);
        // Graph, share and invite are called only after the login has answered, because the graph
        // call's success below goes with a successful login.
        rig.Until(() => login is not null, "the login");
        Social.GraphApiCall("/me", HttpMethod.Get, r => me = r);
        Social.ShareLink(new Uri("https://www.example.org/halvessa"), r => share = r);
        Social.Invite("Play with me", r => invite = r);
        rig.Until(() => me is not null && share is not null && invite is not null, "the answers");

        var success = outcome == "success";
        // Any error text is reduced to the word "error", so the comparison is about whether there
        // is one and not about its wording.
        Assert.Equal((success, outcome == "cancel", outcome == "error" ? "error" : null), (login!.IsLoggedIn, login.Cancelled, login.Error is null ? null : "error"));
        Assert.Equal(success, Social.IsLoggedIn);
        // Share and invite ids are empty unless the outcome is success. The graph call has no
        // outcome of its own in the configuration, yet it gives an error whenever the login did
        // not succeed.
        Assert.Equal((success, success, success), (share!.PostId.Length > 0, invite!.RequestId.Length > 0, me!.Error is null));
        if (success)
        {
            Assert.Equal(login.UserId, me.ResultDictionary["id"]);
            Assert.Equal(48, login.AccessTokenString.Length);
            // The expiry is measured against the engine's clock, not the system's, and must lie
            // more than 23 hours ahead.
            Assert.True(login.ExpirationTime > Veltrane.Platform.EngineBinding.Clock.GetUtcNow().AddHours(23));
            Assert.True(ulong.TryParse(share.PostId, out _) && ulong.TryParse(invite.RequestId, out _));
            Assert.StartsWith("ShareResult :: PostId=" + share.PostId, share.ToString(), StringComparison.Ordinal);
            Assert.StartsWith("InviteResult :: RequestId=" + invite.RequestId + ", Recipients=\nResult :: Error=", invite.ToString(), StringComparison.Ordinal);
        }
        var text = login.ToString()!;
        Assert.StartsWith("LoginResult :: IsLoggedIn=", text, StringComparison.Ordinal);
        Assert.DoesNotContain("RawResult", text);
        // The token may be read from its own property, but it must not show up in the printed
        // result, in the recorded calls or in the raw result.
        if (success)
            Assert.DoesNotContain(login.AccessTokenString, text + File.ReadAllText(Path.Combine(rig.PersistentPath, "analytics", "facebook.jsonl")) + login.RawResult);
        Assert.StartsWith("GraphApiResult :: HasTexture=False\nResult :: Error=", me.ToString(), StringComparison.Ordinal);

        Social.FacebookLogout();
        Assert.False(Social.IsLoggedIn);
    }

    [Fact]
    public void In_a_window_the_login_sheet_covers_the_game_until_the_player_chooses()
    {
        using var rig = Rig(Answered(ConsentStatus.Granted));
        Initialized(rig);
        var views = new List<string>();
        Social.ViewWillShow += () => views.Add("show");
        Social.ViewClosed += () => views.Add("closed");
        // Switched on after the start, so that the login opens a sheet and waits for a choice
        // instead of ending by itself.
        Social.Sdk!.Interactive = true;
        ILoginResult? login = null;
        Social.FacebookLogin([FacebookLoginPermissions.PublicProfile], r => login = r);
        // The sheet exists as soon as the login call returns; no frame is needed.
        var sheet = Social.Sdk.Sheet!;
        Assert.Equal("Continue as Halvessa Player", sheet.TitleLabel!.Text);
        Assert.Equal(["show"], views);
        sheet.AcceptButton!.OnClick.Invoke();
        Assert.Equal(["show", "closed"], views);
        // The result is delivered within the button's click, after which the SDK lets go of the
        // sheet.
        Assert.True(login!.IsLoggedIn);
        Assert.Null(Social.Sdk.Sheet);
    }

    [Fact]
    public void The_tester_section_queues_its_test_event_before_the_start_and_logs_each_answer_after_it()
    {
        // The identifier's answer is left open so that the section can be used before the start.
        // Pressing "Initialize" later starts the SDK without that answer.
        using var rig = Rig(c => c.Legal(FacebookService.UsercentricsServiceId, ConsentStatus.Granted));
        var section = new FacebookFoldout();
        var factory = new Veltrane.TesterGUI.Foldouts.FoldoutFactory(section);
        section.FillContent(factory);
        // Finds a button by its exact text; Single throws when the text is missing or used twice,
        // so a renamed button fails the test here.
        void Press(string text) => factory.Content.Query<Runtime.UI.Elements.Button>().Single(b => b.text == text).SendEvent(new Runtime.UI.Elements.ClickEvent());

        Press("Login");
        Press("Send test event");
        Assert.Equal(1, Social.QueuedEvents);
        Press("Initialize");
        Initialized(rig);
        Press("Is Login In");
        Press("Login");
        Press("Is Login In");
        Press("Share link");
        Press("Invite");
        // Two more frames run before the log is read, to let the answers arrive.
        rig.Frames(2);
        Assert.Contains("event Test event", Calls(rig));
        // Each answer is a line of the section's log, and "[Facebook] ..." in the engine's.
        var lines = factory.Content.Query<Runtime.UI.Elements.Label>().Select(l => l.text).Where(t => t.Length > 0).ToList();
        // "Is Login In" was pressed once before and once after the second login, so one line of
        // each answer is expected, in that order.
        Assert.Equal(["Logged in: False", "Logged in: True"], lines.Where(t => t.StartsWith("Logged in", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith("LoginResult :: IsLoggedIn=True", StringComparison.Ordinal));
        Assert.Single(rig.Log.Messages, l => l.StartsWith("[Facebook] LoginResult :: IsLoggedIn=True", StringComparison.Ordinal));
        Assert.Single(rig.Log.Messages, l => l.StartsWith("[Facebook] ShareResult :: PostId=", StringComparison.Ordinal));
        Assert.Single(rig.Log.Messages, l => l.StartsWith("[Facebook] InviteResult :: RequestId=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Equal values are taken, and so is a value that only one platform has. Two empty ids leave
    /// "old-id" and still count as success. The name is handled before the id: differing names
    /// leave both fields as they were, while differing ids come after the name has already been
    /// written, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("Halvessa", "Halvessa", "123", "123", true, "Halvessa", "123")]
    [InlineData("", "Halvessa", "", "", true, "Halvessa", "old-id")]
    [InlineData("Halvessa", "Other", "123", "123", false, "old-name", "old-id")]
    [InlineData("Halvessa", "Halvessa", "123", "456", false, "Halvessa", "old-id")]
    public void The_sdk_settings_import_takes_equal_or_single_values_and_refuses_different_ones(
        string androidName, string iosName, string androidId, string iosId, bool ok, string name, string id)
    {
        using var rig = Rig(Answered(ConsentStatus.Granted));
        var node = new FacebookConfigNode { displayName = "old-name", appId = "old-id" };
        var importer = new Settings(new() { [FacebookConfigNode.DisplayNameSetting] = androidName, [FacebookConfigNode.AppIdSetting] = androidId },
            new() { [FacebookConfigNode.DisplayNameSetting] = iosName, [FacebookConfigNode.AppIdSetting] = iosId });
        Assert.Equal(ok, node.TryImport(importer));
        Assert.Equal((name, id), (node.displayName, node.appId));
        if (!ok)
            Assert.Contains(rig.Log.Errors, e => e.StartsWith("FacebookConfigNode error importing configuration from plist. Value of 'Facebook_", StringComparison.Ordinal)
                && e.EndsWith("Make sure they are the same and import again.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Answers from two dictionaries, one for each platform, and is shared with the push settings
    /// test. A missing key gives null, whereas a key with empty text still counts as contained;
    /// nothing is ever reported for Samsung.
    /// </summary>
    internal sealed class Settings(Dictionary<string, string> android, Dictionary<string, string> ios) : ISdkSettingsImporter
    {
        public string? GetValueAndroid(string key) => android.GetValueOrDefault(key);

        public string? GetValueSamsung(string key) => null;

        public string? GetValueIos(string key) => ios.GetValueOrDefault(key);

        public bool ContainsKeyAndroid(string key) => android.ContainsKey(key);

        public bool ContainsKeySamsung(string key) => false;

        public bool ContainsKeyIos(string key) => ios.ContainsKey(key);
    }
}
