using Tarvik.EventBus;

namespace Project;

/// <summary>Fired on the project bus to leave the match for the menu; the back-to-menu transition answers it.</summary>
public class LoadMenuRequestEvent : EventData;
