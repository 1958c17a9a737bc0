namespace Veltrane.UI;

/// <summary>
/// The window the state service shows during a switch. Nothing in the framework sets <see cref="LoadingProgress"/>:
/// the window's owner feeds it, usually from the state service's progress event.
/// </summary>
public interface ILoadingWindow
{
    /// <summary>0..1.</summary>
    float LoadingProgress { get; set; }
}
