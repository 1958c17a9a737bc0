/*
 * Presents a login reply, or a bare profile, through properties typed as object, so callers need
 * not name the vendor types. Both constructors settle the display name once, and nothing changes
 * afterwards.
 */
using Veltrane.GameBackend;
using PlayerProfileModel = Vendors.PlayFab.PlayerProfileModel;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>One account's profile, made from its login reply (or from a profile alone).</summary>
public class PlayerProfileLoginResult : IPlayerProfileLoginResult
{
    private readonly PlayerProfileModel? playerProfileModel;
    private readonly PlayFabLoginReply? loginResult;

    public PlayerProfileLoginResult(PlayFabLoginReply? loginResult)
    {
        this.loginResult = loginResult;
        // A null reply, payload or profile ends the chain in null, and the display name then
        // becomes "".
        playerProfileModel = loginResult?.InfoResultPayload?.PlayerProfile;
        DisplayName = playerProfileModel?.DisplayName ?? "";
    }

    /// <summary>
    /// Leaves the stored login reply null, so GameBackendLoginResult returns null for such an
    /// instance.
    /// </summary>
    public PlayerProfileLoginResult(PlayerProfileModel? playerProfileModel)
    {
        this.playerProfileModel = playerProfileModel;
        DisplayName = playerProfileModel?.DisplayName ?? "";
    }

    public string DisplayName { get; }

    public object? GameBackendPlayerProfile => playerProfileModel;

    public object? GameBackendLoginResult => loginResult;
}
