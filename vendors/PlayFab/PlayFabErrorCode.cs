namespace Vendors.PlayFab;

/// <summary>The service's error codes. The numbers travel on the wire as "errorCode" and must not change: each one
/// below 900 is the client library's own, each from 1000 up is the service's published number, and the 900s are
/// this game's own server (the service never uses them).</summary>
public enum PlayFabErrorCode
{
    Unknown = 1,
    ConnectionError = 2,
    JsonParseError = 3,
    Success = 0,

    // Our own server's codes.
    RequestTooLarge = 901,
    CloudScriptFunctionNotFound = 902,
    InternalServerError = 903,

    /// <summary>A write would take the player's stored user data or entity files past their cap.</summary>
    PlayerDataTooLarge = 904,

    /// <summary>A write would give the player more user-data keys than a player may keep.</summary>
    PlayerDataTooManyKeys = 905,

    /// <summary>Too many logins of one player in a short time; the reply says when to try again.</summary>
    LoginRateLimited = 906,

    /// <summary>Too many accounts made from one address in an hour.</summary>
    AccountCreationRateLimited = 907,

    InvalidParams = 1000,
    AccountNotFound = 1001,
    InvalidTitleId = 1004,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    AccountNotLinked = 1014,
    InvalidGoogleToken = 1026,
    InvalidRequest = 1071,
    NotAuthenticated = 1074,
    NotAuthorized = 1089,
    ServiceUnavailable = 1123,
    DownstreamServiceUnavailable = 1127,
    InvalidAPIEndpoint = 1131,
    ConcurrentEditError = 1133,
    LinkedIdentifierAlreadyClaimed = 1184,
    NotAuthorizedByTitle = 1191,
    APIClientRequestRateLimitExceeded = 1199,
    OverLimit = 1214,
    DataUpdateRateExceeded = 1287,
    APIRequestsDisabledForTitle = 1295,
    APIConcurrentRequestLimitExceeded = 1342,
    EntityFileOperationPending = 1350,
}
