namespace Vendors.PlayFab;

/// <summary>The ways the service knows a player by. The numbers are the service's own: never renumber.</summary>
public enum LoginIdentityProvider
{
    Unknown = 0,
    PlayFab = 1,
    Custom = 2,
    GameCenter = 3,
    GooglePlay = 4,
    Steam = 5,
    XBoxLive = 6,
    PSN = 7,
    Kongregate = 8,
    Facebook = 9,
    IOSDevice = 10,
    AndroidDevice = 11,
}
