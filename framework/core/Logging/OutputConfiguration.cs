using Veltrane.FilteredLogger.Config;

namespace Veltrane.FilteredLogger;

public sealed partial class Logger
{
    /// <summary>One configuration with its output and its categories, most specific first.</summary>
    public sealed class OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput? output, List<CategoryConfig> sortedCategories)
    {
        public readonly ILoggerOutputConfig config = config;
        public readonly ILoggerOutput? output = output;
        public readonly List<CategoryConfig> sortedCategories = sortedCategories;
    }
}
