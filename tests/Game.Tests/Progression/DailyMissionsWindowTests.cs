/*
 * Opens the daily missions window on a fixed set of three slots and checks the entries and the
 * weekly challenge. Open does the shared work: it fills the fake service's config, missions and
 * user data, shows the menu and then the window, and fails on any recorded error. Tests differ
 * only in the weekly rewards they pass in, so a change to Open's slots affects them all.
 */
using Game.Tests.Menu;
using Tarvik.Backend;
using Tarvik.Backend.DailyMissions;
using UI.Windows;

namespace Game.Tests.Progression;

/// <summary>The daily missions window on the menu's rig, with the repository's texts and the feature's fake.</summary>
[Collection("Engine")]
public sealed class DailyMissionsWindowTests : IDisposable
{
    /// <summary>
    /// Copies the window's repository JSON into the rig's content; the copy throws if the file is
    /// already there.
    /// </summary>
    private readonly MenuRig rig = new(content: root =>
        File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "DailyMissionsWindow.json"), Path.Combine(root, "Resources", "Windows", "DailyMissionsWindow.json")));

    public void Dispose() => rig.Dispose();

    private static MenuDailyMissions Missions => MenuRig.Service<MenuDailyMissions>();

    private static DailyMissionsSlotData Slot(int id, string type = "easy") => new() { slotId = id, slotType = type };

    /// <summary>
    /// The target decides the text: 1 keeps the localization key as it is, 5 makes the entry use
    /// the key with "Plural" appended.
    /// </summary>
    private static DailyMissionData Mission(int id, int target) => new()
    {
        missionId = id, taskType = "PlayMatches", localizationKey = "missionPlayMatches", taskTargetCount = target,
        rewards = [new RewardData { rewardType = "Currency", name = "SC", count = 50 }],
    };

    /// <summary>
    /// Slot 0 is finished (1 of 1), slot 1 under way (2 of 5), slot 2 premium and locked. The data
    /// must be in place before the window is shown.
    /// </summary>
    private DailyMissionsWindow Open(List<DailyMissionsWeeklyRewardData> weekly)
    {
        Missions.Config = new DailyMissionsConfig { autoRefillCooldown = 3600, speedUpTime = 3600, dailySlotsData = [Slot(0), Slot(1), Slot(2, "premium")], weeklyRewardsList = weekly };
        Missions.Missions = [Mission(1, 1), Mission(2, 5)];
        // The collected record is two longer than the weekly list, even when that list is empty,
        // so code that walks both has to stop at the shorter.
        Missions.UserData = new DailyMissionsUserData
        {
            collectedWeeklyTokens = 30, collectedWeeklyRewards = new bool[weekly.Count + 2],
            dailyMissionsProgress =
            [
                new() { slotId = 0, unlocked = true, missionId = 1, progressCounter = 1, availableAdRefillsCount = 1 },
                new() { slotId = 1, unlocked = true, missionId = 2, progressCounter = 2 },
                new() { slotId = 2, unlocked = false, missionId = 1 },
            ],
        };
        rig.ShowMenu();
        var window = MenuRig.Window<DailyMissionsWindow>();
        window.Show();
        rig.Seconds(0.5f);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
        return window;
    }

    /// <summary>
    /// Reads the localization key and not the displayed text, so wording and language do not
    /// matter.
    /// </summary>
    private static string Key(DailyMissionEntry entry) => entry.descriptionLabel!.Text.Entry.localizedStringKey;

    [Fact]
    public void Slots_show_their_task_by_its_singular_or_plural_text_and_the_locked_premium_slot_points_to_the_pass()
    {
        var entries = Open([]).View!.dailyMissionEntries;
        Assert.Equal(3, entries.Count);
        // Finished and not collected: collect, no swap; a target of 5 takes the "Plural" text.
        Assert.Equal(("missionPlayMatches", true, false), (Key(entries[0]), entries[0].collectButtonObject!.ActiveSelf, entries[0].rerollButtonObject!.ActiveSelf));
        Assert.Equal(("missionPlayMatchesPlural", false, true), (Key(entries[1]), entries[1].collectButtonObject!.ActiveSelf, entries[1].rerollButtonObject!.ActiveSelf));
        Assert.Equal("refillMissionSlot", entries[0].speedUpByLabel!.Text.Entry.localizedStringKey);
        var premium = Assert.IsType<DailyMissionEntryPremium>(entries[2]);
        Assert.Equal("missionSlotLockedPremium", Key(premium));
        // The locked entry stays interactable, as a tap on it has to lead to the pass.
        Assert.True(premium.lockIcon!.ActiveSelf && premium.premiumPassLockedSection!.ActiveSelf && premium.entryButton!.Interactable);
        Assert.False(premium.collectButtonObject!.ActiveSelf);
        Assert.All(premium.lockStateImages, image => Assert.NotNull(image.Material));
    }

    /// <summary>
    /// An empty weekly list is the only input that matters here; the 30 collected tokens do not
    /// bring the section back.
    /// </summary>
    [Fact]
    public void A_week_without_rewards_hides_the_challenge()
    {
        var view = Open([]).View!;
        Assert.False(view.weeklyChallengeSection!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_last_threshold_of_zero_draws_the_bar_full_and_the_record_longer_than_the_list_is_walked_only_as_far_as_both_go()
    {
        // With a last threshold of 0, a share computed as 30 / 0 would have no usable value.
        var weekly = new List<DailyMissionsWeeklyRewardData> { new() { requiredTokens = 0, reward = new RewardData { rewardType = "Chest", name = "Silver" } } };
        var challenge = Open(weekly).View!.weeklyChallengeSection!;
        Assert.True(challenge.GameObject.ActiveSelf);
        Assert.Single(challenge.Rewards);
        // Full is measured against the slider's own maximum, not an assumed 1.
        Assert.Equal(challenge.progressSlider!.MaxValue, challenge.progressSlider.Value);
        Assert.True(challenge.Rewards[0].IsReady);
    }
}
