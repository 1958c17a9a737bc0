using Veltrane;

namespace Tarvik.Backend.WebPubSub;

/// <summary>A real-time connection with named groups; events arrive on the main thread in arrival order.</summary>
public interface IWebPubSubService : ICoreService
{
    event Action? OnConnected;
    event Action? OnDisconnected;
    event Action<string>? OnMessageReceived;
    event Action<IWebPubSubEvent>? OnEventReceived;
    event Action<string>? OnGroupJoined;
    event Action<string>? OnGroupLeft;

    void Connect();

    void Disconnect();

    void JoinGroup(string group);

    void LeaveGroup(string group);

    void SendToGroup(string group, string data);

    void SendToUser(string recipientId, string message, Action<bool, object?>? callbackFunction);
}

/// <summary>Accepts every call and raises nothing: what the guilds service uses when no pub-sub is registered. Not
/// itself a service of the framework, so it never stands beside the real one.</summary>
internal sealed class NullWebPubSubService : IWebPubSubService
{
    public bool IsInitialized { get; private set; }

    public event Action? OnConnected { add { } remove { } }
    public event Action? OnDisconnected { add { } remove { } }
    public event Action<string>? OnMessageReceived { add { } remove { } }
    public event Action<IWebPubSubEvent>? OnEventReceived { add { } remove { } }
    public event Action<string>? OnGroupJoined { add { } remove { } }
    public event Action<string>? OnGroupLeft { add { } remove { } }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public void Connect()
    {
    }

    public void Disconnect()
    {
    }

    public void JoinGroup(string group)
    {
    }

    public void LeaveGroup(string group)
    {
    }

    public void SendToGroup(string group, string data)
    {
    }

    public void SendToUser(string recipientId, string message, Action<bool, object?>? callbackFunction) =>
        callbackFunction?.Invoke(false, "Direct messages are not offered");
}
