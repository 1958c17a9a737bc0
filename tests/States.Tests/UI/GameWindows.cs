/*
 * Closes the generic page, HUD and modal window bases over BaseWindowView as empty concrete types,
 * one also marked IMenuFadeWindow.
 */
using Tarvik.UI;
using Veltrane.UI;

namespace States.Tests.UI;

public sealed class TestPageWindow : BaseStandardWindow<BaseWindowView>;

public sealed class TestBarWindow : BaseHudWindow<BaseWindowView>;

public sealed class TestShopWindow : BaseModalWindow<BaseWindowView>;

public sealed class TestBackdropWindow : BaseHudWindow<BaseWindowView>, IMenuFadeWindow;

public sealed class TestPlainWindow : Window;
