/*
 * Holds the fixed texts that code elsewhere compares, concatenates or passes on as keys, and two
 * tests that sort a text into a group of them. The constants carry no state and need no set-up, so
 * the order of calls is free. The two tests match their argument against a hand-written list of
 * these constants, so a constant added to the rarities or item types is not recognised until it
 * joins that list too. Being compile-time constants, the values can stand in patterns and case
 * labels, and are copied into each assembly that uses them: after a change, those assemblies must
 * be rebuilt as well.
 */
namespace Utils;

/// <summary>The game's shared string constants: mode names, currency keys, reward names, advertisement placements,
/// page keys and cosmetic slots. Stored data, configuration and the backend use these texts, so they never change.</summary>
public static class DefinedStrings
{
    // Game modes, tags and flags
    public const string standardModeName = "StandardMode";
    public const string tutorialModeName = "TutorialMode";
    /// <summary>
    /// Unlike the standard and tutorial names, this value has no "Mode" ending, so a mode name
    /// cannot be formed by adding that suffix.
    /// </summary>
    public const string skillshotModeName = "Skillshot";
    public const string playerTag = "Player";
    /// <summary>
    /// Upper case matters in an exact comparison: bool.ToString() gives "True", which does not
    /// equal "TRUE". bool.Parse ignores case and accepts both.
    /// </summary>
    public const string trueValue = "TRUE";
    public const string falseValue = "FALSE";
    public const string randomArena = "RandomArena";
    public const string firstTutorial = "firstTutorial";
    public const string Default = "default";
    public const string DefaultLeaderboards = "default_leaderboards";

    // Currencies and counters
    public const string softCurrencyKey = "SC";
    public const string hardCurrencyKey = "HC";
    /// <summary>
    /// Casing differs from key to key ("HC", "vip", "Trophies"), so a key must not be upper- or
    /// lower-cased before an exact lookup.
    /// </summary>
    public const string vipCurrencyKey = "vip";
    public const string trophiesKey = "Trophies";
    public const string battlePassTokenReward = "BattlePass";
    public const string dailyMissionToken = "DailyMission";
    public const string luckyWheelToken = "LuckyWheel";
    /// <summary>
    /// Starts with the whole of luckyWheelToken, so a prefix test for "LuckyWheel" matches both
    /// tokens; compare for equality, or test this one first.
    /// </summary>
    public const string luckyWheelPremiumToken = "LuckyWheelPremium";
    /// <summary>
    /// The .NET format for a whole number with group separators. The separator follows the culture:
    /// 12345 becomes "12,345" in the invariant culture.
    /// </summary>
    public const string numberFormat = "N0";
    /// <summary>
    /// A one-character string, not a char, despite its name.
    /// </summary>
    public const string emptyPointsChar = "-";
    public const string OldJpyCurrencyFormat = ".00 JPY";
    /// <summary>
    /// Keeps the leading space and lacks the decimals of the old form: putting it in place of ".00
    /// JPY" turns "120.00 JPY" into "120 JPY".
    /// </summary>
    public const string NewJpyCurrencyFormat = " JPY";

    // Reward names and sources
    public const string coins_0 = "coins_0";
    public const string coins_1 = "coins_1";
    public const string coins_2 = "coins_2";
    public const string coins_3 = "coins_3";
    public const string coins_4 = "coins_4";
    public const string coins_5 = "coins_5";
    public const string coins_6 = "coins_6";
    /// <summary>
    /// The gem names stop at 5 while the coin names run to 6, so a loop that builds both from one
    /// index needs a separate bound for each.
    /// </summary>
    public const string gems_0 = "gems_0";
    public const string gems_1 = "gems_1";
    public const string gems_2 = "gems_2";
    public const string gems_3 = "gems_3";
    public const string gems_4 = "gems_4";
    public const string gems_5 = "gems_5";
    public const string background = "background";
    public const string backgroundClaim = "backgroundClaim";
    public const string winStreak = "winStreak";
    public const string mysteryReward = "mysteryReward";
    public const string extraGoldReward = "extraGold";
    /// <summary>
    /// The underscore belongs to the prefix, so the item's name follows directly, without another
    /// separator.
    /// </summary>
    public const string consumableRewardPrefix = "consumable_";
    public const string FashionChest = "Fashion";
    /// <summary>
    /// Has no "-level" part, so ChestsUtils.GetChestData given this text takes the level from the
    /// player's arena: at venue 2 it asks for level 3. "Victory-5" would ask for level 5 whatever
    /// the venue.
    /// </summary>
    public const string victoryChest = "Victory";
    public const string supportChest = "Support";
    public const string starter = "starter";
    /// <summary>
    /// The five-letter word, not a zero-length string: string.IsNullOrEmpty returns false for it.
    /// </summary>
    public const string empty = "empty";
    public const string PREMIUM = "Premium";

    // Loading phases
    public const string initialLoading = "initialLoading";
    public const string gameplayLoading = "gameplayLoading";
    public const string menuLoading = "menuLoading";

    // Rarities and their visuals
    public const string common = "common";
    /// <summary>
    /// IsTextRarity compares the exact text: "rare" passes, while "Rare", "card_1" and null do not.
    /// </summary>
    public const string rare = "rare";
    public const string epic = "epic";
    public const string legendary = "legendary";
    /// <summary>
    /// The card and font colour names number the rarities in the same order from 0, so epic is
    /// "card_2" and "rarity_2". Inserting a rarity in the middle would shift the numbers after it.
    /// </summary>
    public const string commonCard = "card_0";
    public const string rareCard = "card_1";
    public const string epicCard = "card_2";
    public const string legendaryCard = "card_3";
    public const string defaultComponentBg = "default_component_bg";
    /// <summary>
    /// Component backgrounds have two texts for four rarities, so there is no name to build for
    /// rare or epic, unlike the level label backgrounds.
    /// </summary>
    public const string legendaryComponentBg = "legendary_component_bg";
    public const string commonFontColor = "rarity_0";
    public const string rareFontColor = "rarity_1";
    public const string epicFontColor = "rarity_2";
    public const string legendaryFontColor = "rarity_3";
    /// <summary>
    /// The label backgrounds are the rarity's text plus "_level_bg": "epic" gives "epic_level_bg".
    /// Renaming a rarity breaks that match.
    /// </summary>
    public const string commonLevelLabelBg = "common_level_bg";
    public const string rareLevelLabelBg = "rare_level_bg";
    public const string epicLevelLabelBg = "epic_level_bg";
    public const string legendaryLevelLabelBg = "legendary_level_bg";
    public const string NORMAL_SUFFIX = "_normal";
    public const string COMPLETED_SUFFIX = "_completed";

    // Item types and equipment
    public const string character = "character";
    /// <summary>
    /// The value is "default_ball", so IsTextItemType accepts that text and rejects plain "ball".
    /// It also rejects "character", which is not in its list.
    /// </summary>
    public const string ball = "default_ball";
    public const string bat = "bat";
    public const string bag = "bag";
    public const string wrap = "wrap";
    public const string food = "food";
    public const string carekit = "carekit";
    public const string iconSuffix = "_icon";
    public const string DEFAULT_SET_NAME = "default_1";
    /// <summary>
    /// The spelling is part of the value; whatever is stored or looked up under this text must use
    /// the same letters.
    /// </summary>
    public const string inventoryOverral = "InventoryOverral";

    // Advertisement placements and results
    public const string freeRewardsPlacement = "free_rewards";
    public const string freeGemsVideoPlacement = "free_gems";
    public const string freeCoinsPlacement = "free_coins";
    public const string speedupChestPlacement = "speedup_chest";
    public const string doubleChestPlacement = "double_chest";
    public const string freeEnergyVieoPlacement = "free_energy";
    public const string vipPointsForVideoPlacemnet = "vip_points";
    public const string freeComponentVideoPlacement = "free_component";
    public const string luckyWheelSpinPlacement = "lucky_wheel";
    public const string victoryChestPlacement = "victory_chest";
    public const string supportChestPlacement = "support_chest";
    public const string mysteryRewardPlacement = "mystery_reward";
    public const string doubleCoinsPlacement = "double_coins";
    public const string progressRoadLevelUpPlacement = "pr_levelup";
    public const string restoreProgressRoadTokensPlacement = "pr_restore_tokens";
    public const string changeMissionPlacement = "change_mission";
    /// <summary>
    /// Differs from skillshotModeName only in the case of its first letter, so a comparison that
    /// ignores case would confuse the placement with the mode.
    /// </summary>
    public const string skillshotPlacement = "skillshot";
    public const string refreshComponentsVideoPlacement = "refresh_components";
    public const string dailyDealPlacement = "daily_deal";
    public const string dailyMissionsRerollPlacement = "daily_mission_reroll";
    public const string dailyMissionsRefillPlacement = "daily_mission_refill";
    public const string interstitialAfterGamePlacement = "intst_after_game";
    public const string interstitialAfterRVPlacement = "intst_after_rv";
    public const string interstitialWndShowPlacement = "intst_wnd_show";
    public const string interstitialWndHidePlacement = "intst_wnd_hide";
    public const string emoteDealsRefreshPlacement = "emotes_refresh";
    /// <summary>
    /// From here the texts are results rather than placements. They match letter for letter:
    /// "cancelled" with two l's does not equal "canceled".
    /// </summary>
    public const string finished = "finished";
    public const string canceled = "canceled";
    public const string failed = "failed";
    public const string attempt = "attempt";

    // Store products
    public const string premiumPass = "halvessa_premium_pass";
    /// <summary>
    /// Begins with the whole of premiumPass, so product ids need an equality test; a prefix test
    /// for the plain pass would accept this one too.
    /// </summary>
    public const string premiumPassPlus = "halvessa_premium_pass_plus";

    // Menu pages, windows and click sources
    public const string mainWindowKey = "MainWindow";
    public const string shopWindowKey = "ShopWindow";
    public const string resultWindowKey = "ResultWindow";
    public const string inventoryWindowKey = "InventoryWindow";
    public const string eventsWindowKey = "EventsWindow";
    public const string tarvikWindowKey = "TarvikWindow";
    public const string arenaSelectWindowKey = "ArenaSelectWindow";
    public const string skillshotWindowKey = "SkillshotWindow";
    public const string specialEventWindowKey = "SpecialEventWindow";
    public const string luckyWheelWindowKey = "LuckyWheelWindow";
    /// <summary>
    /// Starts with a lower-case letter, unlike the window keys above, which matters to a
    /// case-sensitive lookup.
    /// </summary>
    public const string playToUnlockPanelKey = "playToUnlockPanel";
    public const string BURGER_MENU_CLICK_SOURCE = "burger_menu";
    public const string EVENT_TAB_CLICK_SOURCE = "event_tab";
    public const string SHOP_CLICK_SOURCE = "shop";

    // Match announcements
    public const string animationWin = "animationWin";
    public const string everyoneInTheHole = "everyoneInTheHole";
    public const string youAreReady = "youAreReady";
    public const string slowmotion = "slowmotion";

    // Character and cosmetics
    public const string bodyCategory = "body";
    /// <summary>
    /// "head" and "body" are also the values of HEAD_SLOT and BODY_SLOT, so the text alone does not
    /// tell a category from a slot. "outfit" has no slot of the same text.
    /// </summary>
    public const string headCategory = "head";
    public const string outfitCategory = "outfit";
    public const string DEFAULT_CHARACTER_CONTROLLER_KEY = "CharacterController";
    public const string VANITY_GENDER_POSTFIX_FEMALE = "_F";
    public const string VANITY_GENDER_POSTFIX_MALE = "_M";
    public const string BODY_SIZE_KEY = "bodySize";
    public const string HeadAccessoryType = "HeadAccessoryType";
    public const string NeckAccessoryType = "NeckAccessoryType";
    public const string LimbAccessoryType = "LimbAccessoryType";
    public const string BodyType = "BodyType";
    public const string HatType = "HatType";
    public const string ShirtType = "ShirtType";
    public const string PantsType = "PantsType";
    public const string ShoesType = "ShoesType";
    public const string GloveType = "GloveType";
    public const string HeadType = "HeadType";
    public const string HairType = "HairType";
    public const string EyeBrowsType = "EyeBrowsType";
    public const string FacialHairsType = "FacialHairsType";
    /// <summary>
    /// An ordinary non-null text, so a null check does not catch it; compare with this constant.
    /// </summary>
    public const string NoneType = "NoneType";
    public const string EyesType = "EyesType";
    public const string MakeupType = "MakeupType";
    public const string TattooType = "TattooType";
    /// <summary>
    /// For the four colour types the value drops the "Type" of the constant's name, so nameof does
    /// not yield the value here, as it does for the types above.
    /// </summary>
    public const string FacialHairColorType = "FacialHairColor";
    public const string EyeBrowsColorType = "EyeBrowsColor";
    public const string SkinColorType = "SkinColor";
    public const string HairColorType = "HairColor";

    // Cosmetic slots
    public const string CHEST_SLOT = "chest";
    public const string LEGS_SLOT = "legs";
    public const string SHOES_SLOT = "shoes";
    public const string HAT_SLOT = "hat";
    public const string HEAD_ACCESSORY_SLOT = "head_accessory";
    public const string LIMB_ACCESSORY_SLOT = "limb_accessory";
    public const string NECK_ACCESSORY_SLOT = "neck_accessory";
    /// <summary>
    /// Spelled with one "t" after the "a", whereas TattooType has two, so neither text can be
    /// derived from the other by changing case or cutting "Type".
    /// </summary>
    public const string TATOO_SLOT = "tatoo";
    public const string BODY_SLOT = "body";
    public const string HEAD_SLOT = "head";
    public const string MAKEUP_SLOT = "makeup";
    public const string EYES_SLOT = "eyes";
    public const string HAIRS_SLOT = "hairs";
    /// <summary>
    /// Slots from here on join words in camel case, while the accessory slots use underscores; no
    /// single naming rule produces them all.
    /// </summary>
    public const string FACIAL_HAIRS_SLOT = "facialHairs";
    public const string EYE_BROWS_SLOT = "eyeBrows";
    public const string GLOVE_SLOT = "glove";
    /// <summary>
    /// The colour slots equal the colour types with a lower-case first letter: "HairColor" and
    /// "hairColor". An exact comparison between the two groups fails.
    /// </summary>
    public const string HAIR_COLOR_SLOT = "hairColor";
    public const string SKIN_COLOR_SLOT = "skinColor";
    public const string EYE_BROWS_COLOR_SLOT = "eyeBrowsColor";
    public const string FACIAL_HAIR_COLOR_SLOT = "facialHairColor";

    // Currency sprites in texts (each value is a no-break space, U+00A0, followed by the sprite tag)
    public const string SOFT_CURRENCY_SPRITE_KEY = "\u00A0<sprite=0>";
    /// <summary>
    /// Append it straight after the amount: "250" becomes the number, the no-break space and the
    /// icon, which keeps a line break from parting them. Adding another space widens the gap, and
    /// string.Trim on this value removes the no-break space, since .NET counts it as white space.
    /// </summary>
    public const string HARD_CURRENCY_SPRITE_KEY = "\u00A0<sprite=1>";
    public const string TROPHY_CURRENCY_SPRITE_KEY = "\u00A0<sprite=2>";
    /// <summary>
    /// The number in the tag selects the sprite, so these indices must stay in step with the order
    /// of the sprites the text draws from.
    /// </summary>
    public const string BATTLEPASS_TOKENS_SPRITE_KEY = "\u00A0<sprite=3>";

    // Community links (settings of the build)
    public const string DISCORD_URL = "https://community.halvessa.example/discord";
    /// <summary>
    /// A constant as well, so changing the address takes a new build of the code that uses it.
    /// </summary>
    public const string FACEBOOK_URL = "https://community.halvessa.example/facebook";

    /// <summary>Whether <paramref name="text"/> is one of the four rarities.</summary>
    public static bool IsTextRarity(string? text) => text is common or rare or epic or legendary;

    /// <summary>Whether <paramref name="text"/> is one of the equipment item types.</summary>
    public static bool IsTextItemType(string? text) => text is ball or bat or wrap or food or bag or carekit;
}
