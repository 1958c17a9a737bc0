using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>Takes the save requests fired since its last pass as one: a forced save when any of them was forced, and
/// the inventory's and the cosmetics' seen marks sent with it.</summary>
public sealed class SaveAllDataReactSystem(IEventBus eventBus) : ReactiveSystem<DataSaveAllRequestEvent>(eventBus)
{
    protected override void Execute(List<DataSaveAllRequestEvent> events)
    {
        var force = false;
        foreach (var request in events)
        {
            force |= request.Force;
            request.IsDestroyed = true;
        }
        Core.GetService<SaveDataService>()?.TrySaveData(force);
        Core.GetService<Tarvik.Backend.Inventory.IInventoryService>()?.SendSeenMarks();
        Core.GetService<Tarvik.Backend.Vanity.IVanityService>()?.SendSeenMarks();
    }
}
