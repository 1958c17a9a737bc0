namespace Veltrane.Advertisements.Events;

/// <summary>A module event the ad service fans out to the controllers that handle it.</summary>
public interface IAdEvent;

/// <summary>A fullscreen ad (interstitial or rewarded) starts.</summary>
public sealed class FullscreenAdShownEvent : IAdEvent;

/// <summary>A fullscreen ad has ended.</summary>
public sealed class FullscreenAdHiddenEvent : IAdEvent;

public interface IAdEventHandler<TEvent> where TEvent : IAdEvent, new()
{
    void OnAdEvent(TEvent adEvent);
}
