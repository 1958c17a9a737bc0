/*
 * Carries one disable call and its cause, Manual unless the caller sets another.
 */
namespace Veltrane.UI.Internal;

public class DisableCallArgs : UICallArgs
{
    public EnableCallType CallType { get; set; } = EnableCallType.Manual;
}
