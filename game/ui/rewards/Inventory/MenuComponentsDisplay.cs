using System.Numerics;
using Systems.Game;
using Project.Views;
using Runtime.Scenes;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The equipped set's 3D models beside the menu character while the inventory screens are up: the putter leaning at
/// its right with the grip on its handle, the bag at its left and the ball at its feet, where the inventory's and
/// the choose-component window's camera framings look. It follows the inventory's changes.
/// </summary>
public sealed class MenuComponentsDisplay : Component
{
    /// <summary>Where each type stands, in the menu character's frame (its feet at the origin, facing the camera).</summary>
    public static readonly IReadOnlyDictionary<string, (Vector3 Position, Vector3 Euler)> Places = new Dictionary<string, (Vector3, Vector3)>
    {
        ["bat"] = (new Vector3(0.9f, 0f, -0.3f), new Vector3(0f, 0f, 8f)),
        ["wrap"] = (new Vector3(0.9f, 0f, -0.3f), new Vector3(0f, 0f, 8f)),
        ["bag"] = (new Vector3(-0.95f, 0f, 0f), new Vector3(0f, 20f, 0f)),
        ["default_ball"] = (new Vector3(0.45f, 0.0215f, -0.55f), Vector3.Zero),
    };

    private IInventoryService? inventoryService;
    private Components3DViewController? controller;
    private readonly List<string> shown = new();

    public Components3DViewController? Controller => controller;

    /// <summary>The display on the menu character, made on first use; null without a character.</summary>
    public static MenuComponentsDisplay? For(MenuCharacterController? character)
    {
        if (character is not { IsAlive: true })
            return null;
        if (character.GetComponentInChildren<MenuComponentsDisplay>(true) is { } existing)
            return existing;
        var go = new GameObject("Menu Components");
        go.Transform.SetParent(character.Transform, false);
        var display = go.AddComponent<MenuComponentsDisplay>();
        display.Build();
        return display;
    }

    /// <summary>Shows or hides the display of the project container's menu character.</summary>
    public static void ShowOnMenuCharacter(bool visible)
    {
        var character = Project.ProjectDIContainer.Instance?.GetReference<MenuCharacterController>();
        if (visible)
            For(character)?.Show(true);
        else if (character is { IsAlive: true } && character.GetComponentInChildren<MenuComponentsDisplay>(true) is { } display)
            display.Show(false);
    }

    public void Show(bool visible)
    {
        GameObject.SetActive(visible);
        if (visible)
            Refresh();
    }

    /// <summary>Each slot gets the equipped item of its type (a model only loads when the item changed).</summary>
    public void Refresh()
    {
        if (controller is null || inventoryService is null)
            return;
        var set = inventoryService.GetCurrentEquippedSet();
        foreach (var type in Places.Keys)
        {
            var id = inventoryService.GetCurrentEquippedItemIdByType(type);
            var slot = controller.ComponentsSlots.FirstOrDefault(s => s.ComponentType == type);
            if (slot is null || (slot.CurrentComponent == id && slot.GetCurrentLoadedComponentGO() is not null))
                continue;
            if (inventoryService.GetItemData(id) is { } item)
                _ = controller.SetComponentAsync(item);
            else
                slot.ClearComponent();
        }
        shown.Clear();
        shown.AddRange(set);
    }

    protected override void OnDestroy()
    {
        if (inventoryService is not null)
            inventoryService.OnInventoryChanged -= OnInventoryChanged;
        base.OnDestroy();
    }

    private void Build()
    {
        controller = GameObject.AddComponent<Components3DViewController>();
        foreach (var (type, (position, euler)) in Places)
        {
            var slotObject = new GameObject(type);
            slotObject.Transform.SetParent(Transform, false);
            slotObject.Transform.LocalPosition = position;
            slotObject.Transform.LocalRotation = Runtime.Maths.Rotations.Euler(euler);
            var slot = slotObject.AddComponent<Component3DSlot>();
            slot.ComponentType = type;
            slot.SpawnedObjectParent = slotObject.Transform;
            controller.ComponentsSlots.Add(slot);
        }
        inventoryService = Core.GetService<IInventoryService>();
        if (inventoryService is not null)
            inventoryService.OnInventoryChanged += OnInventoryChanged;
    }

    private void OnInventoryChanged()
    {
        if (GameObject.ActiveInHierarchy)
            Refresh();
    }
}
