using System.Text;
using Veltrane.Attribution;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>"LevelPlay": the adapter's identifiers, the attribution id, the SDK's test suite and integration check,
/// the mediation adapters with their versions and the configured ad unit ids.</summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class LevelPlayFoldout : ITesterGUIFoldout
{
    public string Name => "LevelPlay";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var node = Core.Config?.GetConfigNode<LevelPlayConfigNode>(LevelPlayConfigNode.ConfigKey) ?? new LevelPlayConfigNode();
        factory.AddCopiableValue("App Key", node.appKey);
        factory.AddCopiableValue("Network App ID", node.networkAppId);
        factory.AddCopiableValue("Service ID", node.serviceId);
        if (Core.GetService<IAttributionService>() is { } attribution)
            factory.AddCopiableValue("UserJourney Attribution Id (UniqueDeviceId)", attribution.UniqueDeviceId);
        else
            factory.AddLabel("(No User Journey Attribution Id (UniqueDeviceId)).");
        factory.AddButton("Test Suite", () => LevelPlayInitializer.EnsureLevelPlayIsInitialized(() =>
        {
            EngineBinding.Engine.Log.Info("[LevelPlayFoldout] Launching test suite.");
            Sdk.LaunchTestSuite();
        }));
        factory.AddButton("Validate Integration", () =>
        {
            EngineBinding.Engine.Log.Info("[LevelPlayFoldout] Validating integration. (check native logs)");
            Sdk.ValidateIntegration();
        });
        var adapters = LevelPlayAdapterVersionInfo.AdapterList;
        if (adapters is not { Count: > 0 })
        {
            factory.AddLabel("Adapter info not available.\nThis is normal when running in editor.");
            return;
        }
        var versions = factory.AddSubFactory("Adapter Versions");
        versions.AddButton("Copy adapter versions:", () =>
        {
            var text = new StringBuilder("Android adapters:\n");
            foreach (var adapter in adapters)
                text.Append(adapter.name).Append(": ").Append(adapter.version).Append('\n');
            EngineBinding.Engine.UI.Clipboard.Text = text.ToString();
            EngineBinding.Engine.Log.Info("[LevelPlayFoldout] Copied adapter info");
        });
        foreach (var adapter in adapters)
            versions.AddCopiableValue("", adapter.name + " " + adapter.version);
        var ids = factory.AddSubFactory("Ad Unit Ids:");
        var units = node.adUnitsConfiguration;
        foreach (var (label, list) in new[] { ("Rewarded", units?.rewardedIds), ("Interstitial", units?.interstitialIds), ("Banner", units?.bannerIds) })
        {
            // A group the node leaves out shows no rows.
            if (list is null)
                continue;
            foreach (var id in SplitIds(list))
                ids.AddCopiableValue(label, id);
        }
    }

    /// <summary>The ids of a comma-separated list, trimmed; an empty list gives one empty id.</summary>
    public static IEnumerable<string> SplitIds(string list) => list.Split(',').Select(id => id.Trim());
}
