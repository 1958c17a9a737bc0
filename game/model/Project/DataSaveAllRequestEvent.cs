using Tarvik.EventBus;

namespace Project;

/// <summary>Asks for a save of all data; fired by any game code on the project bus and handled by the save-all system.</summary>
public class DataSaveAllRequestEvent : EventData
{
    /// <summary>Save now even when the batching interval has not passed.</summary>
    public bool Force;
}
