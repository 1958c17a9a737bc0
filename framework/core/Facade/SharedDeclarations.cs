/*
 * Holds the enums and delegate signatures shared across the facade's services, with no logic of
 * its own.
 */
namespace Veltrane
{
    public enum LoadingWindowBehaviour
    {
        Default,
        ForceShow,
        ForceDontShow,
    }

    public enum StateEvent
    {
        StateChange,
        SceneLoad,
        StateLoad,
    }

    public enum PriceFormat
    {
        Raw,
        Name,
        Symbol,
    }

    public enum StoreState
    {
        /// <summary>
        /// As the zero value, this is what a field of this type holds before anything is assigned.
        /// </summary>
        NotInitialized,
        Initializing,
        Idle,
        Restoring,
        Purchasing,
    }

    public enum AssetRequestState
    {
        Idle,
        Downloading,
        Loading,
    }

    public enum VideoPlaybackResult
    {
        /// <summary>
        /// Finished is the zero value, so an unassigned result reads as a completed playback.
        /// </summary>
        Finished,
        Failed,
        Canceled,
    }

    public delegate void StoreItemEventDelegate(string itemID);

    /// <summary>
    /// Both arguments are strings, so the compiler does not catch a handler that swaps them.
    /// </summary>
    public delegate void StoreItemCurrencyEventDelegate(string itemID, string currencyID);

    public delegate void StoreCurrencyEventDelegate(string currencyID, int count);

    public delegate void StoreCurrencyChangedFromEventDelegate(string currencyID, int count, int previousCount);
}

namespace Veltrane.States
{
    /// <summary>The callback of the state service's switch events.</summary>
    public delegate void StateSwitchAction(IState? previousActiveState, IState? currentActiveState);
}
