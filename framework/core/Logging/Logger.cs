/*
 * Fans each message out to the configured outputs. A log call takes one snapshot of the published
 * configuration array, asks CanDisplayLog about each entry that has an output, and calls Send for
 * those that accept. Changes copy the array to a list, edit the copy and swap in a new array
 * through Publish, so a log call in progress keeps its snapshot and needs no lock. The constructor
 * fills the first array through LoggerOutputInitializer; later changes come through AddConfig,
 * RemoveConfig or a loader's change event.
 */
using Veltrane.FilteredLogger.Config;
using Veltrane.Utility;

namespace Veltrane.FilteredLogger;

/// <summary>Sends each message to every output configuration that accepts its severity, priority and category.</summary>
public sealed partial class Logger
{
    public const uint DefaultPriority = 0;

    private readonly string logClassName = typeof(Log).FullName!;
    private readonly string loggerClassName = typeof(Logger).FullName!;
    /// <summary>
    /// Held by AddConfig and RemoveConfig across copy, edit and publish, so that two concurrent
    /// changes cannot overwrite each other's result.
    /// </summary>
    private readonly object gate = new();
    private readonly List<ILoggerOutputConfigLoader> loaders = [];
    /// <summary>
    /// Replaced as a whole, with its elements left alone after publishing; readers may be iterating
    /// the old array.
    /// </summary>
    private OutputConfiguration[] outputConfigurations = [];
    /// <summary>
    /// Remembered even while it is out of the published array, so that RemoveConfig can put it
    /// back.
    /// </summary>
    private OutputConfiguration? builtInOutputConfiguration;

    /// <summary>Creates the logger with the loaders the type lookup lists.</summary>
    public Logger()
        : this(LoggerOutputInitializer.GetOutputLoaders())
    {
    }

    /// <summary>Creates the logger with the given loaders, in order.</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader> outputLoaders)
    {
        new LoggerOutputInitializer(this).LoadOutputsConfigs(outputLoaders);
    }

    /// <summary>
    /// Consulted by the public CanDisplayLog only, not when sending. Publish recomputes it, so a
    /// value set from outside lasts until the next configuration change.
    /// </summary>
    public OutputConfiguration? DefaultOutputConfiguration { get; set; }

    public bool AutogenerateCategories { get; set; }

    public IReadOnlyList<OutputConfiguration> OutputConfigurations => Volatile.Read(ref outputConfigurations);

    internal IReadOnlyList<ILoggerOutputConfigLoader> Loaders => loaders;

    public void Log(object message, uint priority, Severity severity, object? context = null)
    {
        List<string>? categories = null;
        foreach (var configuration in OutputConfigurations)
        {
            if (configuration.output is { } output && CanDisplayLog(configuration, priority, severity, ref categories))
                Send(output, message, priority, severity, context);
        }
    }

    /// <summary>
    /// The builder runs once for each accepting output and not at all when none accepts, so it
    /// should be cheap to repeat and free of side effects.
    /// </summary>
    public void Log(Func<string> messageBuilder, uint priority, Severity severity, object? context = null)
    {
        // Shared by the loop through ref: the first configuration that needs the caller's
        // categories generates them, and the rest reuse the list.
        List<string>? categories = null;
        foreach (var configuration in OutputConfigurations)
        {
            if (configuration.output is { } output && CanDisplayLog(configuration, priority, severity, ref categories))
                Send(output, messageBuilder(), priority, severity, context);
        }
    }

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity, object? context = null)
    {
        List<string>? categories = null;
        foreach (var configuration in OutputConfigurations)
        {
            if (configuration.output is { } output && CanDisplayLog(configuration, priority, severity, ref categories))
                Send(output, messageArgs.GetMessage(), priority, severity, context);
        }
    }

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (gate)
        {
            var list = outputConfigurations.ToList();
            ProcessConfig(config, list);
            Publish(list);
        }
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        lock (gate)
        {
            var list = outputConfigurations.ToList();
            // Matched by reference, so an equal but separate config object is not found and
            // nothing changes.
            var index = list.FindIndex(c => ReferenceEquals(c.config, config));
            if (index < 0)
                return;
            list.RemoveAt(index);
            // The built-in output returns only when the last config that disabled it goes. With
            // two such configs, removing the first leaves it out and removing the second appends
            // it.
            if (config.DisableBuiltInOutput && builtInOutputConfiguration is { } builtIn
                && !list.Any(c => c.config.DisableBuiltInOutput) && !list.Contains(builtIn))
                list.Add(builtIn);
            Publish(list);
        }
    }

    /// <summary>Whether the default configuration would show such a message from the caller.</summary>
    public bool CanDisplayLog(uint priority, Severity severity, List<string>? categories = null) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, categories);

    public bool CanDisplayLog(OutputConfiguration? outputConfiguration, uint priority, Severity severity, List<string>? categories = null) =>
        CanDisplayLog(outputConfiguration, priority, severity, ref categories);

    public void UpdateDefaultOutputConfiguration()
    {
        var list = OutputConfigurations;
        // When neither exists the default is null, which CanDisplayLog treats as accepting
        // everything.
        DefaultOutputConfiguration = list.FirstOrDefault(c => c.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    /// <summary>Adds <paramref name="config"/> to <paramref name="outputConfigs"/>: shares outputs by type, sorts categories, drops duplicates.</summary>
    public void ProcessConfig(ILoggerOutputConfig config, List<OutputConfiguration> outputConfigs)
    {
        if (outputConfigs.Any(c => ReferenceEquals(c.config, config)))
        {
            Log("You are trying to load already loaded config.", DefaultPriority, Severity.Warning);
            return;
        }
        // Configs with the same provider type share one output instance, so a message that both
        // accept reaches it twice. A null type is not shared and gives a null output; such an
        // entry stays listed but receives no messages.
        var output = outputConfigs.FirstOrDefault(c => c.output is not null && c.config.OutputProviderType == config.OutputProviderType
            && config.OutputProviderType is not null)?.output ?? CreateOutput(config.OutputProviderType);

        // More dot-separated parts means more specific: "A.B.C" counts 3 and comes before "A" with
        // 1. The sort is stable, so equal depths keep the config's order, and a null category
        // counts as 1.
        var sorted = (config.Categories ?? []).OrderByDescending(c => (c.category ?? "").Split('.').Length).ToList();
        var duplicates = sorted.GroupBy(c => c.category).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicates.Count > 0)
        {
            Log(() => "Output config '" + config.GetType().FullName + "' contains duplicate categories:\n"
                + string.Concat(duplicates.Select(d => d + "\n"))
                + "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
                DefaultPriority, Severity.Warning);
            var seen = new HashSet<string?>();
            // Add returns false for a repeated name, so the first of each stays: A, B.C, A is
            // sorted to B.C, A, A and ends as B.C, A.
            sorted = sorted.Where(c => seen.Add(c.category)).ToList();
        }
        // Has no effect during the initial load, when the built-in entry is not yet set;
        // LoggerOutputInitializer removes it after its loop instead.
        if (config.DisableBuiltInOutput && builtInOutputConfiguration is { } builtIn)
            outputConfigs.Remove(builtIn);
        outputConfigs.Add(new OutputConfiguration(config, output, sorted));
    }

    /// <summary>Appends the categories of the calling method (see <see cref="CallerCategories"/>).</summary>
    public void GenerateCategoriesFromStack(List<string> categories) =>
        CallerCategories.Append(categories, IsLoggerType);

    internal void SetBuiltIn(OutputConfiguration? configuration) => builtInOutputConfiguration = configuration;

    internal void AddLoader(ILoggerOutputConfigLoader loader)
    {
        loaders.Add(loader);
        loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
    }

    internal void Publish(List<OutputConfiguration> list)
    {
        // The list is copied, so the caller's later edits do not reach readers. The default is
        // computed afterwards because it reads the published array.
        Volatile.Write(ref outputConfigurations, list.ToArray());
        UpdateDefaultOutputConfiguration();
    }

    private bool IsLoggerType(Type type) => type.FullName == logClassName || type.FullName == loggerClassName
        || type == typeof(CallerCategories) || type == typeof(OutputConfiguration);

    private bool CanDisplayLog(OutputConfiguration? outputConfiguration, uint priority, Severity severity, ref List<string>? categories)
    {
        if (outputConfiguration is null)
            return true;
        // One shared bit is enough: Info with Error (5) passes a filter of Error (4).
        // Severity.None shares no bit and is refused.
        if ((severity & outputConfiguration.config.TypeFilter) == 0)
            return false;
        if (outputConfiguration.sortedCategories.Count == 0)
            return true;
        // Only a null list triggers generation; an empty list from the caller means no categories
        // and is accepted below.
        if (categories is null && AutogenerateCategories)
        {
            categories = [];
            GenerateCategoriesFromStack(categories);
        }
        if (categories is null || categories.Count == 0)
            return true;
        foreach (var configured in outputConfiguration.sortedCategories)
        {
            // The first match decides, even when it refuses. With "Game.Net" at minimum priority 5
            // and "Game" at 0, a priority 3 message carrying both categories is refused, because
            // "Game.Net" is checked first.
            if (categories.Contains(configured.category))
                return (severity & configured.logTypeFilter) != 0 && priority >= configured.minimumPriority;
        }
        return true;
    }

    private void OnLoaderConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        // Removing first lets a loader announce the same config object again without hitting the
        // already-loaded check in ProcessConfig.
        if (oldConfig is not null)
            RemoveConfig(oldConfig);
        if (newConfig is not null)
            AddConfig(newConfig);
        // The non-short-circuit | reads the property of every loader, not just up to the first
        // true.
        AutogenerateCategories = loaders.Aggregate(false, (any, l) => any | l.AutogenerateCategories);
    }

    private static void Send(ILoggerOutput output, object message, uint priority, Severity severity, object? context)
    {
        if (context is null)
            output.Log(message, priority, severity);
        else
            output.Log(message, priority, severity, context);
    }

    private static ILoggerOutput? CreateOutput(Type? type)
    {
        // An unusable type, or one of the creation failures caught below, yields null, so a bad
        // provider type does not stop its config from being added.
        if (type is null || !typeof(ILoggerOutput).IsAssignableFrom(type))
            return null;
        try
        {
            return ReflectionUtility.CreateInstance(type) as ILoggerOutput;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            return null;
        }
    }
}
