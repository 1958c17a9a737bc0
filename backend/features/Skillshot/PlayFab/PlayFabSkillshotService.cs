using Runtime.Content;
using Tarvik.Backend.StorePurchase;
using Veltrane;
using Veltrane.Data;
using Veltrane.Serialization.Json;
using Veltrane.ServerTime;

namespace Tarvik.Backend.Skillshot.PlayFab;

/// <summary>
/// The skillshot over the server's record "SS_UD": pushes that change nothing are ignored, a start spends its charge
/// locally and stores the mode and flag before its callback, a report records the earned index locally, and the four
/// values of the screens live on the device. A report the server did not answer is kept on the device and sent
/// again after the next login; the server's open attempt makes it count once.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService), typeof(IDataService))]
public class PlayFabSkillshotService : BackendFeatureService, ISkillshotService
{
    public const string UserDataKey = "SS_UD";
    public const string SeenUnlockedKey = "PlayFabSSService-isSkillshotSeenUnlocked";
    public const string InfoSeenKey = "PlayFabSSService-skillshotInfoSeen";
    public const string LastModeKey = "PlayFabSSService-lastSkillshotMode";
    public const string LastPremiumKey = "PlayFabSSService-lastSkillshotPremium";
    public const string QueuedReportsKey = "PlayFabSSService-queuedReports";
    public const string Source = "skillshot";
    public const string AwaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT;

    /// <summary>Refusals after which a queued report can never count: it is dropped instead of sent again.</summary>
    private static readonly string[] FinalRefusals = ["skillshotNoAttempt", "skillshotBadPoints", "skillshotNotConfigured"];

    private const string Tag = "Skillshot";

    private readonly List<string> intervalDataFlags = new();
    private IDataService? dataService;
    private ContainerBinding? seenBinding;
    private SkillshotConfig? config;
    private SmartProperty<string>? queuedReports;
    private bool resending;

    /// <summary>True once the four device-stored values are bound.</summary>
    public bool IsDataLoaded { get; private set; }

    public int cachedPackSkillshotCount { get; private set; } = -1;

    public SmartProperty<bool>? isSkillshotSeenUnlocked { get; private set; }

    public SmartProperty<bool>? skillshotInfoSeen { get; private set; }

    public SmartProperty<bool>? lastSkillshotPremium { get; private set; }

    public SmartProperty<string>? lastSkillshotMode { get; private set; }

    public SkillshotConfig? SkillshotConfig => config ??= LoadConfig();

    public SkillshotUserData? SkillshotUserData { get; private set; }

    public event Action? SkillshotUserDataRefreshed;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags, login: OnLoginSucceeded);

    protected override void Start()
    {
        dataService = Core.Data;
        if (ReadsConfigAtStart)
            config = LoadConfig();
        seenBinding = ContainerBinding.Start(dataService, data => data.DefaultLocalContainerKey, _ => Bind());
    }

    protected override void Stop()
    {
        seenBinding?.Stop();
        seenBinding = null;
        dataService = null;
    }

    public SkillshotModeData? GetMode(string modeName, bool premium) =>
        SkillshotConfig?.modes?.FirstOrDefault(m => m is not null && m.premium == premium && m.modeName == modeName);

    /// <summary>One cache for every product id: the first catalogue item named by the id asked fixes it.</summary>
    public int GetPackSkillshotCount(string productId)
    {
        if (cachedPackSkillshotCount < 0
            && Core.GetService<IBackendStoreService>()?.CatalogItemsData?.FirstOrDefault(i => i is not null && i.itemName == productId) is { } item)
            cachedPackSkillshotCount = item.customData?.count ?? 0;
        return cachedPackSkillshotCount >= 0 ? cachedPackSkillshotCount : 3;
    }

    public void SkillshotBuyIap(string iapName, Action<bool, object?>? callbackFunction)
    {
        var store = Core.GetService<IBackendStoreService>();
        if (store?.GetProductInfo(iapName) is null)
        {
            // The caller hears of it too, with the logged text, rather than waiting for nothing.
            var error = "Skillshot Try buy charge for real money with " + iapName + " : no product data";
            Log.Error(error);
            callbackFunction?.Invoke(false, error);
            return;
        }
        store.PurchaseItemForRealMoney(iapName, (success, _) =>
        {
            if (!success)
                Log.Error("[Skillshot] The purchase of " + iapName + " failed.");
            callbackFunction?.Invoke(success, null);
        });
    }

    public void SkillshotOnAdWatched(string adName, Action<bool, object?>? callbackFunction) =>
        Call<SkillshotUserData>("SkillshotOnAdWatched", null, _ =>
        {
            if (SkillshotUserData is { } data)
            {
                data.adChargesLeft++;
                data.adsLeftToWatch--;
            }
        }, callbackFunction);

    public void SkillshotRefresh(Action<bool, object?>? callbackFunction) =>
        Call<SkillshotUserData>("SkillshotRefresh", null, reply =>
        {
            if (reply is null)
                return;
            SkillshotUserData = reply;
            SkillshotUserDataRefreshed?.Invoke();
        }, callbackFunction);

    public void SkillshotTryStart(string mode, bool isPremium, Action<bool, object?>? callbackFunction) =>
        Call<SkillshotStartResponse>("SkillshotTryStart", new StartArgs { premium = isPremium, mode = mode }, _ =>
        {
            if (SkillshotUserData is { } data)
            {
                if (isPremium)
                    data.premiumChargesLeft--;
                else
                    data.adChargesLeft--;
            }
            // The server replaced the attempt a waiting report was for: sent now, it would score the new one.
            if (IsReportQueued(mode, isPremium))
            {
                Log.Warning($"[{Tag}] A new {mode} entry started before the last one's report reached the server: that report is dropped.", Veltrane.FilteredLogger.Logger.DefaultPriority);
                Unqueue(new QueuedReport { mode = mode, premium = isPremium });
            }
            if (lastSkillshotMode is not null)
                lastSkillshotMode.Value = mode;
            if (lastSkillshotPremium is not null)
                lastSkillshotPremium.Value = isPremium;
            dataService?.SaveAll();
        }, callbackFunction);

    /// <summary>A report that fails is kept on the device and sent again after the next login.</summary>
    public void SkillshotReportResult(int points, string skillshotType, bool isPremium, Action<bool, object?>? callbackFunction)
    {
        var report = new QueuedReport { points = points, mode = skillshotType, premium = isPremium };
        Report(report, (success, reply) =>
        {
            if (success || IsFinal(reply as string))
                Unqueue(report);
            else
                Queue(report);
            callbackFunction?.Invoke(success, reply);
        });
    }

    public void SkillshotClaimPendingReward(Action<bool, object?>? callbackFunction) =>
        Call<SkillshotRewardResponse>("SkillshotClaimPendingReward", null, reply =>
        {
            if (reply?.rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, Source);
            if (SkillshotUserData is { } data)
                data.pendingReward = null;
        }, callbackFunction);

    public void DebugSkillshotReset(Action<bool, object?>? callbackFunction)
    {
        if (Backend is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        Backend.ExecuteFunction("DebugSkillshotReset", null, text => callbackFunction?.Invoke(true, text), error => callbackFunction?.Invoke(false, error), AwaitType);
    }

    /// <summary>Charges granted from outside the skillshot's own functions: from an ad they are ad charges and use up a video.</summary>
    public void OnSkillshotChargeReceived(int chargesReceived, bool adSource)
    {
        if (SkillshotUserData is not { } data)
            return;
        if (adSource)
        {
            data.adChargesLeft += chargesReceived;
            data.adsLeftToWatch--;
        }
        else
            data.premiumChargesLeft += chargesReceived;
    }

    /// <summary>The reports waiting on the device for the next login, oldest first.</summary>
    public IReadOnlyList<QueuedReport> QueuedReports => ReadQueue();

    /// <summary>True while a report of that mode and flag waits to be sent.</summary>
    public bool IsReportQueued(string mode, bool premium) => ReadQueue().Any(r => r.mode == mode && r.premium == premium);

    private void Report(QueuedReport report, Action<bool, object?> done) =>
        Call<SkillshotReportScoreResponse>("SkillshotReportResult", new ReportArgs { premium = report.premium, points = report.points, mode = report.mode }, reply =>
        {
            if (reply?.reward is null || SkillshotUserData is not { } data)
                return;
            data.pendingReward = reply;
            data.claimedRewards ??= new List<SkillshotClaimedRewards>();
            var entry = data.claimedRewards.FirstOrDefault(c => c is not null && c.modeName == report.mode && c.premium == report.premium);
            if (entry is null)
                data.claimedRewards.Add(new SkillshotClaimedRewards { modeName = reply.modeName, premium = reply.premium, rewardsIndexes = new List<int> { reply.rewardIndex } });
            else
                (entry.rewardsIndexes ??= new List<int>()).Add(reply.rewardIndex);
        }, done);

    private void Call<T>(string function, object? args, Action<T?> apply, Action<bool, object?>? callbackFunction) where T : class =>
        BackendHooks.Call(Backend, function, args, apply, callbackFunction, AwaitType);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.Receive<SkillshotUserData>(userData, UserDataKey, Tag, held: SkillshotUserData is not null, out var record) == PushedEntry.Absent)
            return;
        if (record is null)
        {
            // The frame's rule: a first push that cannot be read leaves an empty record, raising nothing.
            SkillshotUserData ??= new SkillshotUserData();
            return;
        }
        if (SkillshotUserData is not null && SkillshotUserData.Equals(record))
            return;
        SkillshotUserData = record;
        SkillshotUserDataRefreshed?.Invoke();
    }

    /// <summary>"UserData" once the cycle's end has come: the server's new cycle is fetched.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        intervalDataFlags.Clear();
        if (SkillshotUserData is { nextSkillshotTicks: > 0 } data && data.nextSkillshotTicks - Now().Ticks < 1)
            intervalDataFlags.Add("UserData");
        return intervalDataFlags;
    }

    private void OnLoginSucceeded(Veltrane.GameBackend.ILoginResult _) => ResendQueued();

    /// <summary>Sends the waiting reports one after another; one the server refuses for good is dropped, one not answered waits for the next login.</summary>
    private void ResendQueued()
    {
        if (resending || ReadQueue().FirstOrDefault() is not { } report)
            return;
        resending = true;
        Report(report, (success, reply) =>
        {
            resending = false;
            if (!success && !IsFinal(reply as string))
                return;
            if (!success)
                Log.Warning($"[{Tag}] A queued report of {report.mode} was refused: {reply}. It is dropped.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            Unqueue(report);
            ResendQueued();
        });
    }

    private static bool IsFinal(string? error) => error is not null && FinalRefusals.Contains(error);

    private List<QueuedReport> ReadQueue()
    {
        if (queuedReports?.Value is not { Length: > 0 } text)
            return new List<QueuedReport>();
        try
        {
            return Json.DeserializeFromString<QueuedReportList>(text)?.reports?.Where(r => r is not null).ToList() ?? new List<QueuedReport>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{Tag}] The queued reports cannot be read and are kept as they are: {e.Message}");
            return new List<QueuedReport>();
        }
    }

    private void WriteQueue(List<QueuedReport> reports)
    {
        if (queuedReports is null)
        {
            Log.Error($"[{Tag}] The device data is not ready: a report cannot be kept for later.");
            return;
        }
        queuedReports.Value = reports.Count == 0 ? "" : Json.SerializeToString(new QueuedReportList { reports = reports });
        dataService?.SaveAll();
    }

    // One attempt is open on the server at a time, so a mode and flag has at most one report waiting: the latest.
    private void Queue(QueuedReport report)
    {
        var reports = ReadQueue();
        reports.RemoveAll(r => r.mode == report.mode && r.premium == report.premium);
        reports.Add(report);
        WriteQueue(reports);
    }

    private void Unqueue(QueuedReport report)
    {
        var reports = ReadQueue();
        if (reports.RemoveAll(r => r.mode == report.mode && r.premium == report.premium) > 0)
            WriteQueue(reports);
    }

    private void Bind()
    {
        var local = dataService!.DefaultLocalContainerKey;
        isSkillshotSeenUnlocked = dataService.GetProperty(SeenUnlockedKey, false, local);
        skillshotInfoSeen = dataService.GetProperty(InfoSeenKey, false, local);
        lastSkillshotMode = dataService.GetProperty(LastModeKey, "", local);
        lastSkillshotPremium = dataService.GetProperty(LastPremiumKey, false, local);
        queuedReports = dataService.GetProperty(QueuedReportsKey, "", local);
        IsDataLoaded = true;
        // Bound after the login: the reports waiting on the device would otherwise wait for the next one.
        if (Backend?.IsReady == true)
            ResendQueued();
    }

    private static SkillshotConfig LoadConfig() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabSkillshotConfigNode>(PlayFabSkillshotConfigNode.ConfigKey)?.skillshotConfig ?? new SkillshotConfig();

    private static DateTime Now() => LiveOpsDates.Now();
}

/// <summary>A report kept on the device until the server has it.</summary>
[Serializable]
public class QueuedReport
{
    public int points;
    public string mode = "";
    public bool premium;
}

[Serializable]
public class QueuedReportList
{
    public List<QueuedReport>? reports;
}

[Serializable]
public class StartArgs
{
    public bool premium { get; set; }

    public string mode { get; set; } = "";
}

[Serializable]
public class ReportArgs
{
    public bool premium { get; set; }

    public int points { get; set; }

    public string mode { get; set; } = "";
}
