using Runtime.Scenes;
using Tarvik.UI;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace Game.Match;

/// <summary>What the match shows and plays: localized texts, its windows and its sounds, each a no-op without its service.</summary>
public static class MatchPresentation
{
    /// <summary>The translation of <paramref name="key"/> formatted with <paramref name="values"/>; without a translation the key itself.</summary>
    public static string Format(string key, params object?[] values)
    {
        if (Core.Localization.Operations() is { } localization)
            return localization.GetStringFormat(key, values);
        return key;
    }

    /// <summary>The registered window of type T, or the one loaded from its template; null without a window service.</summary>
    public static T? GetOrLoadWindow<T>() where T : class => Core.UI is { } ui ? ui.GetOrLoadWindow<T>() : null;

    /// <summary>The window under <paramref name="key"/> (or the registered T), else the one loaded from its template; null without a window service.</summary>
    public static T? GetOrLoadWindow<T>(string key) where T : class => Project.Services.GameWindows.GetOrLoad<T>(key);

    /// <summary>The registered window of type T, never loaded.</summary>
    public static T? GetLoadedWindow<T>() where T : class => Core.UI?.GetWindow<T>();

    public static void PlaySound(string key)
    {
        if (!string.IsNullOrEmpty(key))
            Core.Audio?.Play(key);
    }

    public static void PlaySound(string key, GameObject? at)
    {
        if (string.IsNullOrEmpty(key))
            return;
        if (at is { IsAlive: true })
            Core.Audio?.Play(key, at);
        else
            Core.Audio?.Play(key);
    }
}
