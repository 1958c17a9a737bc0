namespace Tarvik.EventBus;

/// <summary>Base of every event. Both flags start false.</summary>
public class EventData
{
    /// <summary>Keep this event in the bus's collector when it is fired.</summary>
    public bool StoreInCollector;

    /// <summary>Set by the system that handled the event; the collector then drops it at its next clean-up.</summary>
    public bool IsDestroyed;
}
