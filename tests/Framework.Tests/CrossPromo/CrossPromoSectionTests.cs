/*
 * Builds the console section over a rig whose configuration adds two queues, one with an empty
 * name, then drives it as a user would: it picks from the dropdown and presses buttons by their
 * labels. The rig has run its frames before the section is filled, and the answers are read back
 * from the labels in the same content.
 */
using Runtime.UI.Elements;
using Veltrane.Advertisements.CrossPromoProvider;
using Veltrane.TesterGUI.Foldouts;
using static Framework.Tests.TesterGUI.ServiceSectionsRig;

namespace Framework.Tests.CrossPromo;

/// <summary>The console's "Cross-Promotion" section over the house-ad service: the queues offered and what its buttons answer without ads.</summary>
[Collection("Engine")]
public sealed class CrossPromoSectionTests
{
    [Fact]
    public void The_configured_queues_an_empty_one_included_are_offered_after_default_and_offline_and_without_ads_the_buttons_say_so()
    {
        using var rig = new CrossPromoRig(""" "CrossPromo": { "additionalQueues": ["", "lobby"] } """);
        rig.Frames();
        var factory = new ElementFactory("Cross-Promotion");
        var section = new CrossPromoTesterGUIFoldout();
        section.FillContent(factory);
        var queues = factory.Content.Query<DropdownField>().Single();
        Assert.Equal(["default", "offline", "", "lobby"], queues.choices);
        Assert.Equal("default", queues.value);

        // An empty name counts as a real choice here, so Placement has to return it instead of
        // falling back to "default".
        queues.value = "";
        Assert.Equal("", section.Placement);
        foreach (var unit in new[] { "Rewarded", "Interstitial", "Banner", "More Games" })
            Press(factory.Content, "Check " + unit + " Availability");
        Press(factory.Content, "Hide Banner");
        Press(factory.Content, "Show Rewarded");
        // The answers sit below the "Check availability" label in press order, and Skip(1) drops
        // that label itself.
        Assert.Equal(["[CrossPromo] Rewarded available? False", "[CrossPromo] Interstitial available? False", "[CrossPromo] Banner available? False",
            "[CrossPromo] More Games available? False", "No Banner", "Rewarded: no ad"], Labels(factory.Content).SkipWhile(l => l != "Check availability").Skip(1));
    }
}
