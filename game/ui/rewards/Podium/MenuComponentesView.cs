using System.Numerics;
using Configs;
using Items;
using Project.Services;
using Project.Views;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace Podium;

/// <summary>
/// The player's equipped components standing in 3D in the menu. Its holder takes the arena's menu-elements spot, the
/// one the menu character stands on, and the models stand around that spot rather than on it: the putter leaning at
/// the character's right, the bag at its left, the ball at its feet. The inventory's and the choose-component
/// window's framings look at those places. An equip replaces the model of its slot at once.
/// </summary>
[RegisteredType]
public sealed class MenuComponentesView : Component
{
    /// <summary>Where each type stands in the holder's frame (the character's feet at the origin, facing the camera).</summary>
    public static readonly IReadOnlyDictionary<string, (Vector3 Position, Vector3 Euler)> Places = new Dictionary<string, (Vector3, Vector3)>
    {
        ["bat"] = (new Vector3(0.9f, 0f, -0.3f), new Vector3(0f, 0f, 8f)),
        ["wrap"] = (new Vector3(0.9f, 0f, -0.3f), new Vector3(0f, 0f, 8f)),
        ["bag"] = (new Vector3(-0.95f, 0f, 0f), new Vector3(0f, 20f, 0f)),
        ["default_ball"] = (new Vector3(0.45f, 0.0215f, -0.55f), Vector3.Zero),
    };

    public Transform? componentsHolder;
    public Components3DViewController? components3DController;

    private IInventoryService? inventoryService;
    private ComponentsService? componentsService;
    private InventoryHelperService? inventoryHelperService;

    private static MenuComponentesView? menuView;

    /// <summary>The menu's view once its loading step made it (<see cref="MakeCurrent"/>); none before.</summary>
    public static MenuComponentesView? Current => menuView is { IsAlive: true } live && live.Engine == Runtime.Engine.Current ? live : null;

    /// <summary>Makes the view the menu shows and keeps it across scene loads.</summary>
    public static MenuComponentesView MakeCurrent()
    {
        var made = Create();
        made.GameObject.KeepAcrossLoads();
        return menuView = made;
    }

    /// <summary>Shows or hides the menu's view, when there is one (a match, the customization tab).</summary>
    public static void ShowCurrent(bool shown) => Current?.EnableView(shown);

    /// <summary>A view with its holder and one slot per place, hidden until <see cref="EnableView"/>.</summary>
    public static MenuComponentesView Create()
    {
        var root = new GameObject(nameof(MenuComponentesView));
        var view = root.AddComponent<MenuComponentesView>();
        var holder = new GameObject("Components");
        holder.Transform.SetParent(root.Transform, false);
        view.componentsHolder = holder.Transform;
        var controller = view.components3DController = holder.AddComponent<Components3DViewController>();
        foreach (var (type, (position, euler)) in Places)
        {
            var slotObject = new GameObject(type);
            slotObject.Transform.SetParent(holder.Transform, false);
            slotObject.Transform.LocalPosition = position;
            slotObject.Transform.LocalRotation = Runtime.Maths.Rotations.Euler(euler);
            var slot = slotObject.AddComponent<Component3DSlot>();
            slot.ComponentType = type;
            slot.SpawnedObjectParent = slotObject.Transform;
            controller.ComponentsSlots.Add(slot);
        }
        view.EnableView(false);
        return view;
    }

    public bool IsShown => componentsHolder?.GameObject.ActiveSelf == true;

    /// <summary>Shows the equipped set's models, then follows every equip.</summary>
    public async Task Initialize()
    {
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
        inventoryHelperService = Core.GetService<InventoryHelperService>();
        if (inventoryHelperService is not null)
        {
            inventoryHelperService.ComponentEquipped -= OnEquip;
            inventoryHelperService.ComponentEquipped += OnEquip;
        }
        // Equips made elsewhere (the choose-component window, a refresh from the server) arrive as inventory changes.
        if (inventoryService is not null)
        {
            inventoryService.OnInventoryChanged -= Refresh;
            inventoryService.OnInventoryChanged += Refresh;
        }
        if (components3DController is not { } controller || inventoryService is null)
            return;
        var loads = new List<Task<bool>>();
        foreach (var id in inventoryService.GetCurrentEquippedSet())
            if (inventoryService.GetItemData(id) is { } item)
                loads.Add(controller.SetComponentAsync(item));
        await Task.WhenAll(loads);
    }

    public void SetPosition(Vector3 position, Vector3 rotation)
    {
        if (componentsHolder is null)
            return;
        componentsHolder.Position = position;
        componentsHolder.LocalEulerAngles = rotation;
    }

    public void EnableView(bool enabled) => componentsHolder?.GameObject.SetActive(enabled);

    /// <summary>The equipped item replaces the model of its slot.</summary>
    public void OnEquip(ComponentData componentData, int itemIndex)
    {
        if (components3DController is { } controller && componentData?.ItemData is { } item)
            _ = controller.SetComponentAsync(item);
    }

    /// <summary>Each slot gets the equipped item of its type; a model loads only when the item changed.</summary>
    public void Refresh()
    {
        if (components3DController is not { } controller || inventoryService is null)
            return;
        foreach (var slot in controller.ComponentsSlots)
        {
            var id = inventoryService.GetCurrentEquippedItemIdByType(slot.ComponentType);
            if (slot.CurrentComponent == id && slot.GetCurrentLoadedComponentGO() is not null)
                continue;
            if (inventoryService.GetItemData(id) is { } item)
                _ = controller.SetComponentAsync(item);
            else
                slot.ClearComponent();
        }
    }

    protected override void OnDestroy()
    {
        if (inventoryHelperService is not null)
            inventoryHelperService.ComponentEquipped -= OnEquip;
        if (inventoryService is not null)
            inventoryService.OnInventoryChanged -= Refresh;
        base.OnDestroy();
    }
}
