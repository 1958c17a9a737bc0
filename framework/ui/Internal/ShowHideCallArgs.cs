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
