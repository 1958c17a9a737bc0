/*
 * Drives the customization tab against the real cosmetics and profile services, fed with a
 * catalogue and a server push instead of a backend. The nested Rig loads both, opens the inventory
 * page and gives the tests its frames, a log of camera targets and clicks by object name. A click
 * goes through the menu's pointer input to a button, from there to the frame and the services, and
 * the tests then read both the buttons and the services' current set or parameters. Vanity and
 * Profile are static look-ups in Core, so a Rig must exist before they are used.
 */
using System.Text.Json.Nodes;
using Runtime.Scenes;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.ProfileCustomization.PlayFab;
using Tarvik.Backend.Vanity;
using Tarvik.Backend.Vanity.PlayFab;
using UI.Vanities;
using UI.Windows;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Game.Tests.Inventory;

/// <summary>
/// The inventory page's customization tab from the repository's template, over the real cosmetics and profile
/// services with the repository's catalogue and a pushed record in the server's form: the tabs and lists reached by
/// pointer events, what a tap wears, the body size, the tools and the grids' edge cases.
/// </summary>
[Collection("Engine")]
public sealed class CustomizationFrameTests
{
    /// <summary>
    /// The title-data file wraps the catalogue in a "vanityConfig" entry; just the object inside it
    /// is passed on as text.
    /// </summary>
    private static string Catalogue() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "vanity.json")))!["vanityConfig"]!.ToJsonString();

    /// <summary>A push as the server writes it: sets and parameters as the game's maps, inside too.</summary>
    private static string Push(string owned, string seen = "") => """
        {"VANITY_UD": {"currentSlot": "set_0", "sets": {"k": ["set_0"], "v": [{"k": ["body", "hat", "chest", "hairs"], "v": ["body_male", "hat_cap", "shirt_tee", "hair_short"]}]},
                       "ownedVanities": [OWNED], "seenVanities": [SEEN]},
         "PROFILE_CUSTOMIZATION_UD": {"currentSlot": "set_0", "profileParameters": {"k": ["set_0"], "v": [{"k": ["bodySize"], "v": ["0.5"]}]}}}
        """.Replace("OWNED", owned).Replace("SEEN", seen);

    /// <summary>
    /// Owns the EquipmentRig beneath it and disposes it, so a test needs a single using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Both arguments are pasted as they are into JSON arrays, so ids must bring their own
        /// quotes, as in "\"hat_top\", \"scarf\"". The order matters: the services must be
        /// registered before they are fed, and they hold the catalogue and the player's records
        /// before the page is drawn from them.
        /// </summary>
        public Rig(string owned = "\"hat_top\"", string seen = "")
        {
            Equipment = new EquipmentRig(wardrobe: [typeof(PlayFabVanityService), typeof(PlayFabProfileCustomizationService)]);
            Vanity.ReadCatalogue(Catalogue());
            var push = JsonParser.ParseJsonToPropertyTree(Push(owned, seen), 0, out _);
            Vanity.OnUserDataEntryReceived(push);
            Profile.OnUserDataEntryReceived(push);
            Page = Equipment.Open<InventoryWindow>(w => w.Show());
            Frame = Page.View!.characterCustomizationFrame!;
            // Attached after the page has opened, so the list holds only targets set from here on.
            Frame.CameraSet += target => Cameras.Add(target);
        }

        public EquipmentRig Equipment { get; }

        public InventoryWindow Page { get; }

        public CharacterCustomizationFrame Frame { get; }

        /// <summary>
        /// Camera targets in the order they were set; the last entry is where the camera looks now.
        /// </summary>
        public List<string> Cameras { get; } = new();

        public static PlayFabVanityService Vanity => (PlayFabVanityService)Core.GetService<IVanityService>()!;

        public static PlayFabProfileCustomizationService Profile => (PlayFabProfileCustomizationService)Core.GetService<IProfileCustomizationService>()!;

        /// <summary>
        /// Grid and Body rely on the order of the frames in the template's list: the item grid
        /// first, the body slider second. The cast in Body fails if that order changes.
        /// </summary>
        public VanitySelectionFrame Grid => Frame.vanitiesSelectionFrameManager!.vanitySelectionFrames[0];

        public BodyAdjustmentFrame Body => (BodyAdjustmentFrame)Frame.vanitiesSelectionFrameManager!.vanitySelectionFrames[1];

        /// <summary>
        /// Includes inactive objects, so hidden tools can be found and checked as hidden. An
        /// unknown name throws, and of several equal names the first is taken.
        /// </summary>
        public RectTransform Named(string name) => Page.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == name);

        /// <summary>
        /// Sends a pointer click to the object and runs a few frames, so that the page has reacted
        /// by the time the call returns.
        /// </summary>
        public void Click(string name)
        {
            Equipment.Menu.Click(Named(name));
            Equipment.Frames(5);
        }

        /// <summary>
        /// Item ids in grid order; the empty item appears as an empty string.
        /// </summary>
        public string[] Shown => Grid.ShownButtons.Select(b => b.CurrentVanityData!.itemId).ToArray();

        public void Dispose() => Equipment.Dispose();
    }

    [Fact]
    public void The_customization_tab_lists_the_hats_and_a_tap_on_an_owned_one_wears_it_with_its_in_use_mark()
    {
        using var rig = new Rig();
        Assert.True(EquipmentRig.Shown(rig.Page.View!.inventoryFrame));
        rig.Click("Tab_customization");
        Assert.False(EquipmentRig.Shown(rig.Page.View.inventoryFrame));
        Assert.True(EquipmentRig.Shown(rig.Frame.GameObject));
        rig.Click("Category_head");
        Assert.Equal("head", rig.Cameras[^1]);
        rig.Click("Sub_hat");
        // The empty item first (hats may be left off), the owned ones, the new one among them first, then the locked.
        Assert.Equal(["", "hat_top", "hat_cap", "hat_beanie", "hat_pirate"], rig.Shown);
        var buttons = rig.Grid.ShownButtons.ToList();
        // The pushed owned list names only hat_top, yet the worn hat_cap counts as owned too; the
        // last two are the locked ones.
        Assert.Equal([true, true, true, false, false], buttons.Select(b => b.IsVanityOwned));
        Assert.True(buttons[2].InUse);
        // A locked hat does nothing.
        rig.Equipment.Menu.Click(buttons[3].GameObject.RectTransform!);
        rig.Equipment.Frames(5);
        Assert.Equal("hat_cap", Rig.Vanity.GetCurrentSet()["hat"]);
        rig.Equipment.Menu.Click(buttons[1].GameObject.RectTransform!);
        rig.Equipment.Frames(5);
        Assert.Equal("hat_top", Rig.Vanity.GetCurrentSet()["hat"]);
        // The mark has moved from index 2 to index 1, with no second item left marked.
        Assert.Equal([false, true, false, false, false], rig.Grid.ShownButtons.Select(b => b.InUse));
        // The empty item takes the hat off.
        rig.Equipment.Menu.Click(buttons[0].GameObject.RectTransform!);
        rig.Equipment.Frames(5);
        Assert.Equal("", Rig.Vanity.GetCurrentSet()["hat"]);
        Assert.True(rig.Grid.ShownButtons.First().InUse);
    }

    /// <summary>
    /// The parameter is stored as text and the slider works from 0 to 1, so the test follows the
    /// value both ways, and then through a missing parameter.
    /// </summary>
    [Fact]
    public void The_body_size_slider_reads_0_5_as_the_middle_and_a_move_sets_the_parameter_locally()
    {
        using var rig = new Rig();
        rig.Click("Tab_customization");
        rig.Click("Category_body");
        rig.Click("Sub_bodySize");
        Assert.True(rig.Body.IsShown);
        Assert.False(rig.Grid.IsShown);
        Assert.Equal(0.5f, rig.Body.sizeSlider!.NormalizedValue, 3);
        // Showing set nothing; a move by the player does.
        Assert.Equal("0.5", Rig.Profile.GetCurrentParameters()["bodySize"]);
        rig.Body.sizeSlider.NormalizedValue = 0.75f;
        Assert.Equal("0.75", Rig.Profile.GetCurrentParameters()["bodySize"]);
        // Removes the entry from the live parameters. The frame reads them when it is shown, so
        // the test leaves for another sub-category and comes back.
        Rig.Profile.GetCurrentParameters().Remove("bodySize");
        rig.Click("Sub_body");
        rig.Click("Sub_bodySize");
        // A missing size puts the slider at its low end, not in the middle.
        Assert.Equal(0f, rig.Body.sizeSlider.NormalizedValue);
    }

    /// <summary>
    /// The camera lock and the hidden head accessories are both switches that outlive a change of
    /// category, so the test toggles them and then moves between categories.
    /// </summary>
    [Fact]
    public void The_camera_lock_before_any_sub_category_frames_the_whole_figure_and_the_hat_comes_back_outside_the_head_category()
    {
        using var rig = new Rig();
        rig.Frame.OnClickLockCameraButton();
        rig.Frame.OnClickLockCameraButton();
        // Locking and unlocking both give the whole figure here, because no category has been
        // chosen for the camera to return to.
        Assert.Equal(["InventoryOverral", "InventoryOverral"], rig.Cameras);
        rig.Cameras.Clear();
        rig.Click("Tab_customization");
        rig.Click("Category_head");
        Assert.Equal("head", rig.Cameras[^1]);
        rig.Frame.OnClickLockCameraButton();
        Assert.Equal("InventoryOverral", rig.Cameras[^1]);
        rig.Click("Sub_hairs");
        // Choosing a sub-category while locked still sets the camera, but to the whole figure; the
        // head comes back on unlocking.
        Assert.Equal("InventoryOverral", rig.Cameras[^1]);
        rig.Frame.OnClickLockCameraButton();
        Assert.Equal("head", rig.Cameras[^1]);

        rig.Frame.OnClickLockHeadElementsButton();
        Assert.True(rig.Frame.HeadAccessoriesHiddenOnModel);
        rig.Click("Category_outfit");
        // Hidden on the model takes both the switch and the head category: leaving the category
        // shows the hat again, and coming back hides it without another press.
        Assert.False(rig.Frame.HeadAccessoriesHiddenOnModel);
        rig.Click("Category_head");
        Assert.True(rig.Frame.HeadAccessoriesHiddenOnModel);
        // The head row came back on its last sub-category.
        Assert.Equal(["hair_short", "hair_bun"], rig.Shown);
        // The tools follow the category.
        Assert.True(EquipmentRig.Shown(rig.Named("HeadAccessories").GameObject));
        rig.Click("Category_body");
        Assert.False(EquipmentRig.Shown(rig.Named("HeadAccessories").GameObject));
        Assert.True(EquipmentRig.Shown(rig.Named("Randomize").GameObject));
        Assert.False(EquipmentRig.Shown(rig.Named("CameraLock").GameObject));
    }

    [Fact]
    public void A_press_on_the_character_area_turns_the_character_until_released_and_one_on_a_panel_does_not()
    {
        using var rig = new Rig();
        // A bare controller stands in the container for the frame to turn; the finally block takes
        // it out again so that it does not stay registered after the test.
        var menu = new GameObject("MenuCharacter").AddComponent<Systems.Game.MenuCharacterController>();
        Project.ProjectDIContainer.Instance!.Register(menu);
        try
        {
            var pages = Game.Tests.Menu.MenuRig.Service<Project.Services.MenuPagesService>();
            rig.Click("Tab_customization");
            var input = rig.Equipment.Menu.Engine.Input;
            // Moves the pointer to the middle of the named object and presses without letting go,
            // so the state during the hold can be checked.
            void Press(string name)
            {
                var screen = Runtime.UI.UIGeometry.ScreenRect(rig.Named(name));
                input.Inject(Runtime.Input.InputEvent.Move(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f));
                input.Inject(Runtime.Input.InputEvent.Down(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f));
                rig.Equipment.Frames(1);
            }
            // Lets go wherever the pointer is now, which is the point of the last press.
            void Release()
            {
                input.Inject(Runtime.Input.InputEvent.Up(input.MousePosition.X, input.MousePosition.Y));
                rig.Equipment.Frames(2);
            }

            Press("CharacterArea");
            Assert.True(menu.rotating);
            // Page changes are blocked for as long as the character is being turned, and must be
            // free again after the release.
            Assert.True(pages.Blocked);
            Release();
            Assert.False(menu.rotating);
            Assert.False(pages.Blocked);

            Press("CustomizationRight");
            Assert.False(menu.rotating);
            Release();
            // The page tabs above it still answer.
            rig.Click("Tab_inventory");
            Assert.True(EquipmentRig.Shown(rig.Page.View!.inventoryFrame));
        }
        finally
        {
            Project.ProjectDIContainer.Instance!.Unregister(typeof(Systems.Game.MenuCharacterController));
        }
    }

    /// <summary>
    /// With the limit set to 4, three items stay still and four scroll: reaching the limit is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("eyes", 3, false)]
    [InlineData("hairColor", 4, true)]
    public void A_grid_scrolls_from_its_activation_count_on(string type, int items, bool scrolls)
    {
        using var rig = new Rig();
        rig.Grid.scrollActivationItemsCount = 4;
        rig.Grid.Show(type, type, "");
        Assert.Equal(items, rig.Shown.Length);
        Assert.Equal(scrolls, rig.Grid.vanityContentScroll!.Enabled);
    }

    /// <summary>
    /// The scarf is owned but missing from the pushed seen list, which makes it new.
    /// </summary>
    [Fact]
    public void A_new_cosmetic_shows_its_badge_at_the_first_drawing_only_and_the_seen_mark_waits_for_the_save()
    {
        using var rig = new Rig(owned: "\"scarf\"");
        rig.Grid.Show("neck_accessory", "neck_accessory", "");
        Assert.Equal(["", "scarf"], rig.Shown);
        Assert.True(rig.Grid.ShownButtons.Last().ShowsNew);
        Assert.Equal(["scarf"], Rig.Vanity.PendingSeenMarks);
        // A redraw drops the badge although the mark is still pending, so the badge does not wait
        // for the mark to be sent.
        rig.Grid.RefreshAllItemsStatus();
        Assert.False(rig.Grid.ShownButtons.Last().ShowsNew);
        Assert.Equal(["scarf"], Rig.Vanity.PendingSeenMarks);
        // A slot that may not stay empty has no empty item.
        rig.Grid.Show("body", "body", "");
        Assert.Equal(["body_female", "body_male"], rig.Shown);
    }

    [Fact]
    public void Randomize_dresses_in_owned_cosmetics_only_behind_the_waiting_window_which_goes_once_nothing_is_left_to_load()
    {
        using var rig = new Rig(owned: "\"hat_top\", \"scarf\"");
        rig.Click("Tab_customization");
        rig.Click("Category_body");
        rig.Frame.OnClickRandomizeButton();
        rig.Equipment.Frames(30);
        var worn = Rig.Vanity.GetCurrentSet();
        // Slots left empty have no cosmetic to own and are skipped; the second argument names the
        // offending item on failure.
        Assert.All(worn.Where(p => p.Value.Length > 0), p => Assert.True(Rig.Vanity.IsVanityOwned(p.Value), p.Value));
        Assert.Contains(worn["body"], new[] { "body_female", "body_male" });
        // No character to dress here: the waiting window does not stay.
        Assert.False(Core.UI!.GetWindow<WaitingWindow>() is { IsVisible: true });
    }

    /// <summary>
    /// The push carries hat_cap and 0.5 while the local changes are hat_top and 0.9, so each value
    /// read back tells which side won.
    /// </summary>
    [Fact]
    public void A_push_while_a_local_change_waits_to_be_sent_keeps_the_local_outfit_and_body_size_and_takes_the_rest()
    {
        using var rig = new Rig();
        Rig.Vanity.EquipVanityLocally("hat", "hat_top", null, "default");
        var size = new Tarvik.Backend.SerializedDictionary<string, string> { ["bodySize"] = "0.9" };
        Rig.Profile.SetProfileParameterLocally(size, null, "default");
        // A timed refresh brings the server's records, which know nothing of the change yet but a new cosmetic.
        var push = JsonParser.ParseJsonToPropertyTree(Push("\"hat_top\", \"scarf\""), 0, out _);
        Rig.Vanity.OnUserDataEntryReceived(push);
        Rig.Profile.OnUserDataEntryReceived(push);
        Assert.Equal("hat_top", Rig.Vanity.GetCurrentSet()["hat"]);
        Assert.Equal("0.9", Rig.Profile.GetCurrentParameters()["bodySize"]);
        // Only the outfit and size are held back: the owned list of the same push is taken over at
        // once.
        Assert.True(Rig.Vanity.IsVanityOwned("scarf"));
        // Once sent (here without a backend, so it fails), the server's word counts again.
        Rig.Vanity.EquipVanity(Rig.Vanity.GetCurrentSet(), null, false, "default");
        Rig.Profile.SetProfileParameter(size, null, false, "default");
        Rig.Vanity.OnUserDataEntryReceived(push);
        Rig.Profile.OnUserDataEntryReceived(push);
        Assert.Equal("hat_cap", Rig.Vanity.GetCurrentSet()["hat"]);
        Assert.Equal("0.5", Rig.Profile.GetCurrentParameters()["bodySize"]);
    }
}
