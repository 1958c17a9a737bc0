namespace Veltrane.UI.Internal;

public enum CallType
{
    Manual = 0,
    History = 1,
}

public enum EnableCallType
{
    Manual = 0,
    UiLock = 1,
    History = 2,
}
