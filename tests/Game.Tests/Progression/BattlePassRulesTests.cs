/*
 * Checks battle pass and popup rules as plain calls on static methods, or on an object built on
 * the spot, with no engine started. Most tests feed a table of inputs to one rule and compare its
 * result; Claimed builds the reward lists that the focus and collect rules read. The rows hold the
 * edge cases, such as empty lists, rounding ties, unreadable replies and a zero maximum, so a
 * change to a rule should be checked against them.
 */
using ProgressRoad;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Project.Services;
using UI.Windows;

namespace Game.Tests.Progression;

/// <summary>The battle pass's and its popups' rules that need no screen: focus targets, claim order, prices, replies, grouping.</summary>
[ParallelSafe]
public sealed class BattlePassRulesTests
{
    /// <summary>
    /// The bound is an index and is included: Claimed(2, 6) gives three true and three false, -1
    /// gives no claims, and a bound past the end gives all true.
    /// </summary>
    private static SerializedBoolList Claimed(int upTo, int length)
    {
        var list = new SerializedBoolList();
        for (var i = 0; i < length; i++)
            list.Add(i <= upTo);
        return list;
    }

    /// <summary>
    /// A reward target is the index after the last claim, capped by the level: free claims up to 4
    /// give 5, but claims up to 8 at level 2 give 2. The lowest target counts the premium track
    /// only when it is active, so the same free claims give 0 with an unclaimed active premium
    /// track and 5 without. A negative level gives 0.
    /// </summary>
    [Theory]
    // level, free claimed up to, premium claimed up to (-1 none), premium active, target → index
    [InlineData(0, -1, -1, false, BattlePassScrollFocusTypes.LOWEST_POSSIBLE, 0)]
    [InlineData(9, 4, -1, true, BattlePassScrollFocusTypes.LOWEST_POSSIBLE, 0)]
    [InlineData(9, 4, -1, false, BattlePassScrollFocusTypes.LOWEST_POSSIBLE, 5)]
    [InlineData(9, 4, -1, true, BattlePassScrollFocusTypes.GEM_BUY, 9)]
    [InlineData(9, 4, 6, true, BattlePassScrollFocusTypes.PREMIUM_REWARD, 7)]
    [InlineData(9, 4, 6, true, BattlePassScrollFocusTypes.FREE_REWARD, 5)]
    [InlineData(2, 8, 8, true, BattlePassScrollFocusTypes.LOWEST_POSSIBLE, 2)]
    [InlineData(-3, -1, -1, false, BattlePassScrollFocusTypes.GEM_BUY, 0)]
    public void Focus_targets_the_level_or_an_earlier_reward_still_to_claim(int level, int free, int premium, bool active, BattlePassScrollFocusTypes type, int index)
    {
        var user = new BattlePassUserData { level = level, isPremiumActive = active, claimedFreeRewards = Claimed(free, 12), claimedPremiumRewards = Claimed(premium, 12) };
        Assert.Equal(index, BattlePassWindow.FocusTarget(type, user));
    }

    [Fact]
    public void A_gap_below_the_last_claim_is_not_targeted()
    {
        var claimed = new SerializedBoolList();
        claimed.AddRange([false, false, true]);
        // The last claim is at index 2, so the target is 3 although 0 and 1 are unclaimed.
        Assert.Equal(3, BattlePassWindow.FocusTarget(BattlePassScrollFocusTypes.FREE_REWARD, new BattlePassUserData { level = 8, claimedFreeRewards = claimed }));
    }

    /// <summary>
    /// A reward needs the one before it claimed, and index 0 needs nothing. The list may end just
    /// before the index, as with length 3 and index 3, but with length 2 the entry for index 2 is
    /// missing and the reward stays closed.
    /// </summary>
    [Theory]
    // claimed up to (levels 0..N), list length, index → the collect button shows
    [InlineData(-1, 0, 0, true)]
    [InlineData(2, 6, 3, true)]
    [InlineData(2, 6, 4, false)]
    [InlineData(2, 6, 5, false)]
    [InlineData(2, 3, 3, true)]
    [InlineData(2, 2, 3, false)]
    public void Rewards_of_a_track_are_collected_in_order(int claimedUpTo, int length, int index, bool collectable) =>
        Assert.Equal(collectable, BattlePassRewardView.CanCollectInOrder(Claimed(claimedUpTo, length), index));

    /// <summary>
    /// Ties go to the even number: 1.125 is 12.5 percent and reads "12", while 1.375 is 37.5 and
    /// reads "38".
    /// </summary>
    [Theory]
    [InlineData(1.25f, "25")]
    [InlineData(1.125f, "12")]
    [InlineData(1.375f, "38")]
    [InlineData(1f, "0")]
    [InlineData(2f, "100")]
    public void The_premium_bonuses_read_as_rounded_percentages(float multiplier, string text) =>
        Assert.Equal(text, BattlePassPremiumInfoWindowView.Percent(multiplier));

    /// <summary>
    /// Quotes around the number are accepted; a number too large for an int gives zero instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData("12", 12)]
    [InlineData("\"40\"", 40)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    public void The_token_refill_reply_is_read_as_a_count_and_anything_else_as_zero(string? reply, int tokens) =>
        Assert.Equal(tokens, PlayForAdWindow.ParseTokens(reply));

    [Fact]
    public void All_rewards_group_cosmetics_together_and_the_rest_by_name_with_types_in_descending_order()
    {
        var premium = new List<RewardData?>
        {
            new() { rewardType = "Currency", name = "HC", count = 50 }, new() { rewardType = "Vanity", name = "hat_1" }, new() { rewardType = "Currency", name = "HC", count = 100 },
            new() { rewardType = "Vanity", name = "hat_2" }, new() { rewardType = "Chest", name = "Silver", count = 3 }, new() { rewardType = "Vanity", name = "shoe_1" }, null,
        };
        var grouped = BattlePassAllRewardsWindow.GroupRewards(premium).Select(r => (r.rewardType, r.name, r.count)).ToList();
        // Vanity entries merge under their type's name and are counted, giving 3. Currency amounts
        // are summed, 50 + 100 = 150. The chest counts as one entry despite its count of 3, and
        // the null entry is skipped.
        Assert.Equal([("Vanity", "Vanity", 3), ("Currency", "HC", 150), ("Chest", "Silver", 1)], grouped);
    }

    /// <summary>
    /// A relative path is put under "Content/Files/" of the backend's address; if that address
    /// cannot be parsed, the path comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/s/", "http://127.0.0.1:5000/", "https://cdn.example/s/")]
    [InlineData("SeasonArt/", "http://127.0.0.1:5000/", "http://127.0.0.1:5000/Content/Files/SeasonArt/")]
    [InlineData("", "http://127.0.0.1:5000/", "http://127.0.0.1:5000/Content/Files/")]
    [InlineData("SeasonArt/", "not an address", "SeasonArt/")]
    public void A_season_assets_address_that_is_not_absolute_is_taken_under_the_backends_files(string assets, string backend, string url) =>
        Assert.Equal(url, SeasonAssets.Url(assets, backend));

    [Fact]
    public void A_logo_path_that_climbs_out_names_one_file_of_the_cache_folder()
    {
        var downloader = new Tarvik.TexturesDownloader.TexturesDownloaderService();
        // The climbing part is appended after the address is built, so it reaches the naming step
        // as it is, and the name must hold no separator and no "..".
        var name = downloader.GetFileNameFromPath(SeasonAssets.Url("SeasonArt/", "http://127.0.0.1:5000/") + "../../x.png");
        Assert.DoesNotContain("/", name);
        Assert.DoesNotContain("\\", name);
        Assert.DoesNotContain("..", name);
    }

    /// <summary>
    /// The position is the threshold's share of the width: 20 / 140 * 900 = 128.571, compared to
    /// three decimals.
    /// </summary>
    [Theory]
    [InlineData(20, 140, 900f, 128.57143f)]
    [InlineData(140, 140, 900f, 900f)]
    // A last threshold of 0 puts every chest at the bar's end.
    [InlineData(0, 0, 900f, 900f)]
    [InlineData(20, 0, 900f, 900f)]
    public void Weekly_chests_sit_at_their_thresholds_on_the_bar(int required, int max, float width, float x) =>
        Assert.Equal(x, WeeklyChallenge.ThresholdX(required, max, width), 3);
}
