using Game.Tests.Fakes;
using Game.Tests.Menu;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.Seasons;
using Tarvik.UI;
using UI.Progression;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

/// <summary>The tier and season emblems and the tiers overview over its template: the rows highest first, the
/// player's row with the group position and the week's time, the scroll to the player's tier.</summary>
[Collection("Engine")]
public sealed class TiersWindowTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 5)]
    [InlineData(11, 5)]
    [InlineData(12, 6)]
    [InlineData(13, 1)]
    public void Tiers_take_their_background_number(int tier, int background) => Assert.Equal(background, TierIcon.GetTierSpriteValue(tier));

    private static MenuRig Rig(params Type[] more) => new(services: [typeof(LeaderboardsCacheService), .. more], content: c =>
    {
        foreach (var window in new[] { "TiersWindow", "LeaderboardsWindow", "SeasonResultWindow", "CustomMessageDialogWindow" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(c, "Resources", "Windows", window + ".json"));
    });

    private static string Key(Veltrane.Localization.LocalizedTextLabel? label) => label!.Text.Entry.localizedStringKey;

    [Fact]
    public void The_overview_lists_the_tiers_highest_first_marks_the_players_and_scrolls_to_it()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        league.Tier = 1;
        league.Ranking = new LeaderboardData { ranking = [new RankingUserData { id = "me", position = 11, statValue = 9 }], userRanking = new RankingUserData { id = "me", position = 11, statValue = 9 } };
        MenuRig.Service<LeaderboardsCacheService>().RequestRanking(RankingType.League);
        var window = Core.UI!.GetOrLoadWindow<TiersWindow>()!;
        window.Show();
        rig.Seconds(0.5f);
        var rows = window.view!.tiers;

        Assert.Equal([5, 4, 3, 2, 1, 0], rows.Select(r => r.TierData!.Id));
        Assert.Equal([false, false, false, false, true, false], rows.Select(r => r.IsPlayerTier));
        Assert.Equal([true, false, false, false, false, false], rows.Select(r => r.highestTierParticles!.ActiveSelf));
        Assert.Equal([false, true, true, true, true, true], rows.Select(r => r.tierScrollUp!.ActiveSelf));
        Assert.Equal([true, true, true, true, true, false], rows.Select(r => r.tierScrollDown!.ActiveSelf));
        // The fake's tiers have no card bonus: no bonus panel, the perk "none".
        Assert.All(rows, r => Assert.False(r.cardsBonusPanel!.ActiveSelf));
        Assert.All(rows, r => Assert.Equal("none", Key(r.perkInfoLabel)));
        var player = rows[4];
        Assert.True(player.GetPlayerImagePanel()!.GameObject.ActiveSelf && player.playerGlow!.ActiveSelf);
        Assert.Equal("12/100", player.positionInfoLabel!.Text.Value);
        Assert.Equal("3h", player.timeLeftLabel!.Text.Value);
        Assert.False(rows[0].timeLeftPanel!.ActiveSelf || rows[0].positionInfoPanel!.ActiveSelf);
        // The row's emblem: tier 1's picture over background 2, and its name.
        Assert.Equal(("league_1", "league_box_2", "leagueTier1"), (player.tierIcon!.tierImage!.Sprite!.Name, player.tierIcon.bigBackgroundImage!.Sprite!.Name, Key(player.tierIcon.tierNameLabel)));
        // Six rows of 170 in a viewport of 740: 280 scroll; the player's tier 1 lies 170 above the bottom.
        var scroll = window.view.tierListScrollRect!;
        Assert.Equal(170f / (6 * 170f - scroll.ViewRect.Rect.Height), scroll.VerticalNormalizedPosition, 3);

        // The week's end passes: "calculating" once, then a new week's time.
        league.Seconds = 0;
        rig.Frames(2);
        Assert.Equal(("calculatingRewards", ""), (Key(player.leagueFinishLabel), player.timeLeftLabel.Text.Value));
        league.Seconds = 90;
        rig.Frames(2);
        Assert.Equal(("leagueFinishIn", Utils.NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(90), false)), (Key(player.leagueFinishLabel), player.timeLeftLabel.Text.Value));

        // The player moves up a tier: the next show marks that row.
        window.Hide();
        rig.Seconds(0.5f);
        league.Tier = 5;
        window.Show();
        rig.Seconds(0.5f);
        Assert.Equal([true, false, false, false, false, false], rows.Select(r => r.IsPlayerTier));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // A tier with a cards bonus: the panel shows the share as whole percents, and the perk.
        foreach (var (bonus, text) in new[] { (0.15f, "+15%"), (0.1f, "+10%"), (0.025f, "+2.5%") })
        {
            rows[0].SetTierInfo(new Tarvik.Backend.League.LeagueTierData { Id = 5, LocaleKey = "leagueTier5", CardsBonus = bonus }, 5, true, false);
            Assert.Equal((true, text, "extraPartCardsInEveryChest"), (rows[0].cardsBonusPanel!.ActiveSelf, rows[0].cardsBonusLabel!.Text.Value, Key(rows[0].perkInfoLabel)));
        }
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_leaderboards_tier_panel_opens_the_overview()
    {
        using var rig = Rig();
        rig.ShowMenu();
        MenuRig.Service<MenuLeague>().Tier = 2;
        var board = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        board.Show(RankingType.League, false);
        rig.Seconds(0.5f);
        Assert.Equal("leagueTier2", Key(board.view!.tierIcon!.tierNameLabel));
        rig.Click((Runtime.Scenes.RectTransform)board.view.tiersInfoPanel!.Transform.Find("BoardTiers")!);
        rig.Seconds(0.5f);
        Assert.True(Core.UI!.GetWindow<TiersWindow>()!.IsVisible);
    }

    /// <summary>The trophy boards the server answers: this season's and, by version, the final ones of a season.</summary>
    public sealed class Boards : FakeFeature, Tarvik.Backend.Leaderboards.ILeaderboardsService
    {
        public LeaderboardData World = new();
        public LeaderboardData Last = new();

        /// <summary>The versions asked for; the country's board is always empty.</summary>
        public readonly List<int> Versions = [];

        public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, World);

        public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, int version, Action<bool, object?>? callbackFunction)
        {
            Versions.Add(version);
            callbackFunction?.Invoke(true, Last);
        }

        public void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction) =>
            callbackFunction?.Invoke(true, new LeaderboardData { ranking = [], userRanking = new RankingUserData { id = "me" } });
    }

    private static LeaderboardData Board(params (string Name, long Score)[] rows)
    {
        var ranking = rows.Select((r, i) => new RankingUserData { id = "p" + i, name = r.Name, statValue = r.Score, position = i }).ToList();
        return new LeaderboardData { ranking = ranking, userRanking = ranking[0] };
    }

    [Fact]
    public void The_last_seasons_board_has_its_way_back_and_the_world_board_fills_its_preview()
    {
        using var rig = Rig(typeof(Boards));
        rig.ShowMenu();
        var boards = MenuRig.Service<Boards>();
        boards.World = Board(("Cy", 700));
        boards.Last = Board(("Ada", 12345), ("Bo", 1234));
        var window = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        window.Show(RankingType.LastGlobal, false);
        rig.Seconds(0.5f);
        var view = window.view!;
        (bool, bool, bool, bool) Panels() => (view.currentSeasonPanel!.ActiveSelf, view.backToGlobalPanel!.ActiveSelf, view.lastSeasonPanel!.ActiveSelf, view.friendInvitePanel!.GameObject.ActiveSelf);
        string First() => Assert.IsType<RankingUserData>(view.leaderboardsList!.Entries[0]).name;

        // The season before the running one (1); the way back shows, the season's countdown does not.
        Assert.Equal([0], boards.Versions);
        Assert.Equal(("Ada", (false, true, false, false)), (First(), Panels()));

        // Straight back, by the pointer: the world's board is asked for at once (the last season's request a
        // moment ago does not hold it back) and the last season's is not asked again.
        rig.Click((Runtime.Scenes.RectTransform)view.backToGlobalPanel!.Transform.Find("BoardBackButton")!);
        rig.Frames(2);
        Assert.Equal((RankingType.Global, "Cy", (true, false, false, false), true), (view.currentRanking, First(), Panels(), view.userPanel!.GameObject.ActiveSelf));
        Assert.Equal([0], boards.Versions);
        // The hidden preview: the last season's first two players, then a dash.
        Assert.Equal(["1. Ada", "2. Bo", "3. "], view.lastSeasonPlayersLabels.Select(l => l.Text.Value));
        Assert.Equal([Utils.NumbersUtility.GetFormattedNumber(12345, false, false), "1,234", "-"], view.lastSeasonScoresLabels.Select(l => l.Text.Value));

        // A board with nobody on it: its message, and no pinned row from the board before.
        rig.Click((Runtime.Scenes.RectTransform)view.tabEnabledObjects[1].Transform.Parent!);
        rig.Frames(2);
        Assert.Equal((RankingType.Local, true, false), (view.currentRanking, view.noDataPanel!.ActiveSelf, view.userPanel.GameObject.ActiveSelf));
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_long_board_makes_only_the_rows_in_view_and_pins_the_own_row_on_its_entry()
    {
        using var rig = Rig(typeof(Boards));
        rig.ShowMenu();
        var world = Board(Enumerable.Range(0, 100).Select(i => ("P" + i, 1000L - i)).ToArray());
        world.userRanking = world.ranking[60];
        MenuRig.Service<Boards>().World = world;
        var window = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        window.Show(RankingType.Global, false);
        rig.Seconds(0.5f);
        var view = window.view!;
        var list = view.leaderboardsList!;
        var space = list.GameObject.RectTransform!;
        float Y(Runtime.Scenes.Transform t) => space.InverseTransformPoint(t.Position).Y;
        float Pinned() => Y(view.userPanel!.Transform);

        Assert.Equal(100, list.Entries.Count);
        Assert.InRange(list.Elements.Count, list.slotsCount, list.slotsCount + 4);
        Assert.Equal(60, view.userIndex);
        // Entry 60 is far below the view: the own row waits at the last slot.
        Assert.Null(view.RowOfEntry(60));
        Assert.Equal(list.GetSlotLocalPosition(list.slotsCount - 1).Y, Pinned(), 1);

        // Scrolled into view, the own row stands on the row that shows its entry, which is marked.
        list.ScrollTo(60, 2, false, 1f);
        rig.Frames(2);
        var row = Assert.IsType<LeaderboardsPanel>(view.RowOfEntry(60));
        Assert.Equal(("P60", true), (((RankingUserData)row.displayedValue!).name, row.playerMark!.ActiveSelf));
        Assert.Equal(Y(row.Transform), Pinned(), 1);

        // Scrolled past it, the own row waits at the first slot.
        list.ScrollTo(90, 0, false, 1f);
        rig.Frames(2);
        Assert.Equal(list.GetSlotLocalPosition(0).Y, Pinned(), 1);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_drag_begun_on_a_rows_button_scrolls_the_list_and_ends_the_press_without_a_click()
    {
        using var rig = Rig(typeof(Boards));
        rig.ShowMenu();
        var world = Board(Enumerable.Range(0, 100).Select(i => ("P" + i, 1000L - i)).ToArray());
        world.userRanking = world.ranking[0];
        MenuRig.Service<Boards>().World = world;
        var window = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        window.Show(RankingType.Global, false);
        rig.Seconds(0.5f);
        var view = window.view!;
        var list = view.leaderboardsList!;
        var scroll = Assert.IsAssignableFrom<UI.Widgets.ScrollRectWithThreshold>(list.ScrollRect);
        // Every row made tells the scroll view of its button; rows destroyed by a new layout are forgotten.
        view.DisplayRanking(RankingType.Global, false);
        rig.Frames(2);
        var rows = list.Elements.OfType<LeaderboardsPanel>().ToList();
        Assert.All(rows, r => Assert.Same(scroll, r.RegisteredScroll));
        Assert.All(rows, r => Assert.Contains(r.button!, scroll.BeginScrollHandlers));
        Assert.DoesNotContain(scroll.BeginScrollHandlers, h => h is Runtime.Scenes.Component { IsAlive: false });

        list.ScrollTo(50, 0, false, 1f);
        rig.Frames(2);
        var row = Assert.IsType<LeaderboardsPanel>(view.RowOfEntry(53));
        var before = list.contentOffset;
        var screen = UIGeometry.ScreenRect(row.button!.GameObject.RectTransform!);
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        var input = rig.Engine.Input;
        input.Inject(Runtime.Input.InputEvent.Move(x, y));
        input.Inject(Runtime.Input.InputEvent.Down(x, y));
        rig.Frames(1);
        Assert.True(row.button.Pressed);
        for (var step = 1; step <= 8; step++)
        {
            input.Inject(Runtime.Input.InputEvent.Move(x, y + step * 20f));
            rig.Frames(1);
        }
        // Past the threshold the view scrolls and tells the button its press is over.
        Assert.True(scroll.Dragging);
        Assert.False(row.button.Pressed);
        input.Inject(Runtime.Input.InputEvent.Up(x, y + 160f));
        rig.Frames(2);

        Assert.True(MathF.Abs(list.contentOffset - before) > 100f, $"the content moved from {before} to {list.contentOffset}");
        // No profile asked for: the menu's profile service would have answered with the dialog.
        Assert.IsNotType<UI.Windows.CustomMessageDialogWindow>(Core.UI!.GetCurrentFocusedWindow());
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_row_shows_its_scores_kind_its_rank_as_medal_or_number_and_the_avatar()
    {
        using var rig = Rig(typeof(Boards));
        rig.ShowMenu();
        MenuRig.Service<Boards>().World = Board(("A", 10), ("B", 9));
        var window = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        window.Show(RankingType.Global, false);
        rig.Seconds(0.5f);
        var row = window.view!.leaderboardsList!.Elements.OfType<LeaderboardsPanel>().First();
        // Kind (as the screens store it), position: the points icon and its scale, the rank's text or medal; a
        // special event's row keeps the rank it showed.
        foreach (var (kind, position, icon, scale, text, medal) in new[]
                 {
                     ("", 3, 0, 0.85f, "4.", -1), ("Global", 0, 0, 0.85f, null, 0), ("League", 1, 1, 1f, null, 1),
                     ("LeagueEnd", 12, 1, 1f, "13.", -1), ("SpecialEvent2", 7, 3, 1f, "13.", -1), ("unknown", 2, 0, 0.85f, null, 2),
                 })
        {
            row.DisplayValue(new RankingUserData { id = "p" + position, name = "n", position = position, statValue = 5, cachedRankingType = kind }, "me");
            var shown = row.positionLabel!.GameObject.ActiveSelf ? row.positionLabel.Text : null;
            var medalShown = row.medal!.GameObject.ActiveSelf ? row.medalSprites.IndexOf(row.medal.Sprite) : -1;
            Assert.Equal((kind, row.pointsIconSprites[icon], scale, text, medal), (kind, row.pointsIconImage!.Sprite, row.pointsIconImage.Transform.LocalScale.X, shown, medalShown));
        }
        // No avatar of its own: the common default picture.
        Assert.NotNull(row.playerImage!.Sprite);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_headings_follow_the_ranking_shown()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var view = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!.view!;
        // Position, prize, player, club, trophies, points.
        foreach (var (type, shown) in new[]
                 {
                     (RankingType.Global, "+-+-+-"), (RankingType.Local, "+-+-+-"), (RankingType.GuildsLocal, "+--++-"),
                     (RankingType.League, "+++--+"), (RankingType.LastGlobal, "+-+--+"), (RankingType.SpecialEvent1, "+++--+"),
                 })
        {
            view.SetHeaders(type);
            var flags = new[] { view.headerPositionObject, view.headerPrizeObject, view.headerPlayerObject, view.headerClubObject, view.headerTrophiesObject, view.headerCoinsEarnedObject };
            Assert.Equal((type, shown), (type, string.Concat(flags.Select(f => f!.ActiveSelf ? '+' : '-'))));
            Assert.False(view.headerFriendsObject!.ActiveSelf);
        }
    }

    [Fact]
    public void A_ranking_row_the_server_cannot_answer_for_says_the_ranking_is_not_available()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        var bot = new RankingUserData { id = "bot:1:0:0:4", name = "Ada", position = 1, statValue = 3 };
        var own = new RankingUserData { id = "me", name = "Player", position = 0, statValue = 9 };
        league.Ranking = new LeaderboardData { ranking = [own, bot], userRanking = own };
        var board = Core.UI!.GetOrLoadWindow<LeaderboardsWindow>()!;
        board.Show(RankingType.League, false);
        rig.Seconds(0.5f);
        var row = board.view!.leaderboardsList!.Elements.OfType<LeaderboardsPanel>().Single(r => r.displayedValue is RankingUserData { id: "bot:1:0:0:4" });
        Assert.True(row.button!.Interactable);
        row.DisplayValue(1, "me");
        Assert.False(row.button.Interactable);
        row.DisplayValue(bot, "me");

        rig.Click(row.button.GameObject.RectTransform!);
        rig.Seconds(0.5f);

        // The menu's profile service has no backend here: the record cannot be had, as for a bot.
        var dialog = Assert.IsAssignableFrom<Veltrane.UI.IWindow>(Core.UI!.GetCurrentFocusedWindow());
        Assert.Contains("CustomMessageDialog", dialog.GetType().Name);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Theory]
    [InlineData(50, true, "default", "none", 0.2f)]
    [InlineData(50, false, null, "none", 0f)]
    [InlineData(100, true, "season_tier_0", "seasonBronze", 1f)]
    [InlineData(900, true, "season_tier_1", "seasonSilver", 1f)]
    public void A_season_emblem_shows_the_tier_a_score_reaches_or_the_darkened_default(int score, bool showDefault, string? sprite, string name, float brightness)
    {
        using var rig = Rig();
        MenuRig.Service<FakeSeasonsService>().Tiers =
        [
            new SeasonTierData { TierId = 0, TierName = "seasonBronze", TierIcon = "Season_Tier_0", RequiredScore = 100 },
            new SeasonTierData { TierId = 1, TierName = "seasonSilver", TierIcon = "season_tier_1", RequiredScore = 800 },
        ];
        var popup = Core.UI!.GetOrLoadWindow<SeasonResultWindow>()!;
        var icon = popup.view!.endSeasonIcon!;
        icon.showIconWhenNotInTierEnough = showDefault;
        var label = icon.GameObject.AddComponent<Veltrane.Localization.LocalizedTextLabel>();
        icon.seasonNameLabel = label;

        icon.SetSeasonByScore(score);

        var image = icon.seasonImage!;
        Assert.Equal(sprite is not null, image.Enabled);
        if (sprite is not null)
            Assert.Equal((sprite, brightness), (image.Sprite!.Name, image.Color.R));
        Assert.Equal(name, Key(label));
    }
}
