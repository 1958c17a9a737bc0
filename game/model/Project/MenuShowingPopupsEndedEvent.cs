using Tarvik.EventBus;

namespace Project;

/// <summary>The menu's popup chain has ended.</summary>
public class MenuShowingPopupsEndedEvent : EventData
{
}
