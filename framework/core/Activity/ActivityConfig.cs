namespace Veltrane;

/// <summary>The activity mode's settings (key "activityConfig").</summary>
public class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";

    /// <summary>The state that stands for the activity mode.</summary>
    public string activityStateKey = "activity";

    public override string Key => ConfigKey;
}

[Obsolete("Use ActivityService.")]
public class ActivityModule
{
}
