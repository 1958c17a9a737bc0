/*
 * Tells whether a show or hide was requested directly or by a history move.
 */
namespace Veltrane.UI.Internal;

public enum CallType
{
    Manual = 0,
    History = 1,
}
