/*
 * Carries one hide call, which by default requests hierarchy events and may interrupt a running
 * show.
 */
namespace Veltrane.UI.Internal;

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
