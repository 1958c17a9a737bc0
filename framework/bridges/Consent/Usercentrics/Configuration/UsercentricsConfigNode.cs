using Veltrane.StoreVariants;

namespace Veltrane.Privacy.Usercentrics.Configuration;

public enum UsercentricsPopupLayout
{
    Default = 0,
    Sheet = 1,
    BottomPopup = 2,
    CenterPopup = 3,
    Fullscreen = 4,
}

public enum UsercentricsLoggerLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Debug = 3,
}

/// <summary>The node "usercentrics": the consent-management SDK's settings, its two rule sets and how its first layer shows.</summary>
[Serializable]
public class UsercentricsConfigNode : ConfigNode
{
    public const string ConfigKey = "usercentrics";

    public string? settingsId;

    [ImportedId("usercentrics_rule_set_id")]
    public string? ruleSetId;

    /// <summary>The rule set of players known not to be under child protection.</summary>
    [ImportedId("usercentrics_general_rule_set_id")]
    public string? generalRuleSetId;

    /// <summary>The rule set the SDK starts on, kept for players under child protection.</summary>
    [ImportedId("usercentrics_child_rule_set_id")]
    public string? ageRestrictedRuleSetId;

    public string? alternativeRuleSetId;

    public UsercentricsPopupLayout popupLayout = UsercentricsPopupLayout.Default;

    /// <summary>Stops scaled time while a layer of the SDK is up.</summary>
    public bool shouldPauseEngine = true;

    public UsercentricsLoggerLevel loggerLevel = UsercentricsLoggerLevel.None;

    /// <summary>Shows the first layer also to a player who decided.</summary>
    public bool forcePopupDisplay;

    public override string Key => ConfigKey;

    public override bool IsValid() => base.IsValid() && !string.IsNullOrEmpty(ageRestrictedRuleSetId) && !string.IsNullOrEmpty(generalRuleSetId);
}
