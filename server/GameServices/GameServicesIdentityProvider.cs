using System.Security.Cryptography;
using Server.Api;
using Server.Sessions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.GameServices;

/// <summary>Stands in for the platform's game-services identity provider: the desktop sign-in proves its local
/// player with a secret it keeps, gets one-time codes, and logins and links redeem those codes here.</summary>
public sealed class GameServicesIdentityProvider
{
    private readonly IBackendStore store;
    private readonly TimeProvider time;
    private readonly TimeSpan codeLifetime;

    public GameServicesIdentityProvider(IBackendStore store, TimeProvider time, TimeSpan codeLifetime)
    {
        this.store = store;
        this.time = time;
        this.codeLifetime = codeLifetime;
    }

    /// <summary>Issues a one-time code for the player; the first request registers the player with its secret.</summary>
    public string IssueCode(string playerId, string secret, string displayName, string googleAccountId)
    {
        var secretHash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
        var known = store.GetGameServicesPlayer(playerId);
        if (known == null)
        {
            if (!store.AddGameServicesPlayer(new GameServicesPlayer(playerId, secretHash, displayName, googleAccountId)))
                throw ApiException.NotAuthorized("This player id or Google-account id already belongs to another game-services player.");
        }
        else if (!CryptographicOperations.FixedTimeEquals(known.SecretHash, secretHash))
        {
            throw ApiException.NotAuthorized("The player secret does not match this game-services player.");
        }
        else if (known.GoogleAccountId != googleAccountId)
        {
            throw ApiException.NotAuthorized("A game-services player keeps the Google-account id it registered with.");
        }
        else if (known.DisplayName != displayName)
        {
            store.RenameGameServicesPlayer(playerId, displayName);
        }

        var code = Tokens.New();
        store.SaveAuthCode(Tokens.Hash(code), playerId, time.GetUtcNow().UtcDateTime + codeLifetime);
        return code;
    }

    /// <summary>The player a code was issued to; the code cannot be used again.</summary>
    public GameServicesPlayer Redeem(string? code)
    {
        Check.Text(code, "ServerAuthCode", 64);
        return store.RedeemAuthCode(Tokens.Hash(code!), time.GetUtcNow().UtcDateTime)
            ?? throw new ApiException(PlayFabErrorCode.InvalidGoogleToken, "The server auth code is unknown, used or expired: ask the game services for a new one.");
    }
}
