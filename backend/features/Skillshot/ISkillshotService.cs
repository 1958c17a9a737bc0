using Veltrane;

namespace Tarvik.Backend.Skillshot;

/// <summary>
/// The skillshot mode's charges, cycle and reward tracks: the player's record pushed as "SS_UD", the four values the
/// skillshot screens keep on the device, and the cloud functions that start, report and claim an attempt.
/// </summary>
public interface ISkillshotService : ICoreService
{
    /// <summary>Stored: the player has seen the skillshot page unlocked; null until the device container is ready.</summary>
    SmartProperty<bool>? isSkillshotSeenUnlocked { get; }

    /// <summary>Stored: the info window was shown once.</summary>
    SmartProperty<bool>? skillshotInfoSeen { get; }

    /// <summary>Stored: the premium flag of the last started attempt.</summary>
    SmartProperty<bool>? lastSkillshotPremium { get; }

    /// <summary>Stored: the mode of the last started attempt.</summary>
    SmartProperty<string>? lastSkillshotMode { get; }

    /// <summary>The configuration record; loaded on first use when it was not loaded at start.</summary>
    SkillshotConfig? SkillshotConfig { get; }

    /// <summary>The player's skillshot state; null before the first push.</summary>
    SkillshotUserData? SkillshotUserData { get; }

    /// <summary>Raised when a push changed the record and after a refresh; local changes raise nothing.</summary>
    event Action? SkillshotUserDataRefreshed;

    void SkillshotBuyIap(string iapName, Action<bool, object?>? callbackFunction);

    /// <summary>Tells the server a rewarded video was watched; the ad's name is not sent.</summary>
    void SkillshotOnAdWatched(string adName, Action<bool, object?>? callbackFunction);

    void SkillshotRefresh(Action<bool, object?>? callbackFunction);

    /// <summary>Spends a charge on the server; on success the charge is spent locally and the mode and flag are stored before the callback.</summary>
    void SkillshotTryStart(string mode, bool isPremium, Action<bool, object?>? callbackFunction);

    /// <summary>Reports the open attempt's points; <paramref name="skillshotType"/> is the mode name.</summary>
    void SkillshotReportResult(int points, string skillshotType, bool isPremium, Action<bool, object?>? callbackFunction);

    void SkillshotClaimPendingReward(Action<bool, object?>? callbackFunction);

    /// <summary>The first configured mode with that name and premium flag, or null.</summary>
    SkillshotModeData? GetMode(string modeName, bool premium);

    /// <summary>Charges in a pack product, from the store catalogue; 3 while the catalogue has no such product.</summary>
    int GetPackSkillshotCount(string productId);

    /// <summary>Test operation: resets the player's skillshot state on the server.</summary>
    void DebugSkillshotReset(Action<bool, object?>? callbackFunction);
}
