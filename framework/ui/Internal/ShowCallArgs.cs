namespace Veltrane.UI.Internal;

public class ShowCallArgs : ShowHideCallArgs
{
    public ShowCallArgs() => OverrideCall = true;

    /// <summary>Read by nothing; kept for callers that set it.</summary>
    public bool CallWillShow { get; set; }

    public bool ClearHistoryWhenShown { get; set; }
}
