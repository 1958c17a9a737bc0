namespace Tarvik.Backend;

/// <summary>A feature configuration node that has a server-side copy.</summary>
public interface IBackendConfigNode
{
    string JsonExportName { get; }

    object ConfigObject { get; }
}
