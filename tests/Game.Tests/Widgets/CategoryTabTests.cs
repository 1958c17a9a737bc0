/*
 * Checks how category tabs, their selection row, their enabling condition and their notification
 * badge act together. Tab builds a tab with on and off objects and a badge fed by a
 * CountingSource, whose number the test sets by hand. Listeners and conditions are attached before
 * Initialize is called, then a click or SetState drives the tab. The results are read from which
 * of the two objects is active, the badge's alpha and the material on the condition's images.
 */
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using UI.Widgets;
using UI.Windows;

namespace Game.Tests.Widgets;

/// <summary>Tabs selected by their row, locked by a condition, and their badges hidden while selected.</summary>
[Collection("Engine")]
public sealed class CategoryTabTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());
    private readonly PointerEventData pointer;
    private readonly Material grey = new("UI/GrayscaleMaskable");
    private readonly Material fast = new("UI/Default");

    public CategoryTabTests()
    {
        pointer = new PointerEventData(new GameObject("Events").AddComponent<EventSystem>());
        // The provider is shared, and the tests compare materials by reference, so each background
        // must end up with one of these two very objects.
        SpritesProvider.Shared.GrayscaleMaskableMaterial = grey;
        SpritesProvider.Shared.FastUiMaterial = fast;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_row_selects_one_tab_hides_its_badge_while_it_counts_on_and_a_foreign_tab_deselects_all()
    {
        var frame = new GameObject("Row").AddComponent<CategoriesSelectionFrame>();
        var tabs = Enumerable.Range(0, 3).Select(i => Tab($"Tab{i}", badgeCount: i)).ToList();
        frame.categoriesTabs.AddRange(tabs);
        var selected = new List<CategoryTab>();
        foreach (var tab in tabs)
        {
            tab.TabSelected += selected.Add;
            // The row learns of a click through this event: the tab raises TabSelected and SetTab
            // then switches the tabs. Without it the click would be noted in the list but the row
            // would not react.
            tab.TabSelected += frame.SetTab;
            tab.Initialize();
        }
        engine.RunFrames(1, 1f / 60f);

        Click(tabs[2]);

        Assert.Equal([tabs[2]], selected);
        Assert.Equal([false, false, true], tabs.Select(t => t.enabledObject!.ActiveSelf));
        Assert.Equal([true, true, false], tabs.Select(t => t.disabledObject!.ActiveSelf));
        Assert.Equal(0f, Badge(tabs[2]).canvasGroup!.Alpha);
        var source = (CountingSource)Badge(tabs[2]).notificators[0];
        // The count goes from 2 to 5 while the badge is hidden at alpha 0. Once another tab is
        // selected, the badge must show again with 5, so updates are not lost while it is hidden.
        source.Count = 5;
        source.UpdateNotifications();
        frame.SetTab(tabs[0]);
        Assert.Equal((1f, 5), (Badge(tabs[2]).canvasGroup!.Alpha, Badge(tabs[2]).GetCurrentNotificationsCount()));

        // This tab was not added to categoriesTabs, so no listed tab matches and the whole row
        // ends up off.
        frame.SetTab(Tab("Elsewhere", badgeCount: 0));
        Assert.All(tabs, t => Assert.Equal((false, true), (t.enabledObject!.ActiveSelf, t.disabledObject!.ActiveSelf)));
    }

    [Fact]
    public void A_locked_tab_is_grey_badgeless_deaf_to_clicks_and_keeps_its_look()
    {
        var tab = Tab("Emotes", badgeCount: 3);
        var condition = tab.GameObject.AddComponent<CategoryTabEmotesCondition>();
        var background = tab.GameObject.AddComponent<Image>();
        // The condition changes the material of the images in this list, so the background has to
        // be added before Initialize.
        condition.matChangeImages.Add(background);
        tab.categoryTabEnableCondition = condition;
        var selected = 0;
        tab.TabSelected += _ => selected++;
        tab.Initialize();
        engine.RunFrames(1, 1f / 60f);

        Click(tab);
        // Tries to select the tab past the click path; the lock must hold here too, leaving the
        // off object showing.
        tab.SetState(true);

        Assert.Equal((false, true, false), (tab.enabledObject!.ActiveSelf, tab.disabledObject!.ActiveSelf, tab.Interactable));
        Assert.Same(grey, background.Material);
        Assert.Equal(0f, Badge(tab).canvasGroup!.Alpha);
        Assert.Equal(0, selected);
    }

    [Fact]
    public void A_met_condition_draws_the_tab_with_the_fast_material_and_leaves_it_open()
    {
        var tab = Tab("Hats", badgeCount: 0);
        var condition = tab.GameObject.AddComponent<OpenCondition>();
        var background = tab.GameObject.AddComponent<Image>();
        condition.matChangeImages.Add(background);
        tab.categoryTabEnableCondition = condition;

        tab.Initialize();
        tab.SetState(true);

        Assert.Same(fast, background.Material);
        Assert.Equal((true, true), (tab.tabEnabled, tab.enabledObject!.ActiveSelf));
    }

    private void Click(CategoryTab tab)
    {
        // The down comes first because a click without a press counts for nothing, as the "c" case
        // in ButtonTests shows for the game's button.
        tab.OnPointerDown(pointer);
        tab.OnPointerClick(pointer);
    }

    private static NotificatorView Badge(CategoryTab tab) => tab.notificatorView!;

    private static CategoryTab Tab(string name, int badgeCount)
    {
        var tab = GameObject.CreateUI(name).AddComponent<CategoryTab>();
        tab.playButtonSound = false;
        tab.enabledObject = new GameObject(name + "On");
        tab.disabledObject = new GameObject(name + "Off");
        var badge = new GameObject(name + "Badge").AddComponent<NotificatorView>();
        badge.frame = new GameObject(name + "Frame");
        badge.canvasGroup = badge.GameObject.AddComponent<CanvasGroup>();
        var source = badge.GameObject.AddComponent<CountingSource>();
        source.Count = badgeCount;
        badge.notificators.Add(source);
        tab.notificatorView = badge;
        return tab;
    }

    private sealed class OpenCondition : CategoryTabEnableCondition
    {
        /// <summary>
        /// Met from the start, in contrast to the emotes condition above, which leaves its tab
        /// locked in this set-up.
        /// </summary>
        public override void Initialize() => ConditionMet = true;
    }

    private sealed class CountingSource : Notificator
    {
        public int Count;

        public override int GetNotificationsCount() => Count;

        protected override void OnInitialize()
        {
        }

        protected override void OnDeinitialize()
        {
        }
    }
}
