using Runtime.Content;

namespace Veltrane.AppLinks;

/// <summary>The platform's app links: the link that started the game, and an event for every link that opens it.</summary>
[RegisteredType]
[ServiceIdentifyingType]
public interface IAppLinksService : ICoreService
{
    /// <summary>The last link, or null.</summary>
    IAppLink? AppLink { get; }

    event Action<IAppLink, AppOpenTrigger>? AppOpenedWithAppLink;
}

/// <summary>One link, parsed.</summary>
public interface IAppLink
{
    string Domain { get; }

    string FullPath { get; }

    string RawQuery { get; }

    /// <summary>One leaf per query parameter, in the order of the query.</summary>
    PropertyTree ParsedQuery { get; }
}

/// <summary>How the link reached the game.</summary>
public enum AppOpenTrigger
{
    /// <summary>The link started the game.</summary>
    Launch = 0,

    /// <summary>A running game received a new link.</summary>
    BackFromBackground = 1,
}
