namespace Tarvik.Backend;

/// <summary>Names every feature shares: reward types, await tags of the cloud-function queue, the system's sender id.</summary>
public static class DefinedStrings
{
    public const string RewardTypeCurrency = "Currency";
    public const string RewardTypeChest = "Chest";
    public const string RewardTypeItem = "Item";
    public const string RewardTypeToken = "Token";
    public const string RewardTypeSet = "Set";
    public const string RewardTypeCharacter = "Character";
    public const string RewardTypeVanity = "Vanity";
    public const string RewardTypeEmote = "Emote";
    public const string RewardTypeSubscription = "Subscription";
    public const string RewardTypeTicket = "Ticket";

    /// <summary>The call runs at once and takes no part in the queue.</summary>
    public const string FunctionAwaitType_NO_AWAIT = "no_await";

    /// <summary>While such a call is in flight every other tagged call is parked.</summary>
    public const string FunctionAwaitType_BLOCK_ALL = "block_all";

    /// <summary>Marks an entry (inbox, guild) as coming from the system rather than a player.</summary>
    public const string ServerSenderId = "server";
}
