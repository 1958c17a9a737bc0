/*
 * Tests how a ParametersLoader fills in the pattern selector's settings for one ad unit, and
 * checks the small types those settings are made of. Start builds an AdsRig from the node text
 * that Manual writes, Load begins an import on the engine's main-thread context, and the test then
 * runs frames until the import ends or a time bound passes. The loaders, the fakes and the engine
 * keep static state, so Dispose resets it after each test, and the class joins the "Engine"
 * collection, whose classes xUnit does not run in parallel with each other. Tests of plain values
 * need no rig.
 */
using Framework.Tests.BusinessLogic;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Selectors;
using Veltrane.Advertisements.Selectors.PatternSelector;
using Veltrane.CrossPromo;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>A house-ad service that answers the selector data the test gives (null: none), for every unit.</summary>
public sealed class FakeCrossPromoService : CoreService, ICrossPromoService
{
    /// <summary>
    /// Static because the rig is handed the service's type, so a test can set the answer before any
    /// instance exists. It is read at call time and may change between two loads.
    /// </summary>
    public static SelectorData? Answer { get; set; }

    public List<AdUnit> Asked { get; } = [];

    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken)
    {
        // Recorded before answering, so a unit counts as asked even when the answer is null. The
        // returned task is already complete, so awaiting it needs no frame.
        Asked.Add(adUnit);
        return Task.FromResult(Answer);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>
/// The pattern selector's parameters: where they come from (the house-ad service, the node, the defaults), the
/// remote time limit and its wait, the payer position in the preferences, and the report's parameters; the selector
/// data record itself.
/// </summary>
[Collection("Engine")]
public sealed class PatternParametersTests : IDisposable
{
    private AdsRig? rig;

    /// <summary>
    /// xUnit calls this after each test, also a failed one. Tests that never call Start leave the
    /// rig null. The statics go back to their usual values because the next test would otherwise
    /// inherit them, for instance a remote config that starts uninitialized.
    /// </summary>
    public void Dispose()
    {
        rig?.Dispose();
        ParametersLoader.ResetShared();
        PatternSelectorBase.ClearRegistry();
        FakeRemoteConfig.StartsInitialized = true;
        FakeCrossPromoService.Answer = null;
    }

    /// <summary>
    /// Loaders of different units share one remote read, so the shared state is cleared before the
    /// engine is built; a read left from an earlier engine must not serve this one.
    /// </summary>
    private void Start(string node, params Type[] services)
    {
        ParametersLoader.ResetShared();
        rig = new AdsRig(node, withService: false, services: services);
    }

    /// <summary>
    /// The fields are pasted straight after the 30000, so they must begin with a comma. With two
    /// dollar signs only doubled braces are filled in; single ones are JSON. The manual limit of
    /// 30000 differs from the default 45000, so a result shows which source it came from.
    /// </summary>
    private static string Manual(string fields = "", bool remote = false) => $$"""
        "PatternSelectorConfigNode": { "loadRemoteSelectorConfiguration": {{(remote ? "true" : "false")}}, "selectorConfigManual": {
          "defaultPattern": "cm", "payerPattern": "cmm", "timeoutMs": 30000 {{fields}} } }
        """;

    /// <summary>
    /// Runs the import up to its first real wait and returns its task. Awaits capture the context
    /// set here, so the rest resumes on the engine's main thread; the test's own context is put
    /// back even when the call throws.
    /// </summary>
    private Task Load(ParametersLoader loader)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(rig!.Engine.MainThread);
        try
        {
            return loader.EnsureConfigLoaded(CancellationToken.None);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private double Now => rig!.Engine.Clock.GetTimestamp() / (double)rig.Engine.Clock.TimestampFrequency;

    /// <summary>
    /// Label, remote text, expected limit in milliseconds. Only text that reads as a number
    /// replaces the manual 30000.
    /// </summary>
    public static TheoryData<string, string?, int> RemoteTimeouts => new()
    {
        { "a number", "20000", 20000 },
        { "letters", "abc", 30000 },
        { "absent", null, 30000 },
    };

    [Theory]
    [MemberData(nameof(RemoteTimeouts))]
    public void With_remote_loading_off_every_unit_waits_for_the_remote_read_and_takes_the_manual_data_with_its_time_limit(string what, string? remote, int expected)
    {
        Start(Manual(), typeof(FakeRemoteConfig));
        var units = new[] { AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.Banner }.Select(u => new ParametersLoader(u)).ToList();
        var loads = units.Select(Load).ToList();
        var fake = Core.GetService<FakeRemoteConfig>()!;
        // One read for all of them, and nothing imported before it ends.
        Assert.Equal(1, fake.FetchCount);
        rig!.Frames(30);
        Assert.All(loads, l => Assert.False(l.IsCompleted));
        // An empty answer is a read that ended without the key, unlike the unanswered read above,
        // which holds every load back.
        fake.Answer(remote is null ? [] : [("mediation_timeout", remote)]);
        rig.Frames(10);
        Assert.All(loads, l => Assert.True(l.IsCompletedSuccessfully));
        Assert.All(units, u => Assert.Equal(expected, u.TimeoutMs));
        Assert.All(units, u => Assert.Equal("cm", u.DefaultPatternString));
        // The limit is also written into the node's own manual record, so whoever reads the node
        // afterwards sees 20000 in the first case, not the 30000 of the text.
        Assert.Equal(expected, Core.Config!.GetConfigNode<PatternSelectorConfigNode>(PatternSelectorConfigNode.ConfigKey)!.selectorConfigManual.timeoutMs);
        Assert.Equal("Default cm [0]", units[0].DefaultPatternPlayer!.ToString());
        Assert.True(units[0].PayerPatternPlayer is { Loop: false, Name: "Payer" }, what);
    }

    [Fact]
    public void Without_the_remote_initialization_the_import_goes_on_after_10_s_without_the_override()
    {
        FakeRemoteConfig.StartsInitialized = false;
        Start(Manual(), typeof(FakeRemoteConfig));
        var loader = new ParametersLoader(AdUnit.Interstitial);
        var started = Now;
        var load = Load(loader);
        // The 11 s bound ends the loop even if the import never does; the steps of 0.05 s are why
        // the check below allows 0.1 s past the ten.
        while (!load.IsCompleted && Now - started < 11)
            rig!.Frames(1, 0.05f);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.InRange(Now - started, 10, 10.1);
        Assert.Equal(30000, loader.TimeoutMs);
        Assert.Equal(0, Core.GetService<FakeRemoteConfig>()!.FetchCount);
    }

    [Fact]
    public void The_house_ad_service_gives_each_unit_its_data_and_the_defaults_when_it_has_none()
    {
        FakeCrossPromoService.Answer = new SelectorData { defaultPattern = "ccm", timeoutMs = 5000 };
        Start(Manual(remote: true), typeof(FakeCrossPromoService));
        var given = new ParametersLoader(AdUnit.Rewarded);
        Assert.True(Load(given).IsCompletedSuccessfully);
        Assert.Equal(("ccm", 5000), (given.DefaultPatternString, given.TimeoutMs));
        FakeCrossPromoService.Answer = null;
        // With remote loading on, the manual record is not a fallback: a unit without data gets
        // "m" and 45000, not the node's "cm" and 30000.
        var none = new ParametersLoader(AdUnit.Banner);
        Assert.True(Load(none).IsCompletedSuccessfully);
        Assert.Equal(("m", "cmm", false, 45000), (none.DefaultPatternString, none.PayerPatternString, none.PayerPatternOn, none.TimeoutMs));
        Assert.Equal([AdUnit.Rewarded, AdUnit.Banner], Core.GetService<FakeCrossPromoService>()!.Asked);

        // Without the service (until the house ads run) the defaults are imported at once.
        rig!.Dispose();
        // Cleared so that Dispose does not dispose the old rig a second time if the next Start
        // throws.
        rig = null;
        Start(Manual(remote: true));
        var alone = new ParametersLoader(AdUnit.Interstitial);
        Assert.True(Load(alone).IsCompletedSuccessfully);
        Assert.Equal(("m", 45000), (alone.DefaultPatternString, alone.TimeoutMs));
    }

    /// <summary>
    /// The payer pattern "cmm" has positions 0 to 2. A stored 7 becomes 2 without looping but 0
    /// with it, which is not the remainder (7 mod 3 is 1).
    /// </summary>
    public static TheoryData<bool, bool, int, int> StoredPositions => new()
    {
        // loop, persist; the stored index; where the payer player starts
        { false, true, 7, 2 },
        { true, true, 7, 0 },
        { false, true, 1, 1 },
        { false, false, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredPositions))]
    public void A_stored_payer_position_is_clamped_by_the_pattern_and_written_back_and_read_only_with_persisted_data(bool loop, bool persist, int stored, int starts)
    {
        Start(Manual($""", "loopPayerPattern": {(loop ? "true" : "false")}, "persistData": {(persist ? "true" : "false")} """));
        var preferences = rig!.Engine.Preferences;
        preferences.SetInt("PatternSelector_PayerPatternIndex_Interstitial", stored);
        var loader = new ParametersLoader(AdUnit.Interstitial);
        Assert.True(Load(loader).IsCompletedSuccessfully);
        Assert.Equal(starts, loader.PayerPatternPlayer!.Index);
        // With persisted data the corrected position replaces the stored one, so 7 becomes 2 or 0;
        // without it the load leaves the preference as it was.
        Assert.Equal(persist ? starts : stored, preferences.GetInt("PatternSelector_PayerPatternIndex_Interstitial"));
        // Every step is written, persisted data or not.
        loader.PayerPatternPlayer.AdvanceStep();
        Assert.Equal(loader.PayerPatternPlayer.Index, preferences.GetInt("PatternSelector_PayerPatternIndex_Interstitial"));
        Assert.Equal(persist, loader.PersistData);
    }

    [Fact]
    public void A_player_clamps_its_index_and_tells_every_change_and_letters_map_both_ways()
    {
        using var bound = new BoundEngine();
        var told = 0;
        // The callback is assigned after the constructor has run, so nothing the constructor does
        // is counted.
        var player = new PatternEntryPlayer("Payer", "CmX", loop: false) { OnStepChanged = () => told++ };
        Assert.Equal("cmx", player.PatternString);
        Assert.Equal([PatternEntry.CrossPromotion, PatternEntry.Mediation, PatternEntry.Invalid], player.patternEntries);
        player.Index = -3;
        Assert.Equal(0, player.Index);
        player.AdvanceStep();
        player.AdvanceStep();
        player.AdvanceStep();
        Assert.Equal((2, PatternEntry.Invalid), (player.Index, player.CurrentStep));
        player.Reset();
        // One call for setting the index, though it stays at 0, two for each of the three steps,
        // though the third stays on the last letter, and two for the reset: 9.
        Assert.Equal(1 + 3 * 2 + 2, told);
        Assert.Equal("m", new PatternEntryPlayer("Default", "", true).PatternString);
        Assert.Equal("mcbi", new string([PatternEntry.Mediation.GetChar(), PatternEntry.CrossPromotion.GetChar(), PatternEntry.Bidding.GetChar(), PatternEntry.Invalid.GetChar()]));
        // Upper-case letters are accepted, and "o" is a second letter for bidding: it reads as
        // Bidding, which is written back as "b".
        Assert.Equal(PatternEntry.Bidding, 'O'.ToPatternEntry());
        Assert.Equal("entry", Assert.Throws<ArgumentOutOfRangeException>(() => ((PatternEntry)9).GetChar()).ParamName);
        Assert.Equal(["Invalid pattern entry character \"x\"."], bound.Log.Errors);
        // Sanitize lower-cases, keeps the four known letters and drops the rest; when nothing is
        // left, as with "xyz", the answer is "m".
        Assert.Equal("cmbo", PatternSelectorConfigNode.Sanitize("C-m b!O"));
        Assert.Equal("m", PatternSelectorConfigNode.Sanitize("xyz"));
    }

    public static TheoryData<string, string> UnitNames => new()
    {
        { "IInterstitialAdResult", "Interstitial" },
        { "IRewardedAdResult", "Rewarded" },
        { "IBannerAdResult", "Banner" },
    };

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void A_report_gives_its_parameters_in_order_with_the_unit_name_shortened(string resultType, string unitName)
    {
        var report = new MissedImpressionReport(12.5f, "intst_after_game", typeof(FakeInterstitialProvider), resultType, SelectionReason.PreFill);
        Assert.Equal(
        [
            new("providerType", "FakeInterstitialProvider"), new("adPlacement", "intst_after_game"), new("adUnitName", unitName), new("timeSinceStartup", "12.5"),
            new("reason", "PreFill"), new KeyValuePair<string, object>("wasOfflineFillCp", "False"),
        ], report.ToDictionary().ToList());
        Assert.Equal(("pre-fill", "cp_pre_fill"), (SelectionReason.PreFill.GetTrackingString(), SelectionReason.PreFill.GetFirebaseEventName()));
        // A value outside the enum gets the "unknown" texts instead of an exception, unlike
        // GetChar on a pattern entry.
        Assert.Equal(("unknown", "cp_unknown", false), (((SelectionReason)42).GetTrackingString(), ((SelectionReason)42).GetFirebaseEventName(), SelectionReason.EcpmFill.IsFallbackFill()));
        Assert.Equal("cp_payer-pattern_fill", SelectionReason.PayerPatternFill.GetFirebaseEventName());
    }

    [Fact]
    public void Selector_data_prints_what_differs_and_a_queue_without_persistData_persists()
    {
        Assert.Equal("Timeout: 0, ", new SelectorData().ToString());
        Assert.Equal("Payer: cc, eCPM: 0.5, Timeout: 300, ", new SelectorData { payerPattern = "cc", ecpmOn = true, ecpmThreshold = 0.5f, timeoutMs = 300 }.ToString());
        // The threshold of 7 is not printed because the revenue rule is off.
        Assert.Equal("D: mc, Timeout: 10, ", new SelectorData { defaultPattern = "mc", ecpmThreshold = 7f, timeoutMs = 10 }.ToString());
        using var bound = new BoundEngine();
        var read = Veltrane.Serialization.Json.Json.DeserializeFromString<SelectorData>("""{ "adUnit": "Interstitial", "defaultPattern": "cm", "timeoutMs": 9 }""")!;
        // Fields missing from the JSON keep the record's own defaults. Its payer pattern is "mcm",
        // while CreateDefaultSelector below gives "cmm", so the two sets of defaults are not
        // interchangeable.
        Assert.Equal(("cm", "mcm", true, true, 9), (read.defaultPattern, read.payerPattern, read.persistData, read.useOpenRtbInNoFill, read.timeoutMs));
        var defaults = SelectorDataCreator.CreateDefaultSelector();
        Assert.Equal(("m", "cmm", false, 0.01f, 45000, true), (defaults.defaultPattern, defaults.payerPattern, defaults.payerPatternOn, defaults.ecpmThreshold, defaults.timeoutMs, defaults.persistData));
    }
}
