namespace Veltrane.AppLinks;

/// <summary>Tells the game it was opened through a link, at launch or when a running game gets a new one.</summary>
[ServiceIdentifyingType]
public interface IAppLinksService : ICoreService
{
    /// <summary>One event per link: <see cref="AppOpenTrigger.Launch"/> for the link that started the game (raised during the
    /// service's start, so later readers use <see cref="AppLink"/>), <see cref="AppOpenTrigger.BackFromBackground"/> for each later one.</summary>
    event Action<IAppLink, AppOpenTrigger>? AppOpenedWithAppLink;

    /// <summary>The latest link, or null.</summary>
    IAppLink? AppLink { get; }
}
