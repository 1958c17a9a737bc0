using Veltrane;

namespace Project.Services;

/// <summary>Feature services a step needs and the running game does not have yet: the step is skipped, reported once per service.</summary>
public static class MissingServices
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The started service of type T, or null after a one-time warning naming <paramref name="what"/>.</summary>
    public static T? Need<T>(string what) where T : class
    {
        if (Core.GetService<T>() is { } service)
            return service;
        lock (Reported)
            if (!Reported.Add(typeof(T).FullName!))
                return null;
        Log.Warning($"[GameServices] No {typeof(T).Name} is running: {what} is skipped until one is.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        return null;
    }
}
