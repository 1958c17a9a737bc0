namespace Veltrane.UI.Internal;

public abstract class ShowHideCallArgs : UICallArgs
{
    /// <summary>May interrupt a running opposite transition instead of waiting in the queue.</summary>
    public bool OverrideCall { get; set; }

    /// <summary>Set when the call did interrupt one.</summary>
    public bool CausedCallOverride { get; set; }

    public bool SkipTransition { get; set; }

    public bool SkipQueue { get; set; }

    public CallType callType { get; set; } = CallType.Manual;
}

public class ShowCallArgs : ShowHideCallArgs
{
    public ShowCallArgs() => OverrideCall = true;

    /// <summary>Read by nothing; kept for callers that set it.</summary>
    public bool CallWillShow { get; set; }

    public bool ClearHistoryWhenShown { get; set; }
}

public class HideCallArgs : ShowHideCallArgs
{
    public HideCallArgs()
    {
        TriggerHierarchyEvents = true;
        OverrideCall = true;
    }

    public bool unfocusAtStart { get; set; }

    public bool TriggerHierarchyEvents { get; set; }
}

public class EnableCallArgs : UICallArgs
{
    public EnableCallType CallType { get; set; } = EnableCallType.Manual;

    public bool OverrideHierarchyLock { get; set; }
}

public class DisableCallArgs : UICallArgs
{
    public EnableCallType CallType { get; set; } = EnableCallType.Manual;
}
