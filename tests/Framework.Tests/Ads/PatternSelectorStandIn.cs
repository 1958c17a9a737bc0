using Veltrane.Advertisements;

// A selector under the pattern selector's name, admitted only by the tests that want the pattern selector present.
namespace Veltrane.Advertisements.Selectors
{
    public class PatternSelector<TResult> : FirstReadySelector<TResult> where TResult : IAdResult;
}

namespace Framework.Tests.Ads
{
    /// <summary>A unit of the tests' own: a result interface and its controller, which records the module events it handles.</summary>
    [AdUnitName("Recorded")]
    public interface IRecordedAdResult : IAdResult;

    public sealed class RecordedAdResult(string? placement) : AdResultBase(placement), IRecordedAdResult;

    public sealed class RecordingController : AdUnitController<IRecordedAdResult>, Veltrane.Advertisements.Events.IAdEventHandler<Veltrane.Advertisements.Events.FullscreenAdShownEvent>
    {
        public List<Veltrane.Advertisements.Events.FullscreenAdShownEvent> Received { get; } = [];

        public void OnAdEvent(Veltrane.Advertisements.Events.FullscreenAdShownEvent adEvent) => Received.Add(adEvent);

        protected override IRecordedAdResult GetDefaultResult() => new RecordedAdResult(currentPlacement);
    }
}
