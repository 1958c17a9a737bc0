/*
 * Turns the flags of a login request into the payload sent back with it. Build starts from the
 * account it is given, reads identities, tags and title data only where a flag asks for them, and
 * leaves the other sections unset. User data is the exception: its section is only prepared here,
 * while ToRecord gives the shape one stored entry takes in a reply.
 */
using Server.Data;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Accounts;

/// <summary>Builds what a login asked to get back with its reply.</summary>
internal static class LoginPayloadBuilder
{
    /// <summary>
    /// A null ask means the login wanted nothing extra, so the result is null and not an empty
    /// payload.
    /// </summary>
    public static GetPlayerCombinedInfoResultPayload? Build(IBackendStore store, SharedTitleData titleData, long maxUserDataBytes, Account account, GetPlayerCombinedInfoRequestParams? ask)
    {
        if (ask == null)
            return null;
        // The data version is set for every non-null ask, whichever flags are on.
        var payload = new GetPlayerCombinedInfoResultPayload { UserDataVersion = account.DataVersion };
        if (ask.GetUserAccountInfo)
            payload.AccountInfo = AccountInfo(store, account);
        if (ask.GetPlayerProfile)
        {
            payload.PlayerProfile = new PlayerProfileModel { PlayerId = account.PlayFabId, DisplayName = account.DisplayName };
            var show = ask.ProfileConstraints;
            // Comparing with true makes missing constraints count as a no, so the profile then
            // holds just the id and display name, and the tags are not read from the store.
            if (show?.ShowTags == true)
                payload.PlayerProfile.Tags = store.GetTags(account.PlayFabId).Select(t => new TagModel { TagValue = t }).ToList();
            if (show?.ShowCreated == true)
                payload.PlayerProfile.Created = account.Created;
            if (show?.ShowLastLogin == true)
                payload.PlayerProfile.LastLogin = account.LastLogin;
        }
        if (ask.GetTitleData)
            payload.TitleData = new Dictionary<string, string>(titleData.Get(ask.TitleDataKeys), StringComparer.Ordinal);
        // The user data itself is written into the reply as it is read (AccountService.Reply); here only its size is checked.
        if (ask.GetUserData)
        {
            UserDataService.CheckBounded(store, account.PlayFabId, ask.UserDataKeys, maxUserDataBytes);
            payload.UserData = [];
        }
        return payload;
    }

    public static UserDataRecord ToRecord(StoredUserData stored)
        => new() { Value = stored.Value, LastUpdated = stored.LastUpdated, Permission = stored.Permission };

    private static UserAccountInfo AccountInfo(IBackendStore store, Account account)
    {
        var info = new UserAccountInfo
        {
            PlayFabId = account.PlayFabId,
            Created = account.Created,
            TitleInfo = new UserTitleInfo { DisplayName = account.DisplayName, Created = account.Created, LastLogin = account.LastLogin },
        };
        // Each known kind has a single slot in the result, so if the store yields two identities
        // of one kind, the later one replaces the earlier. A kind without a case is passed over.
        foreach (var identity in store.GetIdentities(account.PlayFabId))
        {
            switch (identity.Kind)
            {
                case IdentityKind.AndroidDevice:
                    info.AndroidDeviceInfo = new UserAndroidDeviceInfo { AndroidDeviceId = identity.Value };
                    break;
                case IdentityKind.GooglePlayGames:
                    info.GooglePlayGamesInfo = new UserGooglePlayGamesInfo { GooglePlayGamesPlayerId = identity.Value, GooglePlayGamesPlayerDisplayName = identity.DisplayName };
                    break;
                case IdentityKind.Google:
                    info.GoogleInfo = new UserGoogleInfo { GoogleId = identity.Value, GoogleName = identity.DisplayName };
                    break;
            }
        }
        return info;
    }
}
