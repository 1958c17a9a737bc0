using System.Text.RegularExpressions;

namespace Veltrane.CrossPromo.WaterfallSource.ApiConnector;

/// <summary>A route pattern with "{name}" placeholders filled from <see cref="Parameters"/> (keys with their braces).</summary>
public sealed partial class Route
{
    public Route(string pattern)
        : this(pattern, new Dictionary<string, string>(StringComparer.Ordinal))
    {
    }

    public Route(string pattern, Dictionary<string, string> parameters)
    {
        Pattern = pattern;
        Parameters = parameters;
    }

    public string Pattern { get; set; }

    public Dictionary<string, string> Parameters { get; }

    /// <summary>The pattern with every placeholder replaced; one without a value throws <see cref="KeyNotFoundException"/>.</summary>
    public string Build() => Placeholder().Replace(Pattern, match => Parameters.TryGetValue(match.Value, out var value)
        ? value
        : throw new KeyNotFoundException($"The route '{Pattern}' has no value for {match.Value}."));

    public override string ToString() => Build();

    [GeneratedRegex(@"\{\w+\}")]
    private static partial Regex Placeholder();
}
