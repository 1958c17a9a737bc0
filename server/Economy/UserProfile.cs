using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>
/// The player's chosen avatar (feature state "userProfile"), which the public card and the opponent search show
/// beside the account's display name. The user-data module writes it; the others only read it.
/// </summary>
public sealed class UserProfile
{
    public const string StateKey = "userProfile";

    /// <summary>The avatar a player shows before choosing one.</summary>
    public const string DefaultAvatar = "0";

    [JsonPropertyName("avatarId")]
    public string AvatarId { get; set; } = DefaultAvatar;

    /// <summary>The stored record; a new one when none is stored or it cannot be read (the card then shows avatar 0).</summary>
    public static UserProfile Read(FunctionContext context)
    {
        try
        {
            return PlayerEconomy.Stored<UserProfile>(context, StateKey) ?? new UserProfile();
        }
        catch (JsonException)
        {
            return new UserProfile();
        }
    }

    /// <summary>The chosen avatar id; null when the player has not chosen one.</summary>
    public static string? ChosenAvatar(FunctionContext context) => context.GetState(StateKey) is null ? null : Read(context).AvatarId;
}
