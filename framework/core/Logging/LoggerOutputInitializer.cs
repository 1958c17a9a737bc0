/*
 * Fills a new logger in one pass: each loader is registered, its config is processed into a local
 * list, and the list is published at the end. The built-in output is settled after the loop,
 * because a later loader may be the one that disables it.
 */
using Veltrane.Utility;

namespace Veltrane.FilteredLogger;

/// <summary>Creates the output-config loaders and loads their configurations into a new logger.</summary>
public sealed class LoggerOutputInitializer(Logger logger)
{
    /// <summary>One instance of every concrete loader type, in the order the type lookup lists them.</summary>
    public static List<ILoggerOutputConfigLoader> GetOutputLoaders()
    {
        var loaders = new List<ILoggerOutputConfigLoader>();
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(ILoggerOutputConfigLoader)))
        {
            if (ReflectionUtility.CreateInstance(type) is ILoggerOutputConfigLoader loader)
                loaders.Add(loader);
        }
        return loaders;
    }

    public void LoadOutputsConfigs() => LoadOutputsConfigs(GetOutputLoaders());

    public void LoadOutputsConfigs(IEnumerable<ILoggerOutputConfigLoader> outputLoaders)
    {
        var list = new List<Logger.OutputConfiguration>();
        var any = false;
        var autogenerate = false;
        foreach (var loader in outputLoaders)
        {
            any = true;
            // Registered even if Load returns null, so a config that appears later still arrives
            // through the change event.
            logger.AddLoader(loader);
            if (loader.Load() is { } config)
            {
                logger.ProcessConfig(config, list);
                autogenerate |= loader.AutogenerateCategories;
            }
        }
        // True when there are no loaders at all; otherwise only loaders that returned a config
        // count.
        logger.AutogenerateCategories = !any || autogenerate;
        var builtIn = list.FirstOrDefault(c => c.config is BuiltInOutputConfig);
        // Stored before the possible removal, so the logger can restore it later.
        logger.SetBuiltIn(builtIn);
        if (builtIn is not null && list.Any(c => c.config.DisableBuiltInOutput))
            list.Remove(builtIn);
        logger.Publish(list);
    }
}
