/*
 * Declares the guild module's storage as one chain of steps on the ModuleBuilder, each table or
 * index written once for SQLite and once for PostgreSQL. The two texts must keep the same columns
 * and keys; they differ only in integer width. SQLite's INTEGER holds 64 bits but PostgreSQL's
 * only 32, so millisecond times, scores, trophies and earned points are BIGINT there. Each index
 * step follows the table it is built on. No foreign keys link the tables, so code that deletes a
 * guild must itself remove the rows that name it.
 */
namespace Server.Features.Guilds;

/// <summary>The guild module's table steps, on SQLite and PostgreSQL. Times are Unix milliseconds.</summary>
internal static class GuildsTables
{
    /// <summary>
    /// The primary keys carry rules. A player has one guilds_members row, hence one guild at a
    /// time. An invitation and a join request may coexist for the same guild and player, but not
    /// two of one kind. Two messages of a guild in the same millisecond need different times, or
    /// the second insert fails. guilds_sent has no key, so equal rows may repeat. The sweep turns
    /// seconds into milliseconds and goes back one minute: at second 1000 the cutoff is 940000, so
    /// a row at 939999 goes and one at 940000 stays. Limits based on guilds_actions can therefore
    /// span at most 60 seconds.
    /// </summary>
    public static ModuleBuilder Declare(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE guilds_guilds (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL, description TEXT NOT NULL, country TEXT NOT NULL, guild_type INTEGER NOT NULL, points_requirement INTEGER NOT NULL, badge_text TEXT NOT NULL, badge_icon INTEGER NOT NULL, badge_background INTEGER NOT NULL, badge_layout INTEGER NOT NULL, created INTEGER NOT NULL, score INTEGER NOT NULL, last_message INTEGER NOT NULL, league_score INTEGER NOT NULL, league_position INTEGER NOT NULL, league_tier INTEGER NOT NULL, league_last_tier INTEGER NOT NULL, league_id INTEGER NOT NULL)",
            postgres: "CREATE TABLE guilds_guilds (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL, description TEXT NOT NULL, country TEXT NOT NULL, guild_type INTEGER NOT NULL, points_requirement INTEGER NOT NULL, badge_text TEXT NOT NULL, badge_icon INTEGER NOT NULL, badge_background INTEGER NOT NULL, badge_layout INTEGER NOT NULL, created BIGINT NOT NULL, score BIGINT NOT NULL, last_message BIGINT NOT NULL, league_score BIGINT NOT NULL, league_position INTEGER NOT NULL, league_tier INTEGER NOT NULL, league_last_tier INTEGER NOT NULL, league_id INTEGER NOT NULL)")
        .Table(
            sqlite: "CREATE TABLE guilds_members (player_id TEXT PRIMARY KEY, guild_id TEXT NOT NULL, role INTEGER NOT NULL, name TEXT NOT NULL, trophies INTEGER NOT NULL, country TEXT NOT NULL, points_earned INTEGER NOT NULL, last_online INTEGER NOT NULL, joined INTEGER NOT NULL, league_end_to_show INTEGER NOT NULL)",
            postgres: "CREATE TABLE guilds_members (player_id TEXT PRIMARY KEY, guild_id TEXT NOT NULL, role INTEGER NOT NULL, name TEXT NOT NULL, trophies BIGINT NOT NULL, country TEXT NOT NULL, points_earned BIGINT NOT NULL, last_online BIGINT NOT NULL, joined BIGINT NOT NULL, league_end_to_show INTEGER NOT NULL)")
        .Table(
            sqlite: "CREATE INDEX guilds_members_guild ON guilds_members (guild_id)",
            postgres: "CREATE INDEX guilds_members_guild ON guilds_members (guild_id)")
        .Table(
            // kind 0: the guild invites the player; 1: the player asks to join.
            sqlite: "CREATE TABLE guilds_invites (guild_id TEXT NOT NULL, player_id TEXT NOT NULL, kind INTEGER NOT NULL, sender_id TEXT NOT NULL, at INTEGER NOT NULL, name TEXT NOT NULL, trophies INTEGER NOT NULL, country TEXT NOT NULL, PRIMARY KEY (guild_id, player_id, kind))",
            postgres: "CREATE TABLE guilds_invites (guild_id TEXT NOT NULL, player_id TEXT NOT NULL, kind INTEGER NOT NULL, sender_id TEXT NOT NULL, at BIGINT NOT NULL, name TEXT NOT NULL, trophies BIGINT NOT NULL, country TEXT NOT NULL, PRIMARY KEY (guild_id, player_id, kind))")
        .Table(
            sqlite: "CREATE INDEX guilds_invites_player ON guilds_invites (player_id)",
            postgres: "CREATE INDEX guilds_invites_player ON guilds_invites (player_id)")
        .Table(
            // Timestamps are unique within a guild, so a message is named by its guild and timestamp.
            sqlite: "CREATE TABLE guilds_messages (guild_id TEXT NOT NULL, at INTEGER NOT NULL, announcement INTEGER NOT NULL, sender_id TEXT NOT NULL, type INTEGER NOT NULL, text TEXT NOT NULL, emote_id INTEGER NOT NULL, localized INTEGER NOT NULL, context_user_id TEXT NOT NULL, PRIMARY KEY (guild_id, at))",
            postgres: "CREATE TABLE guilds_messages (guild_id TEXT NOT NULL, at BIGINT NOT NULL, announcement INTEGER NOT NULL, sender_id TEXT NOT NULL, type INTEGER NOT NULL, text TEXT NOT NULL, emote_id INTEGER NOT NULL, localized INTEGER NOT NULL, context_user_id TEXT NOT NULL, PRIMARY KEY (guild_id, at))")
        .Table(
            sqlite: "CREATE TABLE guilds_sent (player_id TEXT NOT NULL, at INTEGER NOT NULL)",
            postgres: "CREATE TABLE guilds_sent (player_id TEXT NOT NULL, at BIGINT NOT NULL)")
        .Table(
            sqlite: "CREATE INDEX guilds_sent_player ON guilds_sent (player_id, at)",
            postgres: "CREATE INDEX guilds_sent_player ON guilds_sent (player_id, at)")
        .Table(
            sqlite: "CREATE TABLE guilds_league (id INTEGER PRIMARY KEY, league_id INTEGER NOT NULL, end_time INTEGER NOT NULL)",
            postgres: "CREATE TABLE guilds_league (id INTEGER PRIMARY KEY, league_id INTEGER NOT NULL, end_time BIGINT NOT NULL)")
        // A player's last join and last leave of each guild (kind 0 and 1), which bound how often it may do either.
        .Table(
            sqlite: "CREATE TABLE guilds_actions (player_id TEXT NOT NULL, guild_id TEXT NOT NULL, kind INTEGER NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (player_id, guild_id, kind))",
            postgres: "CREATE TABLE guilds_actions (player_id TEXT NOT NULL, guild_id TEXT NOT NULL, kind INTEGER NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (player_id, guild_id, kind))")
        .Sweep("DELETE FROM guilds_actions WHERE at < @old", sweep => [("@old", sweep.UnixSeconds * 1000 - 60_000)]);
}
