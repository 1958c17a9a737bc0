/*
 * Draws the profile window from a record built in memory and reads back the labels, sizes and
 * visible parts. The rig supplies a fake inventory and a small component configuration, which the
 * line-up needs to sort and name the equipped items. Most tests change one part of the record and
 * show it through the same helper. The last two go through other ways in: opening a profile by ID,
 * and the settings window's own tab, which reads the live services.
 */
using Game.Tests.Match.Skillshot;
using Game.Tests.Services;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.PlayerProfile;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Game.Tests.Settings;

using FakeInventory = ComponentsServiceTests.FakeInventory;

/// <summary>The profile window's sections drawn from a record: ownership, numbers, seasons, career and line-up.</summary>
[Collection("Engine")]
public sealed class ProfileWindowTests
{
    // Bats first, then wraps; two bats and a wrap equipped.
    private const string Components = """
        "ComponentsConfig": { "ItemStatsDataList": [ { "Name": "bat_gold", "Power": [5, 10] }, { "Name": "bat_wood", "Power": [1] }, { "Name": "wrap_blue", "Power": [1, 2, 3] } ],
          "ComponentsOrderData": [ { "order": 2, "itemType": "wrap" }, { "order": 1, "itemType": "bat" } ] }
        """;

    /// <summary>
    /// The inventory must be configured before DataPrepare, since the components service builds its
    /// data from the catalogue. Further service types can be passed for tests that need more than
    /// these two.
    /// </summary>
    private static SettingsRig Rig(params Type[] more)
    {
        var rig = new SettingsRig([typeof(FakeInventory), typeof(ComponentsService), .. more], nodes: Components);
        var catalogue = SkillshotEquipmentWindowTests.Catalogue();
        // bat_wood is added by hand so that the catalogue holds a second bat, which the line-up
        // test needs in order to show that it is passed over.
        catalogue.typeItems[0].items.Add(new ItemData { itemId = "bat_wood", nameLocaleKey = "bat_wood_name", icon = "default_ball_icon", rarity = "common", upgradeType = "bat", type = "bat" });
        Core.GetService<FakeInventory>()!.Configure(catalogue, new InventoryUserData());
        Core.GetService<ComponentsService>()!.DataPrepare();
        return rig;
    }

    /// <summary>
    /// The defaults describe a player without wins or past seasons, where -1 stands for a season
    /// that does not exist. The equipped set deliberately puts the wrap between the two bats, and
    /// bat_wood is left without a level.
    /// </summary>
    private static PlayerProfileFullData Record(int won = 0, int maxTrophies = 0, int best = -1, int last = -1) => new()
    {
        userDisplayName = "Marta",
        userAvatar = "0",
        ProfileUserData = new PlayerProfileUserData { matchesWon = won, maxTrophies = maxTrophies },
        currentSoft = 12_300,
        totalSoft = 40_000,
        currentTrophies = 30,
        SeasonsUserData = new SimpleSeasonsUserData { CurrentSeasonScore = 30, BestSeasonScore = best, LastSeasonScore = last },
        InventoryUserData = new InventoryUserData
        {
            equippedSet = "main",
            equippedSets = { ["main"] = ["bat_gold", "wrap_blue", "bat_wood"] },
            ownedItems = { new OwnedItemData { itemId = "bat_gold", level = 1 }, new OwnedItemData { itemId = "wrap_blue", level = 2 }, new OwnedItemData { itemId = "bat_wood" } },
        },
    };

    /// <summary>
    /// Can be called again within a test: the window is shown and redrawn from the new record, and
    /// the returned view has to be read afresh.
    /// </summary>
    private static ProfileView Show(SettingsRig rig, string id, PlayerProfileFullData data)
    {
        var window = Core.UI.GetOrLoadWindow<ProfileWindow>()!;
        window.Show();
        window.ShowProfileView(id, data, null, true, true, false);
        rig.Settle();
        return window.view!.profileView!;
    }

    /// <summary>
    /// "player" is the own ID and gets the edit controls; another player's ID gets the show-profile
    /// button instead. "server" gets neither and no league emblem, and a fixed name replaces the
    /// one in the record.
    /// </summary>
    [Theory]
    [InlineData("player", true, false, true, "profileViewCharacterOwn", "Marta")]
    [InlineData("0123ABCD", false, true, true, "profileViewCharacter", "Marta")]
    [InlineData("server", false, false, false, "profileViewCharacter", "Halvessa Team")]
    public void Own_other_and_server_profiles_differ_in_what_can_be_touched_and_shown(string id, bool editable, bool showProfile, bool emblem, string renderKey, string name)
    {
        using var rig = Rig();
        var info = Show(rig, id, Record()).profileInfoView!;
        Assert.Equal((editable, editable), (SettingsRig.Shown(info.avatarEditImage), SettingsRig.Shown(info.nicknameEditImage)));
        Assert.Equal((editable, editable), (info.avatarButton!.Interactable, info.nameButton!.Interactable));
        Assert.Equal(showProfile, SettingsRig.Shown(info.showProfileButton));
        Assert.Equal(emblem, SettingsRig.Shown(info.leagueIcon));
        Assert.Equal((renderKey, name), (info.RenderKey, info.playerLabel!.Text));
    }

    [Fact]
    public void Soft_currency_is_short_and_career_numbers_are_whole_unless_exact_thousands()
    {
        using var rig = Rig();
        var view = Show(rig, "player", Record(maxTrophies: 12_300));
        // Currency is shortened even when that hides digits, while a career number is shortened
        // just when it is a whole number of thousands: 12,300 stays in full and 12,000 becomes
        // 12K.
        Assert.Equal("12.3K", view.profileInfoView!.currentSoftTab!.countLabel!.Text);
        Assert.Equal("40K", view.profileInfoView.totalSoftTab!.countLabel!.Text);
        Assert.Equal("12,300", view.careerView!.infoTabs[3].Text);

        view = Show(rig, "player", Record(maxTrophies: 12_000));
        Assert.Equal("12K", view.careerView!.infoTabs[3].Text);

        var unknown = Record();
        // -1 marks a total that is not known and is drawn as a dash, so it cannot be mistaken for
        // a balance.
        unknown.totalSoft = -1;
        view = Show(rig, "player", unknown);
        Assert.Equal("-", view.profileInfoView!.totalSoftTab!.countLabel!.Text);
    }

    [Theory]
    [InlineData(0, 0, 0, "0%")]
    [InlineData(3, 1, 0, "75%")]
    [InlineData(2, 0, 1, "67%")]
    public void The_win_ratio_counts_every_match_and_no_match_is_none_won(int won, int lost, int draw, string ratio)
    {
        using var rig = Rig();
        var data = Record(won);
        data.ProfileUserData!.matchesLost = lost;
        data.ProfileUserData.matchesDraw = draw;
        var career = Show(rig, "player", data).careerView!;
        // Tab 0 holds the number of matches and tab 2 the ratio. Draws count in the divisor: 2
        // wins and 1 draw give 2 / 3, rounded to 67%. With no matches the result is 0% rather than
        // a division by zero.
        Assert.Equal(((won + lost + draw).ToString(System.Globalization.CultureInfo.InvariantCulture), ratio), (career.infoTabs[0].Text, career.infoTabs[2].Text));
    }

    [Theory]
    [InlineData(-1, 120, 275f, false)]
    [InlineData(400, -1, 275f, false)]
    [InlineData(400, 120, 475f, true)]
    public void Season_history_shows_only_once_both_seasons_exist(int best, int last, float height, bool history)
    {
        using var rig = Rig();
        var seasons = Show(rig, "player", Record(best: best, last: last)).seasonView!;
        // The panel is 200 taller when the history is shown; if either season is -1 it stays at
        // 275.
        Assert.Equal(height, seasons.rootRectTransform!.SizeDelta.Y);
        Assert.Equal(history, SettingsRig.Shown(seasons.historicalSeasonsParent));
    }

    [Fact]
    public void The_line_up_takes_the_first_equipped_component_of_each_type_in_the_configured_order()
    {
        using var rig = Rig();
        var cards = Show(rig, "player", Record()).lineupView!.componentsTabs;
        // The configuration lists wrap first but gives bat the lower order, so the bat leads.
        // bat_gold comes before bat_wood in the equipped set and takes the bat's place.
        Assert.Equal(["bat_gold", "wrap_blue"], cards.Take(2).Select(c => c.CurrentComponent?.ItemId));
        // bat_wood does not move on to the next card: a type fills one card, and the third stays
        // empty.
        Assert.Null(cards[2].CurrentComponent);
        // Levels are stored from 0 and shown from 1.
        Assert.EndsWith(" 2", cards[0].levelLabel!.TextComponent!.Text, StringComparison.Ordinal);
        Assert.EndsWith(" 3", cards[1].levelLabel!.TextComponent!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_profile_the_server_cannot_give_only_hides_the_waiting_window()
    {
        using var rig = Rig();
        ProfileInfoView.OpenProfile("00000000DEADBEEF", null);
        rig.Settle();
        // Either state is accepted, because a window that was never loaded is as good as a hidden
        // one here.
        Assert.True(Core.UI!.GetWindow<WaitingWindow>() is null or { IsHidden: true });
        Assert.True(Core.UI.GetWindow<ProfileWindow>() is null or { IsHidden: true });
    }

    [Fact]
    public void The_settings_profile_tab_shows_the_own_record_and_the_coins_ever_earned_once_the_wallet_was_pushed()
    {
        using var rig = Rig(typeof(PlayFabCurrencyService));
        var window = Core.UI.GetOrLoadWindow<SettingsWindow>()!;
        window.Show(false, false);
        rig.Settle();
        var info = window.view!.profileView!.profileInfoView!;
        Assert.True(info.IsSelf);
        // No wallet has been pushed yet, so the total ever earned is unknown and shows as a dash.
        Assert.Equal("-", info.totalSoftTab!.countLabel!.Text);
        window.Hide();
        rig.Settle();

        // The push carries two separate figures: the present balance of 800 and the 12,300
        // credited over time, which feed the two labels below.
        rig.Backend.RaiseUserData(Json.GetPropertyTreeFromJson("""{"C_UD":{"balances":{"k":["SC"],"v":[800]},"credited":{"k":["SC"],"v":[12300]}}}"""));
        // The window is hidden before the push and shown again after it, so the labels are drawn
        // anew from the wallet.
        window.Show(false, false);
        rig.Settle();
        Assert.Equal(("800", "12.3K"), (info.currentSoftTab!.countLabel!.Text, info.totalSoftTab.countLabel.Text));
        window.Hide();
        rig.Settle();
        Assert.Empty(rig.Errors);
    }
}
