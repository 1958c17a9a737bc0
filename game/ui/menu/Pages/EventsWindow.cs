using Tarvik.UI;

namespace UI.Windows;

/// <summary>The events page: the page base only, until the events screens fill it.</summary>
public class EventsWindow : MenuPageWindow<EventsWindowView>
{
}

[Serializable]
public class EventsWindowView : BaseWindowView
{
}
