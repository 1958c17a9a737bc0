namespace Veltrane.GameBackend;

/// <summary>How a login controller identifies the player. The numbers are stored and sent: never renumber.</summary>
public enum BackendLoginType
{
    DeviceId = 0,
    AndroidDeviceId = 1,
    IOSDeviceId = 2,
    CustomDeviceId = 3,
    GameCenter = 4,
    AppleAccount = 5,
    GoogleAccount = 6,
    Facebook = 7,
}
