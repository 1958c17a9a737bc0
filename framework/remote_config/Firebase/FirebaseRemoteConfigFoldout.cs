/*
 * Builds the tester console's view of the remote configuration and its override switch.
 * FillContent looks the node up once and hands it to closures that outlive the call: the service's
 * update event, the fetch button and the toggle. The event and the button redraw the list through
 * Refresh, which rebuilds it from the dictionary it is given. The toggle only writes the node's
 * preference and reveals the restart button.
 */
using System.Globalization;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;

namespace Veltrane.Firebase;

/// <summary>
/// "Firebase Remote Config": the remote values received, a fetch by hand, and the switch of the node's value
/// overrides for this installation (they apply at the next start).
/// </summary>
public sealed class FirebaseRemoteConfigFoldout : ITesterGUIFoldout
{
    public const string Values = "Remote Values";

    public string Name => "Firebase Remote Config";

    public void FillContent(IElementFactory factory)
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } service)
        {
            factory.AddLabel("Firebase remote config service not available.");
            return;
        }
        var node = Core.Config?.GetConfigNode<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey);
        var values = factory.AddSubFactory(Values);
        values.AddLabel("No values received (Please fetch).");
        void OnUpdated(IReadOnlyDictionary<string, string> received, IReadOnlyList<string> keys) => Refresh(values, node, received);
        service.RemoteConfigUpdated += OnUpdated;
        // Ties the subscription to the content's life; without this the service would keep calling
        // Refresh on destroyed elements.
        factory.Destroyed += () => service.RemoteConfigUpdated -= OnUpdated;
        factory.AddButton("Fetch Remote Config", () =>
        {
            // Empties the list before the fetch, so its heading reads "Remote Values (0)" until
            // values arrive, and stays so if the fetch fails.
            Refresh(values, node, new Dictionary<string, string>());
            service.FetchRemoteConfig(received => Refresh(values, node, received), () => factory.AddLabel("Fetch failed."));
        });
        // A missing node or array gives an empty list, and null entries are skipped.
        var enabled = node?.overrideValues?.Where(o => o is { Enabled: true }).ToList() ?? [];
        if (node is null || enabled.Count == 0)
            return;
        var restart = factory.GetButton("Restart App to apply changes", () => EngineBinding.Engine.Application.Quit());
        restart.style.display = DisplayStyle.None;
        factory.AddToggle(string.Format(CultureInfo.InvariantCulture, "Use {0} overrides", enabled.Count), node.UseOverrideValues, value =>
        {
            // Clearing the inline style undoes the None above; switching back does not hide the
            // button again.
            restart.style.display = null;
            node.UseOverrideValues = value;
        });
        factory.Add(restart);
        // Read once while filling, so a later toggle leaves these labels unchanged.
        if (node.UseOverrideValues)
        {
            factory.AddLabel("Used value overrides:");
            var box = factory.AddRoundedBox();
            foreach (var entry in enabled)
                factory.AddLabelTo(entry.key + ": " + entry.value, box);
        }
        else
            factory.AddLabel(node.useOverrideValues ? "Use the toggle to enable overrides for this install." : "Overrides are disabled globally.");
    }

    /// <summary>The values by key, each with its override marks.</summary>
    public static void Refresh(IElementFactory values, FirebaseRemoteConfigConfigNode? node, IReadOnlyDictionary<string, string> received)
    {
        values.Clear();
        values.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", Values, received.Count);
        if (node is null)
            return;
        var overrides = node.overrideValues ?? [];
        var inUse = node.UseOverrideValues;
        foreach (var (key, value) in received.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Several entries may share a key: with overrides in use, one enabled and one disabled
            // entry give "value [Override] [Override Available]"; otherwise both together give a
            // single "[Override Available]".
            var forKey = overrides.Where(o => o is not null && o.key == key).ToList();
            var marks = "";
            if (inUse)
            {
                if (forKey.Any(o => o.Enabled))
                    marks += " [Override]";
                if (forKey.Any(o => !o.Enabled))
                    marks += " [Override Available]";
            }
            else if (forKey.Count > 0)
                marks += " [Override Available]";
            values.AddValueLabel(key, value + marks);
        }
    }
}
