/*
 * Carries one enable call, its cause and a flag for overriding the hierarchy lock.
 */
namespace Veltrane.UI.Internal;

public class EnableCallArgs : UICallArgs
{
    public EnableCallType CallType { get; set; } = EnableCallType.Manual;

    public bool OverrideHierarchyLock { get; set; }
}
