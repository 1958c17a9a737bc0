namespace Veltrane.Review;

/// <summary>The platform's in-app review: a sheet where the player rates the game without leaving it.</summary>
[ServiceIdentifyingType]
public interface IRateMeService : ICoreService
{
    /// <summary>Starts the review flow; the platform decides whether the sheet shows.</summary>
    void LaunchReviewFlow();
}
