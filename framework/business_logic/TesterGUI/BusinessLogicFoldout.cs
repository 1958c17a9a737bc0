/*
 * Fills the tester console's section for the revenue trackers: a log view per tracker, then
 * buttons that track fixed dummy values, then the attribution data. The buttons call the live
 * trackers, and what these record in their EventHistory shows up in the log views above.
 */
using Veltrane.Attribution;
using Veltrane.TesterGUI;

namespace Veltrane.BusinessLogic.TesterGUIFoldouts;

/// <summary>"Business Logic": the revenue trackers' event logs, their test events and the attribution's additional data.</summary>
public sealed class BusinessLogicFoldout : ITesterGUIFoldout
{
    public string Name => "Business Logic";

    public void FillContent(IElementFactory factory)
    {
        // Without the service the section stays empty, buttons included.
        if (Core.GetService<BusinessLogicService>() is not { } service)
            return;
        foreach (var history in new[] { service.AdImpressionTracking?.EventHistory, service.BasicAnalyticsTracking?.EventHistory, service.IapRevenueTracking?.EventHistory })
        {
            // A tracker that does not exist yet has no history, so its log is left out.
            if (history is null)
                continue;
            var log = history.GetVisualElement(factory);
            factory.Add(log);
            // The log writes into this opening's view until the console is hidden.
            factory.Destroyed += () => history.DetachVisualElement(log);
        }
        // The service is looked up again at each press, so a press does nothing when it or the
        // tracker is missing.
        factory.AddButton("Track Ad Impression", () => Core.GetService<BusinessLogicService>()?.AdImpressionTracking?.TrackAdImpression(
            new CustomAdImpressionInfo(AdRevenueMediation.Custom, "TesterGUI", 0.1f, "TesterGUI", "TesterGUI", "TesterGUI")));
        factory.AddButton("Track Dummy Ad Fill", () => Core.GetService<BusinessLogicService>()?.BasicAnalyticsTracking?.TrackAdFill("dummy_ad"));
        factory.AddButton("Track Dummy Ad Display", () => Core.GetService<BusinessLogicService>()?.BasicAnalyticsTracking?.TrackAdDisplay("dummy_ad", "dummy_placement"));
        factory.AddButton("Track Dummy Ad Fail", () => Core.GetService<BusinessLogicService>()?.BasicAnalyticsTracking?.TrackAdFail("dummy_ad", "dummy_placement"));
        var additional = factory.AddSubFactory("Additional Data");
        // The values are read once, while the section is filled, and do not change afterwards.
        foreach (var (key, value) in new BusinessLogicAttributionAdditionalDataSource().GetAdditionalData())
            additional.AddCopiableValue(key, value);
    }
}
