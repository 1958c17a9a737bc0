/*
 * Checks which messages Logger lets through to its outputs, by severity, priority and the category
 * of the calling code, and how configurations are loaded, shared and renewed. Most tests load a
 * SpyConfig through Install, log through the static Log, and compare the lines kept by the
 * SpyOutput that the logger made for it. Categories are matched against the names of the calling
 * namespace, class and method, so renaming or moving a test here can change its result. Log and
 * the configuration cache are static, hence the "Engine" collection and a CoreTestEnvironment per
 * test.
 */
using Veltrane;
using Veltrane.FilteredLogger;
using Veltrane.FilteredLogger.Config;
using Veltrane.FilteredLogger.Output;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.FilteredLoggerConfigurator.Configuration;

namespace Framework.Tests.Core;

/// <summary>
/// Keeps each accepted message as text, with its priority and severity. The logger creates the
/// instance from a configuration's OutputProviderType, so tests fetch it from OutputConfigurations
/// instead of making their own.
/// </summary>
public sealed class SpyOutput : ILoggerOutput
{
    public List<(string Message, uint Priority, Severity Severity)> Lines { get; } = [];

    public void Log(object message, uint priority, Severity severity, object? context) => Lines.Add((message.ToString()!, priority, severity));

    public void Log(object message, uint priority, Severity severity) => Lines.Add((message.ToString()!, priority, severity));
}

/// <summary>
/// A configuration held in memory. By default it lets all severities through and switches the
/// built-in output off, so a test states only the filter it is about.
/// </summary>
public sealed class SpyConfig(params CategoryConfig[] categories) : ILoggerOutputConfig
{
    public List<CategoryConfig>? Categories { get; } = [.. categories];

    /// <summary>
    /// All bits but the sign bit are set, so the type filter rejects nothing until a test narrows
    /// it.
    /// </summary>
    public Severity TypeFilter { get; init; } = (Severity)0x7FFFFFFF;

    public Type? OutputProviderType { get; init; } = typeof(SpyOutput);

    public bool DisableBuiltInOutput { get; init; } = true;
}

[Collection("Engine")]
public sealed class LoggerTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Loads the configuration and returns the spy the logger made for it. Single demands that this
    /// very config object is loaded exactly once. With autogenerate off, categories from the call
    /// stack play no part in filtering.
    /// </summary>
    private SpyOutput Install(SpyConfig config, bool autogenerate = true)
    {
        env.Logger.AddConfig(config);
        env.Logger.AutogenerateCategories = autogenerate;
        return (SpyOutput)env.Logger.OutputConfigurations.Single(c => c.config == config).output!;
    }

    [Fact]
    public void Info_and_warning_need_a_priority_while_errors_always_reach_the_filters()
    {
        var spy = Install(new SpyConfig());

        // These four calls give no priority and leave no line. A priority of 0 does count as
        // given, as "i0" and "w0" show.
        Log.Info("i");
        Log.Warning("w");
        Log.InfoFormat("i{0}", 1);
        Log.WarningFormat("w{0}", 1);
        Log.Info("i0", 0);
        Log.Warning(() => "w0", 0);
        // The leading 3 is the priority and the last one the format argument.
        Log.InfoFormat(3, "i{0}", 3);
        Log.Error("e");
        Log.ErrorFormat("e{0}{1}", 1, 2);

        Assert.Equal(["i0", "w0", "i3", "e", "e12"], spy.Lines.Select(l => l.Message));
        Assert.Equal([Severity.Info, Severity.Warning, Severity.Info, Severity.Error, Severity.Error], spy.Lines.Select(l => l.Severity));
        Assert.Equal(3u, spy.Lines[2].Priority);
    }

    [Fact]
    public void The_deepest_matching_category_decides()
    {
        var config = new SpyConfig(new CategoryConfig("Framework.Tests.Core", Severity.Warning));
        var spy = Install(config);

        Log.Error("rejected");
        // Loaded configurations share one output per type. Removing the first makes the logger
        // create a new SpyOutput for the second; otherwise "accepted" would land in the first spy
        // as well.
        env.Logger.RemoveConfig(config);
        var deeper = new SpyConfig(new CategoryConfig("Framework.Tests.Core", Severity.Warning), new CategoryConfig("Framework.Tests.Core.LoggerTests"));
        var spy2 = Install(deeper);
        Log.Error("accepted");

        Assert.Empty(spy.Lines);
        Assert.Equal(["accepted"], spy2.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_method_category_also_covers_its_lambdas()
    {
        // Severity.None accepts nothing. The lambda runs as a method with a name of its own on the
        // stack, so it is silenced only if the logger traces it back to the enclosing method.
        var spy = Install(new SpyConfig(new CategoryConfig("Framework.Tests.Core.LoggerTests.A_method_category_also_covers_its_lambdas", Severity.None)));
        Action fromLambda = () => Log.Error("inside lambda");

        fromLambda();
        Log.Error("direct");

        Assert.Empty(spy.Lines);
    }

    [Fact]
    public void Minimum_priority_of_a_category_is_inclusive()
    {
        // The limit is 5: priority 4 is dropped and 5 passes.
        var spy = Install(new SpyConfig(new CategoryConfig("Framework.Tests", minimumPriority: 5)));

        Log.Error("four", 4);
        Log.Error("five", 5);

        Assert.Equal(["five"], spy.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Without_stack_categories_every_message_passing_the_type_filter_shows()
    {
        // The "Framework" category would block everything if it were applied. That "e" still shows
        // proves that it is skipped and only the type filter works.
        var spy = Install(new SpyConfig(new CategoryConfig("Framework", Severity.None)) { TypeFilter = Severity.Error }, autogenerate: false);

        Log.Warning("w", 0);
        Log.Error("e");

        Assert.Equal(["e"], spy.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Outputs_of_one_type_are_shared_and_a_config_is_loaded_once()
    {
        var first = new SpyConfig();
        var second = new SpyConfig();
        env.Logger.AddConfig(first);
        env.Logger.AddConfig(second);
        // The repeated load adds no third configuration; it logs a warning, which the shared spy
        // itself receives.
        env.Logger.AddConfig(first);

        var outputs = env.Logger.OutputConfigurations.Select(c => c.output).ToList();
        Assert.Equal(2, outputs.Count);
        Assert.Same(outputs[0], outputs[1]);
        var spy = (SpyOutput)outputs[0]!;
        Assert.Contains(spy.Lines, l => l.Message == "You are trying to load already loaded config." && l.Severity == Severity.Warning);
    }

    [Fact]
    public void Duplicate_categories_are_reported_and_the_first_kept()
    {
        var first = new CategoryConfig("A.B", Severity.Error);
        // The built-in output stays on here, because the report about duplicates is looked for in
        // the engine's log.
        env.Logger.AddConfig(new SpyConfig(first, new CategoryConfig("A.B", Severity.None)) { DisableBuiltInOutput = false });

        var configuration = env.Logger.OutputConfigurations.Last();
        Assert.Same(first, Assert.Single(configuration.sortedCategories));
        Assert.Contains(env.Messages, m => m.StartsWith("Output config 'Framework.Tests.Core.SpyConfig' contains duplicate categories:\nA.B\nFirst found category", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_are_built_only_for_outputs_that_accept_them_and_mixed_severities_reach_no_console()
    {
        var built = 0;
        Install(new SpyConfig { TypeFilter = Severity.Warning });

        // The Info severity fails the Warning filter, so the delegate is never run and the counter
        // stays at 0.
        Log.Info(() => { built++; return "x"; }, 0);
        env.Logger.Log("mixed", 0, Severity.Info | Severity.Error);
        // Install has switched the built-in output off, so the console output is also called
        // directly with the mixed severity.
        new EngineConsoleOutput().Log("mixed", 0, Severity.Info | Severity.Error);

        Assert.Equal(0, built);
        Assert.DoesNotContain("mixed", env.Messages);
    }

    [Fact]
    public void Without_a_logger_node_the_release_defaults_replace_the_built_in_output()
    {
        var logger = new Logger([new BuiltInOutputConfigLoader(), new LoggerConfiguratorOutputLoader()]);

        // Two loaders ran but one configuration remains, the release defaults having pushed out
        // the built-in one.
        var configuration = Assert.Single(logger.OutputConfigurations);
        var node = Assert.IsType<LoggerConfiguratorConfigNode>(configuration.config);
        Assert.Equal(Severity.Warning | Severity.Error, node.TypeFilter);
        Assert.Empty(node.Categories);
        Assert.IsType<EngineConsoleOutput>(configuration.output);
        Assert.Same(configuration, logger.DefaultOutputConfiguration);
        Assert.False(logger.AutogenerateCategories);
    }

    [Fact]
    public void A_logger_patch_changes_filtering_at_once()
    {
        // The file must be written and SpyOutput registered before the logger is built, since its
        // loader reads the settings and finds the output type by name in the registry.
        File.WriteAllText(Path.Combine(env.ResourcesFolder, "Core", "config.json"),
            "{\"logger\":{\"releaseBuildFilterSettings\":{\"outputType\":\"Framework.Tests.Core.SpyOutput\",\"typeFilter\":4,\"autogenerateCategories\":false}}}");
        Veltrane.Utility.ReflectionUtility.Registry.Register(typeof(SpyOutput));
        var logger = new Logger([new BuiltInOutputConfigLoader(), new LoggerConfiguratorOutputLoader()]);
        Log.Reset(logger);
        var spy = (SpyOutput)logger.OutputConfigurations.Single().output!;
        Log.Warning("before", 0);

        // Filter 4 lets only errors through, and 6 adds warnings, so the same kind of call is
        // dropped before the patch and shown after it.
        ConfigTools.ApplyPatch("{\"logger\":{\"releaseBuildFilterSettings\":{\"typeFilter\":6}}}", permanent: false);
        Log.Warning("after", 0);

        Assert.Empty(spy.Lines);
        // The patch replaces the configuration together with its output, so the spy must be
        // fetched again; the old one receives nothing more.
        var renewed = (SpyOutput)logger.OutputConfigurations.Single().output!;
        Assert.Equal(["after"], renewed.Lines.Select(l => l.Message));
        Assert.Equal(Severity.Warning | Severity.Error, LoggerConfiguratorOutputLoader.LoggerOutputConfig!.TypeFilter);
    }

    [Fact]
    public void An_output_type_outside_the_registry_leaves_the_configuration_without_output()
    {
        // The type exists in .NET but is not in the registry, so the name resolves to null.
        var settings = new BuildFilterSettings { outputType = "System.IO.File" };

        Assert.Null(settings.OutputProviderType);
        // A configuration without an output type is still added, and logging with it must not
        // throw.
        env.Logger.AddConfig(new SpyConfig { OutputProviderType = null });
        Log.Error("nowhere");
        Assert.Null(env.Logger.OutputConfigurations.Last().output);
    }
}
