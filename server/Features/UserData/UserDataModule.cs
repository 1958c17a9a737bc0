using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.UserData;

/// <summary>
/// The player's name and avatar as other players see them. "UserDataSetUserName" {UserName} stores a name cleaned of
/// what would reach other players' screens unseen (surrogates, control characters, direction controls) as the
/// account's display name; "UserDataSetAvatar" {AvatarId} keeps an avatar of the title data "AvatarsConfig" that is a
/// default one or one the player owns in the feature state "userProfile", pushed as "userProfileUserData".
/// </summary>
public sealed class UserDataModule : IServerModule
{
    public const string SetUserNameFunction = "UserDataSetUserName";
    public const string SetAvatarFunction = "UserDataSetAvatar";
    public const string UserDataMemberName = "userProfileUserData";
    public const string AvatarsTitleDataKey = "AvatarsConfig";

    public const string NameInvalid = "nameInvalid";
    public const string AvatarInvalid = "avatarInvalid";

    public const int MinNameLength = 5;
    public const int MaxNameLength = 16;

    /// <summary>What is read of a name at all: a longer text is refused before it is looked at.</summary>
    public const int MaxNameArgumentLength = 256;

    public string Name => "UserData";

    public void Register(ModuleBuilder module) => module
        .TitleData(AvatarsTitleDataKey, CheckAvatars)
        .UserDataMember(UserDataMemberName, Pushed)
        .Function(SetUserNameFunction, SetUserName, new FunctionOptions { Arguments = [FunctionArgument.Text("UserName")] })
        .Function(SetAvatarFunction, SetAvatar, new FunctionOptions { Arguments = [FunctionArgument.Text("AvatarId")] });

    /// <summary>The record the server keeps: the chosen avatar and the avatars owned beyond the default ones.</summary>
    public sealed class Record
    {
        [JsonPropertyName("avatarId")]
        public string AvatarId { get; set; } = UserProfile.DefaultAvatar;

        [JsonPropertyName("ownedAvatars")]
        public List<int> OwnedAvatars { get; set; } = [];
    }

    internal sealed class AvatarsRecord
    {
        [JsonPropertyName("avatars")]
        public List<Avatar>? Avatars { get; set; }
    }

    internal sealed class Avatar
    {
        [JsonPropertyName("ID")]
        public int Id { get; set; }

        [JsonPropertyName("IsAvailable")]
        public bool IsAvailable { get; set; } = true;

        [JsonPropertyName("IsDefault")]
        public bool IsDefault { get; set; } = true;
    }

    public static string? CheckAvatars(string? value)
    {
        if (value is null)
            return null;
        try
        {
            var record = JsonSerializer.Deserialize<AvatarsRecord>(value, TitleDataJson.Options);
            if (record?.Avatars is null)
                return "has no \"avatars\" list";
            var ids = record.Avatars.Select(a => a.Id).ToList();
            return ids.Any(id => id < 0) || ids.Distinct().Count() != ids.Count ? "needs avatar ids of 0 or more, each once" : null;
        }
        catch (JsonException e)
        {
            return "is not an avatar list: " + e.Message;
        }
    }

    private static JsonNode Pushed(FunctionContext context) => new JsonObject { ["avatarId"] = UserProfile.Read(context).AvatarId };

    /// <summary>
    /// The name as stored: without surrogates (emoji and other characters outside the basic plane), NUL and other
    /// control characters, and the bidirectional marks, embeddings, overrides and isolates, then trimmed; null when
    /// what is left is not 5 to 16 UTF-16 units.
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (name is null || name.Length > MaxNameArgumentLength)
            return null;
        var kept = new StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsSurrogate(c) && !char.IsControl(c) && !IsDirectionControl(c))
                kept.Append(c);
        var cleaned = kept.ToString().Trim();
        return cleaned.Length is >= MinNameLength and <= MaxNameLength ? cleaned : null;
    }

    private static bool IsDirectionControl(char c) => c is >= '\u200E' and <= '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    private static ValueTask<FunctionOutcome> SetUserName(FunctionContext context)
    {
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty("UserName", out var raw))
            return ValueTask.FromResult(LiveOpsArgs.Invalid("UserName", "is missing"));
        if (raw.ValueKind != JsonValueKind.String)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("UserName", "must be text"));
        if (CleanName(raw.GetString()) is not { } name)
            return ValueTask.FromResult(FunctionOutcome.Fail(NameInvalid));
        if (name != context.DisplayName)
            context.SetDisplayName(name);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["UserName"] = name }));
    }

    private static ValueTask<FunctionOutcome> SetAvatar(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "AvatarId", 32, out var text, out var failure))
            return ValueTask.FromResult(failure!);
        if (!text.All(char.IsAsciiDigit) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return ValueTask.FromResult(FunctionOutcome.Fail(AvatarInvalid));
        var record = ReadRecord(context);
        var avatars = TitleRecords.Read<AvatarsRecord>(context, AvatarsTitleDataKey, TitleDataJson.Options)?.Avatars ?? [];
        if (avatars.FirstOrDefault(a => a.Id == id) is not { IsAvailable: true } avatar || !avatar.IsDefault && !record.OwnedAvatars.Contains(id))
            return ValueTask.FromResult(FunctionOutcome.Fail(AvatarInvalid));
        var chosen = id.ToString(CultureInfo.InvariantCulture);
        if (record.AvatarId != chosen || context.GetState(UserProfile.StateKey) is null)
        {
            record.AvatarId = chosen;
            PlayerEconomy.Write(context, UserProfile.StateKey, record);
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["AvatarId"] = chosen,
            ["userData"] = new JsonObject { [UserDataMemberName] = Pushed(context) },
        }));
    }

    /// <summary>The stored record; a record that cannot be read is replaced by the next choice rather than failing it.</summary>
    private static Record ReadRecord(FunctionContext context)
    {
        try
        {
            return PlayerEconomy.Stored<Record>(context, UserProfile.StateKey) ?? new Record();
        }
        catch (JsonException)
        {
            return new Record();
        }
    }
}
