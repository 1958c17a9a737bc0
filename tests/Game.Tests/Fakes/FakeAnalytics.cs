/*
 * Subscribes to the running analytics wrapper and keeps each event it sends, in order, until
 * disposed.
 */
using Project.Analytics;
using Veltrane;

namespace Game.Tests.Fakes;

/// <summary>The analytics events the running wrapper sent, recorded from its event.</summary>
public sealed class FakeAnalytics : IDisposable
{
    private readonly AnalyticsEventsWrapper wrapper;

    /// <summary>
    /// The wrapper must already run, otherwise this throws. Events sent before construction are
    /// missed, so create the recorder ahead of the action under test.
    /// </summary>
    public FakeAnalytics()
    {
        wrapper = Core.GetService<AnalyticsEventsWrapper>() ?? throw new InvalidOperationException("No analytics wrapper runs.");
        wrapper.EventSent += OnSent;
    }

    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();

    public void Dispose() => wrapper.EventSent -= OnSent;

    private void OnSent(string name, IReadOnlyDictionary<string, object> parameters) => Events.Add((name, parameters));
}
