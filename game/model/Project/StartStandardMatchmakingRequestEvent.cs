using Tarvik.EventBus;

namespace Project;

/// <summary>Asks the project systems for a matchmade standard match; the menu's Play button fires it.</summary>
public class StartStandardMatchmakingRequestEvent : EventData;
