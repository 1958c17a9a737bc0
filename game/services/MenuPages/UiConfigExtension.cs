using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "uiExtension": the menu pages for swiping, the preview pages, the loading transitions' windows and the fallback fonts.</summary>
[Serializable]
[RegisteredType]
public class UiConfigExtension : ConfigNode
{
    public const string ConfigKey = "uiExtension";

    /// <summary>The menu pages from left to right.</summary>
    public List<string> menuWindows = new();

    /// <summary>Pages skipped by swiping unless preview content is on.</summary>
    public List<string> windowsInPreview = new();

    /// <summary>The least horizontal swipe, as a fraction of the screen width, that changes the page.</summary>
    public float ScreenChangeSwipeThreshold = 0.15f;

    /// <summary>Read by no code.</summary>
    public bool ShowWaitingWindowForIAPs = true;

    /// <summary>Read by no code.</summary>
    public int MaxNumberOfPopupsInRow = 4;

    public List<UiTransitionsData> TransitionDatas = new();
    public List<string> BuiltInFallbackFonts = new();
    public List<string> AddressablesFallbackFonts = new();

    public override string Key => ConfigKey;

    /// <summary>The first transition of that name; null when none.</summary>
    public UiTransitionsData? GetTransition(string transitionName) =>
        TransitionDatas?.FirstOrDefault(t => t is not null && t.TransitionName == transitionName);
}

/// <summary>The windows a loading transition loads and unloads, in order.</summary>
[Serializable]
public class UiTransitionsData
{
    public string TransitionName = "";
    public List<string> WindowsToLoad = new();
    public List<string> WindowsToUnload = new();
}
