/*
 * Fills one tester-panel section with identifiers read at the moment of filling, so the rows are a
 * snapshot; the metadata service and the configuration node may each be absent.
 */
using Veltrane.AppMetadata;
using Veltrane.AppMetadata.Configuration;
using Veltrane.Platform;

namespace Veltrane.TesterGUI;

/// <summary>"Application Metadata": the application's identifiers as the engine, the metadata service and its node give them.</summary>
public sealed class ApplicationMetadataFoldout : ITesterGUIFoldout
{
    public string Name => "Application Metadata";

    public void FillContent(IElementFactory factory)
    {
        factory.AddCopiableValue("App identifier", EngineBinding.Engine.Device.ApplicationIdentifier);
        // Only null reaches the label, as when no service is found; an empty identifier still
        // matches and gives a blank row.
        if (Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier is { } store)
            factory.AddCopiableValue("StoreApplicationIdentifier", store);
        else
            factory.AddLabel("StoreApplicationIdentifier: No metadata service or value not set");
        // Without a configuration the row is left out.
        if (Core.Config?.GetConfigNode<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey) is { } node)
            factory.AddCopiableValue("AppStore Id (meta)", node.appStoreId ?? "");
    }
}
