using System.Globalization;
using Tarvik.Backend.Guilds;

namespace Project.Analytics;

// The application's start, the burger menu, achievements and guilds ("club" in the event names).
public partial class AnalyticsEventsWrapper
{
    public const string GAME_FIRST_LAUNCH = "first_launch";
    public const string CUSTOM_SESSION_NAME = "custom_session";
    public const string BURGER_MENU_EVENT = "burger_menu_event";
    public const string BURGER_ENTRY_CLICK = "burger_entry_click";
    public const string ACHIEVEMENT_COMPLETE = "achievement_complete";
    public const string ACHIEVEMENT_CLAIM = "achievement_claim";
    public const string GUILD_JOIN = "club_join";
    public const string GUILD_QUIT = "club_quit";
    public const string GUILD_CREATE = "club_create";
    public const string GUILD_UPDATE = "club_update";

    /// <summary>"first_launch": the first start on this device.</summary>
    public void FirstLaunch() => SendEvent(GAME_FIRST_LAUNCH, new Dictionary<string, object?>(), AnalyticType.ALL);

    /// <summary>"custom_session" on the engine's screen: see <see cref="CustomSession(int, float, float, int, int)"/>.</summary>
    public void CustomSession(int retentionDay, float coreInitTime, float playfabLoginTime)
    {
        var screen = Runtime.Engine.Current.Screen;
        CustomSession(retentionDay, coreInitTime, playfabLoginTime, screen.Width, screen.Height);
    }

    /// <summary>
    /// "custom_session": every start, with the whole days since the player was created, the screen as "WxH" and its
    /// height over width with three decimals (invariant culture), and the framework's and the login's times in seconds.
    /// </summary>
    public void CustomSession(int retentionDay, float coreInitTime, float playfabLoginTime, int screenWidth, int screenHeight) =>
        SendEvent(CUSTOM_SESSION_NAME, new Dictionary<string, object?>
        {
            ["retention_day"] = retentionDay,
            ["screen_resolution"] = screenWidth.ToString(CultureInfo.InvariantCulture) + "x" + screenHeight.ToString(CultureInfo.InvariantCulture),
            ["screen_ratio"] = (screenHeight / (float)Math.Max(1, screenWidth)).ToString("N3", CultureInfo.InvariantCulture),
            ["core_init_time"] = coreInitTime,
            ["playfab_login_time"] = playfabLoginTime,
        }, AnalyticType.ALL);

    public void BurgerWindowOpen() => SendEvent(BURGER_MENU_EVENT, new Dictionary<string, object?> { ["opened"] = "TRUE" }, AnalyticType.ALL);

    public void BurgerWindowExit() => SendEvent(BURGER_MENU_EVENT, new Dictionary<string, object?> { ["opened"] = "FALSE" }, AnalyticType.ALL);

    public void BurgerEntryClick(string type) => SendEvent(BURGER_ENTRY_CLICK, new Dictionary<string, object?> { ["type"] = type }, AnalyticType.ALL);

    public void AchievementComplete(string achievementID) =>
        SendEvent(ACHIEVEMENT_COMPLETE, new Dictionary<string, object?> { ["achievement_id"] = achievementID }, AnalyticType.ALL);

    public void AchievementClaim(string achievementID) =>
        SendEvent(ACHIEVEMENT_CLAIM, new Dictionary<string, object?> { ["achievement_id"] = achievementID }, AnalyticType.ALL);

    public void GuildJoined(GuildData? guildData) => SendEvent(GUILD_JOIN, new Dictionary<string, object?>(), AnalyticType.ALL);

    public void GuildLeft() => SendEvent(GUILD_QUIT, new Dictionary<string, object?>(), AnalyticType.ALL);

    public void GuildCreated(GuildData? guildData) => SendEvent(GUILD_CREATE, new Dictionary<string, object?>(), AnalyticType.ALL);

    /// <summary>"club_update" when the guild's trophy requirement changed (the key keeps its trailing blank).</summary>
    public void GuildUpdated(GuildData? previousGuildData, GuildData guildData)
    {
        if (previousGuildData?.pointsRequirement == guildData.pointsRequirement)
            return;
        SendEvent(GUILD_UPDATE, new Dictionary<string, object?> { ["min_trophies "] = guildData.pointsRequirement }, AnalyticType.ALL);
    }
}
