using System.Numerics;
using Podium;
using Project.Views;
using Runtime.Scenes;
using UI.Windows;
using static Game.Tests.Inventory.EquipmentRig;

namespace Game.Tests.Inventory;

/// <summary>The menu's components view: the equipped set beside the menu character's spot, following every equip.</summary>
[Collection("Engine")]
public sealed class MenuComponentesViewTests
{
    /// <summary>Models made at once, named after their item.</summary>
    private sealed class ImmediateLoader : IComponentModelLoader
    {
        public void Instantiate(string key, Transform? parent, Action<GameObject?, string?> done)
        {
            var model = new GameObject(key);
            model.Transform.SetParent(parent, false);
            done(model, null);
        }

        public void Load(string key, Action<bool> done) => done(true);
    }

    private static string? Shown(MenuComponentesView view, string type) =>
        view.components3DController!.ComponentsSlots.Single(s => s.ComponentType == type).GetCurrentLoadedComponentGO()?.Name;

    [Fact]
    public void The_equipped_set_stands_around_the_menu_spot_and_an_equip_in_the_info_window_replaces_the_bat_at_once()
    {
        using var rig = new EquipmentRig();
        var view = MenuComponentesView.Create();
        foreach (var slot in view.components3DController!.ComponentsSlots)
            slot.Loader = new ImmediateLoader();
        Assert.False(view.IsShown);
        var initialized = view.Initialize();
        rig.Menu.Until(() => initialized.IsCompleted, 5);
        Assert.True(initialized.IsCompletedSuccessfully);
        // The wrap "wrap_none" is the empty one: no model.
        Assert.Equal(("bat_start", null), (Shown(view, "bat"), Shown(view, "wrap")));

        var spot = new Vector3(0f, 2.2f, -11f);
        view.SetPosition(spot, new Vector3(10f, 0f, 0f));
        view.EnableView(true);
        Assert.True(view.IsShown);
        // Nothing stands where the character does: every slot is at least a forearm away from its spot, level with its feet.
        foreach (var slot in view.components3DController.ComponentsSlots)
        {
            var offset = slot.Transform.Position - spot;
            Assert.True(new Vector2(offset.X, offset.Z).Length() > 0.5f, $"{slot.ComponentType} stands at {slot.Transform.Position}");
        }

        var info = rig.Open<ComponentInfoWindow>(w => w.Show("bat_a", true));
        info.OnEquipButton();
        Assert.Equal("bat_a", Shown(view, "bat"));

        // A change the view hears of only from the inventory (a refresh from the server) reaches it too.
        Equipment.InventoryUserData!.equippedSets["default_1"][0] = "bat_start";
        Equipment.Configure(Equipment.InventoryConfig!, Equipment.InventoryUserData);
        Assert.Equal("bat_start", Shown(view, "bat"));
        GameObject.Destroy(view.GameObject);
    }
}
