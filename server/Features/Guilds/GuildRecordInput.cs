/*
 * Checks the guild settings a player sends as JSON text and carries the accepted values to a
 * guild. Read tests the size, parses through GuildCall.Json, refuses members the server keeps,
 * then checks the fields one after another; the first misfit ends it with a refusal. Exactly one
 * half of the returned pair is non-null. ApplyTo then copies an accepted input onto a Guild in
 * memory and stores nothing itself.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>What a player may set of a guild, read from the "guildData" text; nothing else of that record is read.</summary>
public sealed record GuildRecordInput(string Name, string Description, string Country, GuildType Type, int PointsRequirement, string BadgeText, int BadgeIcon, int BadgeBackground, int BadgeLayout)
{
    public const int MaxTextBytes = 8 * 1024;

    /// <summary>
    /// Refused only as arrays with entries, so a record that carries them empty or null still
    /// passes and they are ignored.
    /// </summary>
    private static readonly string[] ServerKept = ["members", "recentExMembers", "feed", "announcements", "invites", "battleInvites"];

    /// <summary>The record, or the "InvalidArgument" failure naming the member that does not fit.</summary>
    public static (GuildRecordInput? Input, FunctionOutcome? Refusal) Read(string? text, GuildsRules rules)
    {
        const string key = "guildData";
        // Counts UTF-8 bytes, not characters, and runs before the parse so that oversized text is
        // never parsed.
        if (text == null || Encoding.UTF8.GetByteCount(text) > MaxTextBytes)
            return (null, LiveOpsArgs.Invalid(key, $"must be a text of at most {MaxTextBytes} bytes"));
        // Malformed text comes back from Json as null; valid JSON that is an array, a number or
        // the literal null fails the same pattern.
        if (GuildCall.Json(text) is not { ValueKind: JsonValueKind.Object } record)
            return (null, LiveOpsArgs.Invalid(key, "must be a guild record written as JSON text"));
        // The server keeps members, messages, invites, the score and the league; a record that tries to set them is refused.
        foreach (var member in ServerKept)
            if (record.TryGetProperty(member, out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0)
                return (null, LiveOpsArgs.Invalid(key + "." + member, "is kept by the server"));
        // Absent, null and 0 pass; 5 or the string "0" is refused.
        if (record.TryGetProperty("score", out var score) && !(score.ValueKind == JsonValueKind.Number && score.TryGetInt64(out var s) && s == 0) && score.ValueKind != JsonValueKind.Null)
            return (null, LiveOpsArgs.Invalid(key + ".score", "is kept by the server"));
        if (record.TryGetProperty("leagueGuildData", out var league) && league.ValueKind == JsonValueKind.Object)
            return (null, LiveOpsArgs.Invalid(key + ".leagueGuildData", "is kept by the server"));

        // Trimmed before it is measured, so " ab " counts as 2 and is refused; the trimmed form is
        // what the guild gets.
        var name = Text(record, "name")?.Trim();
        if (name == null || name.Length < 3 || name.Length > 20 || name.Any(char.IsControl))
            return (null, LiveOpsArgs.Invalid(key + ".name", "must be 3 to 20 characters without control characters"));
        // A description of the wrong type reads as empty instead of being refused. Line feed is
        // the one control character let through.
        var description = Text(record, "description") ?? "";
        if (description.Length > 160 || description.Any(c => char.IsControl(c) && c != '\n'))
            return (null, LiveOpsArgs.Invalid(key + ".description", "must be at most 160 characters"));
        var country = Text(record, "country") ?? "";
        if (!(country.Length == 0 || (country.Length == 2 && country.All(char.IsAsciiLetter))))
            return (null, LiveOpsArgs.Invalid(key + ".country", "must be two letters or empty"));
        // Absent gives 0 (open). The negated pattern also matches null, so type.Value below has a
        // value.
        var type = Number(record, "guildType");
        if (type is not (>= 0 and <= 2))
            return (null, LiveOpsArgs.Invalid(key + ".guildType", "must be 0 (open), 1 (private) or 2 (closed)"));
        // Compared as a long, before the cast to int at the end.
        var points = Number(record, "pointsRequirement");
        if (points == null || points < 0 || points > rules.Config.MaxRequiredPoints)
            return (null, LiveOpsArgs.Invalid(key + ".pointsRequirement", $"must be 0 to {rules.Config.MaxRequiredPoints}"));
        // The badge object itself is required, though a number missing inside it reads as 0.
        if (!record.TryGetProperty("badge", out var badge) || badge.ValueKind != JsonValueKind.Object)
            return (null, LiveOpsArgs.Invalid(key + ".badge", "must be a badge record"));
        var badgeText = Text(badge, "text") ?? "";
        var elements = new StringInfo(badgeText).LengthInTextElements;
        // Requiring as many runes as text elements refuses letters that join into one visible
        // character, such as two Hangul jamo forming a syllable. "A7" has 2 of each and passes;
        // empty or absent text has 0 elements and is refused.
        if (elements is < 1 or > 2 || badgeText.EnumerateRunes().Any(r => !Rune.IsLetterOrDigit(r)) || badgeText.EnumerateRunes().Count() != elements)
            return (null, LiveOpsArgs.Invalid(key + ".badge.text", "must be 1 or 2 letters or digits"));
        var icon = Number(badge, "icon");
        // The null test is needed because comparing null with < or > yields false, which would let
        // a wrong type past the range check.
        if (icon == null || icon < 0 || icon > rules.Server.MaxBadgeIcon)
            return (null, LiveOpsArgs.Invalid(key + ".badge.icon", $"must be 0 to {rules.Server.MaxBadgeIcon}"));
        var background = Number(badge, "background");
        if (background == null || background < 0 || background > rules.Server.MaxBadgeBackground)
            return (null, LiveOpsArgs.Invalid(key + ".badge.background", $"must be 0 to {rules.Server.MaxBadgeBackground}"));
        var layout = Number(badge, "layout");
        if (layout == null || layout < 0 || layout > rules.Server.MaxBadgeLayout)
            return (null, LiveOpsArgs.Invalid(key + ".badge.layout", $"must be 0 to {rules.Server.MaxBadgeLayout}"));
        return (new GuildRecordInput(name, description, country.ToUpperInvariant(), (GuildType)type.Value, (int)points, badgeText, (int)icon, (int)background, (int)layout), null);
    }

    /// <summary>
    /// Absent and wrong type both give null, and the caller decides: name refuses it, the others
    /// fall back to empty. The element must be an object, or TryGetProperty throws.
    /// </summary>
    private static string? Text(JsonElement record, string name) =>
        record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A whole number; absent reads as 0 (the game's writer leaves zero values out), anything else as null.</summary>
    private static long? Number(JsonElement record, string name)
    {
        if (!record.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return 0;
        // 1.5, "3" and numbers beyond 64 bits give null, which each caller refuses.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) ? n : null;
    }

    /// <summary>
    /// Overwrites every setting, so a record sent without a description clears the old one. The
    /// caller must save the guild afterwards.
    /// </summary>
    public void ApplyTo(Guild guild)
    {
        guild.Name = Name;
        guild.Description = Description;
        guild.Country = Country;
        guild.Type = Type;
        guild.PointsRequirement = PointsRequirement;
        guild.BadgeText = BadgeText;
        guild.BadgeIcon = BadgeIcon;
        guild.BadgeBackground = BadgeBackground;
        guild.BadgeLayout = BadgeLayout;
    }
}
