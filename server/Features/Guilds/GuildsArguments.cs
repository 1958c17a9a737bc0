/*
 * Holds the parameter shapes of the guild functions, one class per set of arguments. Read through
 * FunctionArguments.Read, member names match by exact case, unknown members are skipped, and an
 * absent member keeps its initializer or type default. A value of the wrong JSON type ends in a
 * 400 there, but ranges and missing ids are left to the code that uses the values.
 */
using System.Text.Json.Serialization;

namespace Server.Features.Guilds;

/// <summary>
/// GuildCall.Begin takes null, empty or the caller's own id as the caller; another player's id is
/// accepted only under --debug.
/// </summary>
public sealed class FakeArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
}

public sealed class JoinArgs
{
    /// <summary>
    /// Spelled fakeUserId here, unlike the other classes; a "fakePlayerId" sent with these
    /// arguments would be skipped. Begin takes the key name as a parameter, so its refusal can name
    /// the right member.
    /// </summary>
    [JsonPropertyName("fakeUserId")] public string? FakeUserId { get; init; }
    [JsonPropertyName("guildId")] public string? GuildId { get; init; }
}

public sealed class GuildIdArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("guildId")] public string? GuildId { get; init; }
}

public sealed class InviteeArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("inviteeId")] public string? InviteeId { get; init; }
}

public sealed class RequesterArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("requesterId")] public string? RequesterId { get; init; }
}

public sealed class GuildDataArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    /// <summary>
    /// JSON written inside a string, which GuildRecordInput.Read parses; a bare object here fails
    /// to deserialize.
    /// </summary>
    [JsonPropertyName("guildData")] public string? GuildData { get; init; }
}

public sealed class MemberArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("memberId")] public string? MemberId { get; init; }
}

public sealed class RoleArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("memberId")] public string? MemberId { get; init; }
    /// <summary>
    /// A plain int, so an absent role cannot be told from 0 and undefined role numbers get through
    /// deserialization.
    /// </summary>
    [JsonPropertyName("role")] public int Role { get; init; }
}

public sealed class GuildListArgs
{
    [JsonPropertyName("pattern")] public string? Pattern { get; init; }
    [JsonPropertyName("region")] public string? Region { get; init; }
    [JsonPropertyName("minMembers")] public int MinMembers { get; init; }
    /// <summary>
    /// Defaults to the largest int so that leaving it out sets no upper bound; an explicit 0 stays
    /// 0.
    /// </summary>
    [JsonPropertyName("maxMembers")] public int MaxMembers { get; init; } = int.MaxValue;
    [JsonPropertyName("minScore")] public int MinScore { get; init; }
    [JsonPropertyName("maxScore")] public int MaxScore { get; init; } = int.MaxValue;
    [JsonPropertyName("searchGuildType")] public int SearchGuildType { get; init; }
    [JsonPropertyName("onlyJoinable")] public bool OnlyJoinable { get; init; }
    [JsonPropertyName("onlyActive")] public bool OnlyActive { get; init; }
}

public sealed class MessageArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("guildId")] public string? GuildId { get; init; }
    [JsonPropertyName("message")] public string? Message { get; init; }
    [JsonPropertyName("isAnnouncement")] public bool IsAnnouncement { get; init; }
}

/// <summary>
/// Has no fake id member, so one that is sent is ignored.
/// </summary>
public sealed class EmoteArgs
{
    [JsonPropertyName("guildId")] public string? GuildId { get; init; }
    [JsonPropertyName("emoteId")] public int EmoteId { get; init; }
    [JsonPropertyName("isAnnouncement")] public bool IsAnnouncement { get; init; }
}

public sealed class DeleteMessageArgs
{
    [JsonPropertyName("fakePlayerId")] public string? FakePlayerId { get; init; }
    [JsonPropertyName("guildId")] public string? GuildId { get; init; }
    [JsonPropertyName("senderId")] public string? SenderId { get; init; }
    /// <summary>
    /// Message time in milliseconds, which needs 64 bits. AddMessage keeps it unique within a
    /// guild: a second message in the same millisecond gets one more.
    /// </summary>
    [JsonPropertyName("timestamp")] public long Timestamp { get; init; }
    [JsonPropertyName("isAnnouncement")] public bool IsAnnouncement { get; init; }
}

public sealed class LeaderboardArgs
{
    /// <summary>
    /// These names start with a capital, and matching is case-sensitive: "startPos" would be
    /// skipped and leave 0.
    /// </summary>
    [JsonPropertyName("StartPos")] public int StartPos { get; init; }
    /// <summary>
    /// 10 applies only when the member is absent; an explicit 0 is kept.
    /// </summary>
    [JsonPropertyName("MaxCount")] public int MaxCount { get; init; } = 10;
    [JsonPropertyName("StatName")] public string? StatName { get; init; }
    [JsonPropertyName("Country")] public string? Country { get; init; }
}

public sealed class NumberArgs
{
    [JsonPropertyName("number")] public int Number { get; init; }
}

public sealed class PopulateGuildsArgs
{
    [JsonPropertyName("number")] public int Number { get; init; }
    [JsonPropertyName("members")] public int Members { get; init; }
}

public sealed class PopulateGuildsLeagueArgs
{
    [JsonPropertyName("number")] public int Number { get; init; }
    /// <summary>
    /// 64-bit, unlike number: 3000000000 is read here but fails to deserialize there.
    /// </summary>
    [JsonPropertyName("startScore")] public long StartScore { get; init; }
}
