using Project.Startup;
using Runtime;
using Veltrane;
using Veltrane.GameServices.Android;
using Veltrane.Platform;

namespace Halvessa;

/// <summary>Starts and stops the framework's service facade on an engine.</summary>
public static class Framework
{
    /// <summary>Starts the framework against <paramref name="backend"/>, with the login steps that run at every
    /// framework start; dispose what it returns when the game ends.</summary>
    /// <param name="storeOutcome">What the stand-in store's purchases end with; null: the player chooses on the purchase sheet (finished headless).</param>
    /// <param name="remoteConfigHandler">The remote-configuration handler's type name for this run; null keeps the packed one.</param>
    /// <param name="consent">What the consent stand-in answers an undecided player ("granted", "denied", "unasked"); null keeps the packed answer.</param>
    /// <param name="attribution">The conversion the attribution stand-in reports ("organic" or a media source); null keeps the packed one.</param>
    /// <param name="stepsBeforeLogin">Loader steps of the host's, made at every start and run just before the logins.</param>
    /// <param name="tester">Switch the tester console and the debug options on for this run.</param>
    /// <param name="adsNetwork">"mediation": mediated ads from the simulated mediation SDK; "emulated": from the emulated providers.</param>
    /// <param name="houseAds">False: no house-ad queue is asked for, so the selectors keep their default pattern and every ad is mediated.</param>
    /// <param name="adjustConfig">Last changes to the loaded configuration before the services start (a test's build settings).</param>
    /// <param name="awaitBackend">Blocks until the backend answers (throwing what stopped it); called once the engine is bound and
    /// the local configuration read, before anything that talks to the backend is set up.</param>
    public static LoginStartup Start(Engine engine, Uri backend, string gameServicesOutcome = "success", string adsOutcome = "finished", string? storeOutcome = null,
        string? remoteConfigHandler = null, string? consent = null, string? attribution = null, Func<Tarvik.EventBus.IEventBus, IEnumerable<Tarvik.Systems.Loader.LoaderStep>>? stepsBeforeLogin = null,
        bool tester = false, string adsNetwork = "mediation", PrivacySwitches? privacy = null, bool houseAds = true, Action<Config>? adjustConfig = null,
        Action? awaitBackend = null)
    {
        EngineBinding.UseEngine(engine);
        // The platform's Java classes the ad modules call are the desktop's stand-ins.
        Veltrane.Native.JavaBridge.Current = new Vendors.AndroidModules.DesktopJavaBridge();
        Core.CoreInitializer.InitializeLocalConfig();
        if (Core.Config is { } config)
        {
            PointAtBackend(config, backend);
            ChooseOutcomes(config, engine, gameServicesOutcome, adsOutcome, storeOutcome, remoteConfigHandler, consent, attribution);
            ChoosePrivacy(config, privacy);
            if (adsNetwork == "emulated")
                UseEmulatedAdNetwork(config);
            if (!houseAds)
                SwitchHouseAdsOff(config);
            if (tester)
                SwitchTesterOn(config);
            adjustConfig?.Invoke(config);
        }
        engine.Packs.Delivery.CatalogAddress = new Uri(backend, "Content/catalog.json");
        awaitBackend?.Invoke();
        var login = new LoginStartup(stepsBeforeLogin);
        ReportLogin(engine, login, backend);
        Core.InitializationFailed += () => engine.Log.Error("[Core] The framework failed to start; the game goes on without its services.");
        Core.InitializationSucceeded += () => ReportTrustedTime(engine);
        Core.InitializationSucceeded += () => ReportCloudContainer(engine);
        Core.InitializationSucceeded += () => ReportRemoteDiff(engine);
        // The remote-configuration test tools read their switches once the services run (all off unless set remotely).
        Veltrane.WebConfigurator.Testing.UploadConfig.Initialize();
        Core.OnApplicationLoaded();
        return login;
    }

    /// <summary>Every service that calls a server calls the backend: the embedded one has just picked its port.</summary>
    private static void PointAtBackend(Config config, Uri backend)
    {
        // Public time servers are out of reach from this build, so trusted time comes from the backend's date
        // endpoint, and from the local clock marked untrusted when that does not answer either.
        var time = Node(config, "core_time");
        time.AddOrUpdateProperty("useNtpServerDateTimeRequest", "false");
        time.AddOrUpdateProperty("httpsRequestURL", new Uri(backend, "Time/Date").ToString());
        var playFab = Node(config, Veltrane.PlayFab.PlayFabSettingsConfigNode.ConfigKey);
        playFab.AddOrUpdateProperty("serverAddress", backend.ToString());
        playFab.AddOrUpdateProperty("titleId", TitleId);
        // Downloaded content comes from the same server: configured resources and the pack catalog.
        if (config.GetPropertyTree("CoreAssets") is { } assets)
            Node(assets, "serverConfig").AddOrUpdateProperty("url", new Uri(backend, "Content/Files").ToString());
        // Remote configuration comes from the same server's Firebase stand-in.
        Node(config, Veltrane.Firebase.FirebaseRemoteConfigConfigNode.ConfigKey).AddOrUpdateProperty("serverAddress", backend.ToString());
        // The house ads too: their queues and creatives; the banners' host page by its path alone, so it comes from
        // the server of the creatives it hosts (the entries kept for offline play name their own).
        var houseAds = Node(config, Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceConfigNode.ConfigNodeKey);
        houseAds.AddOrUpdateProperty("useProductionServer", "false");
        houseAds.AddOrUpdateProperty("customServerUrl", backend.ToString());
        houseAds.AddOrUpdateProperty("bannerHtmlContainer", new Uri(backend, "Content/Files/CrossPromo/templates/banner-container.html").AbsolutePath);
        // The tester console's module-version check asks the same server's installer route.
        Node(config, Veltrane.ModuleInfo.TesterGUI.ModuleVersionsConfigNode.ConfigKey).AddOrUpdateProperty("serverUrl", backend.ToString());
        // The web configurator is the same server too.
        Node(Node(config, Veltrane.WebConfigurator.WebConfiguratorConfigNode.ConfigKey), "webRequestConfiguration")
            .AddOrUpdateProperty("requestUrl", new Uri(backend, "api/v1/").ToString());
    }

    /// <summary>What the stand-ins answer in this run (see <see cref="Start"/>).</summary>
    private static void ChooseOutcomes(Config config, Engine engine, string gameServicesOutcome, string adsOutcome, string? storeOutcome,
        string? remoteConfigHandler, string? consent, string? attribution)
    {
        var gameServices = Node(config, GameServicesPlatformConfigNode.ConfigKey);
        gameServices.AddOrUpdateProperty("playerFile", GameServicesPlatformConfigNode.DefaultPlayerFile);
        gameServices.AddOrUpdateProperty("signInOutcome", gameServicesOutcome);
        Node(config, Veltrane.Advertisements.AdsStandInConfig.ConfigKey).AddOrUpdateProperty("outcome", adsOutcome);
        var store = Node(config, Veltrane.Purchases.StoreStandInConfig.ConfigKey);
        store.AddOrUpdateProperty("outcome", storeOutcome ?? "finished");
        store.AddOrUpdateProperty("sheet", storeOutcome is null && !engine.Options.Headless ? "true" : "false");
        if (consent is not null)
            Node(config, Veltrane.Privacy.Usercentrics.ConsentStandInConfig.ConfigKey).AddOrUpdateProperty("firstLayerAnswer", consent);
        if (attribution is not null)
            Node(config, Veltrane.Attribution.AppsFlyer.AttributionStandInConfig.ConfigKey).AddOrUpdateProperty("conversion", attribution);
        if (remoteConfigHandler is not null)
            Node(config, Veltrane.Initialization.ServicesFacadeConfigNode.ConfigKey).AddOrUpdateProperty("remoteConfigHandlerTypeName", remoteConfigHandler);
    }

    /// <summary>The country, the age signal and the limit-ad-tracking choice the privacy stand-ins answer in one run.</summary>
    public sealed record PrivacySwitches(string? ConsentRegion = null, string? AgeSignal = null, bool LimitAdTracking = false);

    private static void ChoosePrivacy(Config config, PrivacySwitches? privacy)
    {
        Veltrane.SystemLocaleProvider.Initialize();
        if (privacy is null)
            return;
        var standIn = Node(config, Veltrane.Privacy.Usercentrics.ConsentStandInConfig.ConfigKey);
        if (privacy.ConsentRegion is not null)
            standIn.AddOrUpdateProperty("region", privacy.ConsentRegion);
        if (privacy.AgeSignal is not null)
            standIn.AddOrUpdateProperty("ageSignal", privacy.AgeSignal);
        if (privacy.LimitAdTracking)
            Node(config, Veltrane.AdvertisingId.Configuration.AdvertisingIdConfigNode.ConfigKey).AddOrUpdateProperty("editorAdvertisingIdConsentStatus", "Denied");
    }

    /// <summary>The emulated providers in place of the mediation SDK's: the emulated mediation provider of each unit
    /// beside the emulated house-ad and bidding ones.</summary>
    private static void UseEmulatedAdNetwork(Config config)
    {
        var ads = Node(config, Veltrane.Advertisements.Configuration.AdvertisementsConfigNode.ConfigKey);
        ads.AddOrUpdateProperty("useDummyProvidersOnDevice", "true");
        ads.AddOrUpdateProperty("mediationProviderSource", typeof(Veltrane.Advertisements.Dummy.EmulatedMediationProviderSource).FullName!);
    }

    /// <summary>No house-ad queue is asked for in this run: the five unit flags and the more-games flag are cleared.</summary>
    private static void SwitchHouseAdsOff(Config config)
    {
        var node = Node(config, Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceConfigNode.ConfigNodeKey);
        foreach (var flag in new[] { "queryForBanners", "queryForEmbeddedSquare", "queryForInterstitials", "queryForRewarded", "queryForInteractiveIcons", "queryForMoreGames" })
            node.AddOrUpdateProperty(flag, "false");
    }

    /// <summary>For this run: the tester console on (it is off in a release start) and the debug options' flag.</summary>
    private static void SwitchTesterOn(Config config)
    {
        Node(Node(config, Veltrane.TesterGUI.Configuration.TesterGUIConfigNode.ConfigKey), "generalConfiguration").AddOrUpdateProperty("disableTesterGUI", "false");
        config.AddOrUpdateProperty("DEBUG_MODE", "TRUE");
    }

    /// <summary>The node <paramref name="key"/> of <paramref name="parent"/>, added empty when the packed configuration has none.</summary>
    private static PropertyTree Node(PropertyTree parent, string key)
    {
        var node = parent.GetPropertyTree(key);
        if (node is null)
            parent.AddPropertyTree(key, node = new PropertyTree());
        return node;
    }

    /// <summary>The title the game logs in to.</summary>
    public const string TitleId = "HALV";

    /// <summary>Says in the log who is logged in, and why a login failed.</summary>
    private static void ReportLogin(Engine engine, LoginStartup login, Uri backend)
    {
        login.LoggedIn += id => engine.Log.Info($"[Backend] Logged in as {id}.");
        login.LoginFailed += failure =>
        {
            if (failure.Attempt == 1 && failure.NoAnswer)
                engine.Log.Warning($"[Backend] No answer from {backend}: {failure.Reason}; playing offline.");
            engine.Log.Warning($"[Backend] Login failed: {failure.Reason}; next try in {failure.NextTryIn.TotalSeconds:0} s.");
        };
        login.Maintenance += () => engine.Log.Warning("[Backend] The backend is closed for maintenance.");
        login.WaitingForConnection += () => engine.Log.Info("[Backend] No connection: the next login waits for one.");
    }

    /// <summary>Says in the log whether the game runs on trusted time or on the local clock.</summary>
    private static void ReportTrustedTime(Engine engine)
    {
        if (Core.GetService<Veltrane.ServerTime.ServerDateTimeService>() is not { } time)
            return;
        time.ReceivedSuccessfully += () => engine.Log.Info("[ServerDateTime] Trusted time received from the backend.");
        time.FailedToReceive += () => engine.Log.Warning("[ServerDateTime] No trusted time: the local clock is used and marked untrusted.");
    }

    /// <summary>Says in the log which web-configurator diff was applied, and when its download failed.</summary>
    private static void ReportRemoteDiff(Engine engine)
    {
        if (Core.GetService<Veltrane.WebConfigurator.WebConfiguratorService>() is not { } service)
            return;
        service.ConfigDiffApplied += () =>
        {
            var info = service.RemoteDiffConfigNode;
            engine.Log.Info(string.IsNullOrEmpty(info?.diffUuid)
                ? "[WebConfigurator] Diff applied: none in force."
                : $"[WebConfigurator] Diff applied: diffUuid {info.diffUuid}{(string.IsNullOrEmpty(info.experimentUuid) ? "" : $" (experiment {info.experimentUuid}, group {info.groupName})")}.");
        };
    }

    /// <summary>Says in the log when the cloud container has loaded (after the login) or why it did not.</summary>
    private static void ReportCloudContainer(Engine engine)
    {
        if (Core.Data is not { DefaultCloudContainerKey: { } cloud } data)
            return;
        void Loaded() => engine.Log.Info($"[Data] Cloud container loaded ({data.GetProperties(cloud).Count} properties).");
        // With a device copy the container is there before the framework reports itself started.
        if (data.IsContainerInitialized(cloud))
            Loaded();
        data.ContainerInitializationSucceeded += key =>
        {
            if (key == cloud)
                Loaded();
        };
        data.ContainerInitializationFailed += key =>
        {
            if (key == cloud)
                engine.Log.Warning("[Data] The cloud container did not load; see the errors above.");
        };
    }

    /// <summary>Saves the cloud container and waits, at most <paramref name="limit"/> of real time, for the backend's
    /// answer: the backend must not stop while the quit save is on its way.</summary>
    public static void AwaitCloudSave(Engine engine, TimeSpan limit)
    {
        if (!Core.IsInitialized || Core.Data is not { DefaultCloudContainerKey: { } cloud } data || !data.IsContainerInitialized(cloud))
            return;
        engine.Log.Info($"[Data] Waiting for the cloud save to be answered (at most {limit.TotalSeconds:0} s).");
        Veltrane.Data.IDataOperationResult? result = null;
        Veltrane.PlayFab.PlayFabCloudDataProvider.SaveToCloud(data, cloud, r => result = r);
        var started = engine.Clock.GetTimestamp();
        engine.RunUntil(() => result is not null, limit);
        if (result is null)
            engine.Log.Warning($"[Data] The cloud save was not answered within {limit.TotalSeconds:0} s; the device keeps what was not acknowledged.");
        else if (result.IsSuccess)
            engine.Log.Info($"[Data] Cloud save answered after {engine.Clock.GetElapsedTime(started).TotalSeconds:0.0} s.");
        else if (result.ErrorCode == Veltrane.PlayFab.PlayFabDataOperationErrorCode.SavedOnDeviceOnly)
            engine.Log.Warning("[Data] The cloud is out of reach: the quit save is kept on the device and sent after the next login.");
        else
            engine.Log.Warning($"[Data] Cloud save failed: {result.ErrorCode} {result.ErrorDetails}");
    }

    /// <summary>
    /// Runs frames until the match reports sent and not answered yet are answered, at most <paramref name="limit"/>
    /// of real time; one still unanswered stays in the device's outbox and goes out after the next login.
    /// </summary>
    public static void AwaitMatchReports(Engine engine, TimeSpan limit)
    {
        if (!Core.IsInitialized || Core.GetService<Tarvik.Backend.Matchmaking.IMatchmakingService>() is not { ReportsInFlight: > 0 } matchmaking)
            return;
        engine.Log.Info($"[Matchmaking] Waiting for {matchmaking.ReportsInFlight} match report(s) to be answered (at most {limit.TotalSeconds:0} s).");
        if (!engine.RunUntil(() => matchmaking.ReportsInFlight == 0, limit))
            engine.Log.Warning($"[Matchmaking] {matchmaking.ReportsInFlight} match report(s) not answered within {limit.TotalSeconds:0} s: kept on the device for the next login.");
    }

    /// <summary>How long the shut-down may take; the services may wait on work off the main thread (saves), so real time bounds it, not frames.</summary>
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Shuts the facade down; its state switch back to the start state takes frames, so frames run until it ends.</summary>
    public static void Stop(Engine engine)
    {
        if (!Core.IsInitialized && !Core.IsInitializing)
            return;
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        if (!engine.RunUntil(() => stopped, StopTimeout))
            engine.Log.Warning($"[Core] The framework did not finish shutting down within {StopTimeout.TotalSeconds:0} s.");
    }
}
