namespace Veltrane.Firebase;

/// <summary>Push messages: the device's push token, the data of the message that opened the game or arrived while
/// it ran, and the platform's notification tray.</summary>
[ServiceIdentifyingType]
public interface IFirebaseMessagingService : ICoreService
{
    /// <summary>A message's "nembrik." entries; null for a message that could not be read.</summary>
    event Action<IReadOnlyDictionary<string, string>?>? MessageReceived;

    /// <summary>The first token and every refresh.</summary>
    event Action<string>? TokenReceived;

    /// <summary>The data of the latest message or launch notification; empty when there is none.</summary>
    IReadOnlyDictionary<string, string> LastMessageData { get; }

    void ClearMessages();

    /// <summary>The last token received; null before the first.</summary>
    string? PushToken { get; }

    /// <summary>Reads the launch notification again; one already reported raises nothing.</summary>
    void FetchMessages();

    void ManualRegisterNotification();
}
