namespace Veltrane.AppLinks;

/// <summary>The platform-neutral part of the app-links service: keeps the latest link and raises its event.</summary>
public abstract class AppLinksService : CoreService, IAppLinksService
{
    public event Action<IAppLink, AppOpenTrigger>? AppOpenedWithAppLink;

    public IAppLink? AppLink { get; private set; }

    /// <summary>Stores the link parsed from <paramref name="universalLink"/> as <see cref="AppLink"/>.</summary>
    public void DecodeUniversalLink(string universalLink) => AppLink = new AppLink(universalLink);

    public void OnLaunchAfterAppLink() => Raise(AppOpenTrigger.Launch);

    public void OnOpenFromBackgroundWithAppLink() => Raise(AppOpenTrigger.BackFromBackground);

    private void Raise(AppOpenTrigger trigger)
    {
        if (AppLink is { } link)
            AppOpenedWithAppLink?.Invoke(link, trigger);
    }
}
