namespace Veltrane.TikTokAppEvents;

/// <summary>The resolved ids and tokens handed to the platform's configuration call.</summary>
public readonly record struct TikTokConfigData(
    string androidAppId,
    string androidAccessToken,
    string androidTiktokAppId,
    string iosAppId,
    string iosAccessToken,
    string iosTiktokAppId,
    bool enableDebugMode);
