using Runtime.Content;
using Tarvik.UI;
using Veltrane;
using Veltrane.UI;

namespace Project.Services;

/// <summary>
/// The game's windows by key through the window service, loaded from "Windows/" + key on first use. A window
/// without a template yet, or one that does not fit what the caller needs, is reported once per key and answered
/// with null, so the step that wanted it is skipped.
/// </summary>
public static class GameWindows
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The window under <paramref name="key"/> as <typeparamref name="T"/>, loaded when needed; null (reported once) when there is none.</summary>
    public static T? Get<T>(string key) where T : class
    {
        if (Core.UI is not { } ui)
            return null;
        var window = ui.GetWindow(key);
        if (window is null)
        {
            var path = UIExtensions.WindowsFolder + key;
            if (Runtime.Engine.CurrentOrNull?.Resources.Exists(path, typeof(Template)) != true)
            {
                ReportOnce(key, $"There is no window template '{path}' yet: what needs the window {key} is skipped.");
                return null;
            }
            window = ui.GetOrLoadWindow(key);
        }
        if (window is T fitting)
            return fitting;
        if (window is not null)
            ReportOnce(key, $"The window {key} is a {window.GetType().FullName}, which is no {typeof(T).Name}: what needs it is skipped.");
        return null;
    }

    /// <summary>
    /// The window under <paramref name="key"/>, loaded from "Windows/" + key when it is not registered yet: what
    /// <c>GetOrLoadWindow</c> does for a window class, for a caller that knows the window only by its contract (by key,
    /// as the framework's own dialog shares the message dialog's contract). A template that does not load is logged
    /// as an error (null); a window that is no <typeparamref name="T"/> throws.
    /// </summary>
    public static T? GetOrLoad<T>(string key) where T : class
    {
        if (Core.UI is not { } ui)
            return null;
        if (ui.GetWindow(key) is { } registered)
            return registered as T ?? throw new InvalidCastException($"The window {key} is a {registered.GetType().Name}, not a {typeof(T).Name}.");
        var path = UIExtensions.WindowsFolder + key;
        var loaded = ui.LoadAndRegisterWindow(path);
        if (loaded is null)
        {
            Runtime.Engine.Current.Log.Error($"The window template '{path}' could not be loaded, so there is no window {key}.");
            return null;
        }
        return loaded as T ?? throw new InvalidCastException($"The window template '{path}' holds a {loaded.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The window under <paramref name="key"/> if it is registered already (nothing is loaded).</summary>
    public static IWindow? Find(string key) => Core.UI?.GetWindow(key);

    /// <summary>Logs a warning once per subject for the life of the process.</summary>
    public static void ReportOnce(string subject, string message)
    {
        lock (Reported)
            if (!Reported.Add(subject))
                return;
        Log.Warning("[GameWindows] " + message, Veltrane.FilteredLogger.Logger.DefaultPriority);
    }
}
