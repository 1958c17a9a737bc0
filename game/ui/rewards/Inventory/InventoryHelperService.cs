using Configs;
using Project.Services;
using Runtime.Content;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace Items;

/// <summary>Tells listeners (the podium's components view) that a component was equipped; nothing else.</summary>
[RegisteredType]
[RequiredServices(typeof(Veltrane.Data.IDataService))]
public class InventoryHelperService : DataRequiredService
{
    private IBackendService? backendService;
    private IInventoryService? inventoryService;
    private ComponentsService? componentsService;

    /// <summary>The component and the index of the item among what was equipped with it.</summary>
    public event Action<ComponentData, int>? ComponentEquipped;

    public IInventoryService? InventoryService => inventoryService;

    protected override void InitializeWithData()
    {
        backendService = Core.GetService<IBackendService>();
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
    }

    public void EquipComponent(ComponentData component, int itemIndex) => ComponentEquipped?.Invoke(component, itemIndex);
}
