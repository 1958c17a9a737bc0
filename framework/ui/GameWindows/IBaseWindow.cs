using Runtime.UI;

namespace Tarvik.UI;

/// <summary>What the menus' visual layering reads of a game window.</summary>
public interface IBaseWindow
{
    string Key { get; }

    /// <summary>The window covers the whole screen, so nothing below it needs drawing.</summary>
    bool IsFullScreenWindow { get; }

    /// <summary>The menus' dimming backdrop does not react to this window's show and hide.</summary>
    bool IsIgnoredByFade { get; }

    CanvasGroup? BaseCanvasGroup { get; }

    int RenderOffset { get; }

    int RenderLayer { get; }
}

/// <summary>Marker of the menus' dimming backdrop window.</summary>
public interface IMenuFadeWindow
{
}
