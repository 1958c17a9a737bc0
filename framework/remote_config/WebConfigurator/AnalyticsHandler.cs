/*
 * Reads the remote diff node from Core.Config at the moment of the call and reports its uuid
 * through AnalyticsWrapper, so SetUpConfigDiffAnalytics has to run after the diff was applied.
 */
namespace Veltrane.WebConfigurator;

/// <summary>Tags the analytics user with the diff in force: a group diff's uuid, or an experiment diff's.</summary>
public class AnalyticsHandler
{
    public const string GroupDiffUuidProperty = "groupDiffUuid";
    public const string DiffUuidProperty = "diffUuid";
    public const string GroupDiffEvent = "groupDiff";

    private readonly AnalyticsWrapper? analyticsWrapper;

    public AnalyticsHandler(AnalyticsWrapper? analyticsWrapper)
    {
        this.analyticsWrapper = analyticsWrapper;
    }

    public void SetUpConfigDiffAnalytics()
    {
        if (analyticsWrapper is null)
            return;
        var info = Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(RemoteDiffConfigNode.ConfigKey);
        // Without a diff uuid nothing is sent, and user properties set earlier keep their values.
        if (info is null || string.IsNullOrEmpty(info.diffUuid))
            return;
        if (string.IsNullOrEmpty(info.experimentUuid))
        {
            analyticsWrapper.SetUserProperty(GroupDiffUuidProperty, info.diffUuid);
            // Blanked so the user carries one kind at a time: diffUuid "a1" without an
            // experimentUuid gives groupDiffUuid "a1" and diffUuid "".
            analyticsWrapper.SetUserProperty(DiffUuidProperty, "");
            analyticsWrapper.TrackEvent(GroupDiffEvent, new Dictionary<string, object> { ["uuid"] = info.diffUuid });
        }
        else
        {
            analyticsWrapper.SetUserProperty(DiffUuidProperty, info.diffUuid);
            analyticsWrapper.SetUserProperty(GroupDiffUuidProperty, "");
        }
    }
}
