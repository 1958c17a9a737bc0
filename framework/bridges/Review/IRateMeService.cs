namespace Veltrane.Review;

/// <summary>The platform's in-app review: a sheet where the player rates the game without leaving it.</summary>
[ServiceIdentifyingType]
public interface IRateMeService : ICoreService
{
    /// <summary>A review flow has finished (the platform says only that, never whether the player rated).</summary>
    event Action? ReviewFlowFinished;

    /// <summary>Starts the review flow; the platform decides whether the sheet shows.</summary>
    void LaunchReviewFlow();

    /// <summary>As <see cref="LaunchReviewFlow()"/>; <paramref name="callback"/> runs once, when the flow has finished.</summary>
    void LaunchReviewFlow(Action? callback);
}
