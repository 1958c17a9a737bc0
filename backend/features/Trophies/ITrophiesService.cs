using Veltrane;

namespace Tarvik.Backend.Trophies;

/// <summary>The player's trophies, from the backend's pushes; 0 until one arrives.</summary>
public interface ITrophiesService : ICoreService
{
    int TotalTrophies { get; }

    int MaxTrophies { get; }

    /// <summary>A debug server's "DebugChangeTrophies": the total becomes <paramref name="wantedAmount"/>; the reply's
    /// user data reaches every feature, then (true, reply text), or (false, error text).</summary>
    void DebugChangeTrophies(int wantedAmount, Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);
}
