/*
 * Stands in for the skillshot backend in tests: a start or a result report is logged before it is
 * answered, and its callback then gets success or the refusal text the test has set. Report
 * replies run inside the call, or are queued as closures while HoldReports is set, until
 * ReleaseReplies runs them. The other operations answer before they return, with outcomes fixed
 * here. The user data and the config are state for the test to set; no call changes them.
 */
using Tarvik.Backend;
using Tarvik.Backend.Skillshot;
using Veltrane;

namespace Game.Tests.Match.Skillshot;

/// <summary>
/// A skillshot service that records the calls of the game and answers as the test sets it: at once, or held back
/// until the test releases the reply.
/// </summary>
public sealed class SpySkillshotService : ISkillshotService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public SmartProperty<bool>? isSkillshotSeenUnlocked { get; } = new(false);
    public SmartProperty<bool>? skillshotInfoSeen { get; } = new(true);
    public SmartProperty<bool>? lastSkillshotPremium { get; } = new(false);
    public SmartProperty<string>? lastSkillshotMode { get; } = new("Heavy");

    public SkillshotConfig? SkillshotConfig { get; set; } = Config();

    /// <summary>
    /// Starting a game or watching an ad leaves these counts as they are, so a test that needs them
    /// to move assigns new data and then calls RaiseRefreshed, since assigning raises no event.
    /// </summary>
    public SkillshotUserData? SkillshotUserData { get; set; } = new() { adChargesLeft = 1, adsLeftToWatch = 3, premiumChargesLeft = 1 };

    public event Action? SkillshotUserDataRefreshed;

    public void RaiseRefreshed() => SkillshotUserDataRefreshed?.Invoke();

    /// <summary>The reports sent: points, mode, premium flag.</summary>
    public List<(int Points, string Mode, bool Premium)> Reports { get; } = new();

    /// <summary>The answer to reports: null accepts, a text refuses with that error.</summary>
    public string? ReportRefusal;

    /// <summary>While set, report replies wait in <see cref="HeldReplies"/>.</summary>
    public bool HoldReports;

    public List<Action> HeldReplies { get; } = new();

    public List<(string Mode, bool Premium)> Starts { get; } = new();

    /// <summary>
    /// Null accepts a start. A refused start is still listed in Starts but leaves the last mode and
    /// premium flag unchanged.
    /// </summary>
    public string? StartRefusal;

    public int AdsWatched;

    public void SkillshotBuyIap(string iapName, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "unused");

    public void SkillshotOnAdWatched(string adName, Action<bool, object?>? callbackFunction)
    {
        AdsWatched++;
        callbackFunction?.Invoke(true, SkillshotUserData);
    }

    public void SkillshotRefresh(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, SkillshotUserData);

    public void SkillshotTryStart(string mode, bool isPremium, Action<bool, object?>? callbackFunction)
    {
        Starts.Add((mode, isPremium));
        if (StartRefusal is { } refusal)
        {
            callbackFunction?.Invoke(false, refusal);
            return;
        }
        // Both values are set before the callback runs, so a callback that reads them sees the
        // game just started.
        lastSkillshotMode!.Value = mode;
        lastSkillshotPremium!.Value = isPremium;
        callbackFunction?.Invoke(true, new SkillshotStartResponse { modeName = mode, premium = isPremium });
    }

    public void SkillshotReportResult(int points, string skillshotType, bool isPremium, Action<bool, object?>? callbackFunction)
    {
        Reports.Add((points, skillshotType, isPremium));
        // Copied now so that a held reply keeps the answer in force when the report was made, even
        // if the test changes ReportRefusal before the release.
        var refusal = ReportRefusal;
        void Reply() => callbackFunction?.Invoke(refusal is null, refusal is null ? new SkillshotReportScoreResponse { modeName = skillshotType, premium = isPremium } : refusal);
        if (HoldReports)
            HeldReplies.Add(Reply);
        else
            Reply();
    }

    public void ReleaseReplies()
    {
        // The list is copied and emptied first because a reply may send another report; adding to
        // the list during the loop would throw. Such a report, if held, waits for the next
        // release.
        var replies = HeldReplies.ToList();
        HeldReplies.Clear();
        foreach (var reply in replies)
            reply();
    }

    public void SkillshotClaimPendingReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, new SkillshotRewardResponse());

    public SkillshotModeData? GetMode(string modeName, bool premium) => SkillshotConfig?.modes.FirstOrDefault(m => m.modeName == modeName && m.premium == premium);

    public int GetPackSkillshotCount(string productId) => 5;

    public void DebugSkillshotReset(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, "");

    public static SkillshotConfig Config()
    {
        // Rewards rise in five steps, from 50 SC at 100 points to 250 SC at 500; the third is 150
        // SC at 300.
        SkillshotModeData Mode(bool premium) => new()
        {
            modeName = "Heavy",
            premium = premium,
            rewards = Enumerable.Range(1, 5).Select(i => new SkillshotRewardData { pointsThreshold = i * 100, reward = new RewardData { rewardType = "Currency", name = "SC", count = i * 50 } }).ToList(),
        };
        return new SkillshotConfig { skillshotRequiredMatches = 3, premiumTabIndex = 0, focusedTabIndex = 1, modes = [Mode(false), Mode(true)] };
    }
}
