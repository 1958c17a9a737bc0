namespace Veltrane.GameServices;

/// <summary>The Android game services: sign-in plus the one-time server authorization code the backend login needs.</summary>
public interface IAndroidGameServicesService : IGameServicesService
{
    /// <summary>A new one-time code for the signed-in player; the empty text at once when signed out.</summary>
    void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback);
}
