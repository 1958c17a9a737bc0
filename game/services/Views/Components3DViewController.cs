using Runtime;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;

namespace Project.Views;

/// <summary>Shows equipment items as 3D models, each in the slot of its type, with an optional name label.</summary>
[RegisteredType]
public class Components3DViewController : Component
{
    public const string EmptyUpgradeType = "empty";

    [SerializeField] private List<Component3DSlot> componentsSlots = new();
    [SerializeField] private Label? nameLabel;
    [SerializeField] private string componentsPath = "Prefabs/Components/";
    [SerializeField] private string batsPath = "Bats/";
    [SerializeField] private string wrapsPath = "Wraps/";
    [SerializeField] private string ballsPath = "Balls/";
    [SerializeField] private string bagsPath = "Bags/";

    public List<Component3DSlot> ComponentsSlots => componentsSlots;

    public Label? NameLabel { get => nameLabel; set => nameLabel = value; }

    /// <summary>
    /// Puts the item's model in the slot of its type: true when it loaded, when no slot shows that type, or for an
    /// empty item (whose slot keeps its model and hides its shadow); false after a failed load.
    /// </summary>
    public Task<bool> SetComponentAsync(ItemData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        var slot = componentsSlots.FirstOrDefault(s => s is not null && s.ComponentType == itemData.type);
        if (slot is null)
            return Task.FromResult(true);
        if (itemData.upgradeType == EmptyUpgradeType || string.IsNullOrEmpty(itemData.itemId))
        {
            slot.EnableShadowSprite(false);
            return Task.FromResult(true);
        }
        slot.SetComponent(itemData.itemId);
        var outcome = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        slot.ModelLoader.Load(itemData.itemId, loaded =>
        {
            if (!loaded)
                Engine.Log.Error(Component3DSlot.LoadFailedMessage + itemData.itemId);
            outcome.TrySetResult(loaded);
        });
        return outcome.Task;
    }

    public void ClearComponents()
    {
        foreach (var slot in componentsSlots)
            slot?.ClearComponent();
    }

    public void SetNameLabel(string name, Color color)
    {
        if (nameLabel is null)
            return;
        nameLabel.Text = name;
        nameLabel.Color = color;
    }

    /// <summary>The resource path of a component's model by its type; null for a type without models.</summary>
    public string? GetComponentPath(string name, string type)
    {
        var part = type switch
        {
            "bat" => batsPath,
            "wrap" => wrapsPath,
            "bag" => bagsPath,
            "default_ball" => ballsPath,
            _ => null,
        };
        return part is null ? null : componentsPath + part + name;
    }
}
