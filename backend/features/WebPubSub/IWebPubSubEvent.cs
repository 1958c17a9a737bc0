namespace Tarvik.Backend.WebPubSub;

/// <summary>Marks a record that arrives as a real-time event of the pub-sub service.</summary>
public interface IWebPubSubEvent
{
}
