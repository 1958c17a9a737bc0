/*
 * Tells what caused an enable or disable; the modal lock passes UiLock both ways.
 */
namespace Veltrane.UI.Internal;

public enum EnableCallType
{
    Manual = 0,
    UiLock = 1,
    History = 2,
}
