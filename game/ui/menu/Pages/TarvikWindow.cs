using Tarvik.UI;

namespace UI.Windows;

/// <summary>The guilds page: the page base only, until the guild screens fill it.</summary>
public class TarvikWindow : MenuPageWindow<TarvikWindowView>
{
}

[Serializable]
public class TarvikWindowView : BaseWindowView
{
}
