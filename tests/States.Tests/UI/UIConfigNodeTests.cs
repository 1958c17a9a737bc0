/*
 * Checks that a UI configuration node corrects itself in place: UpgradeVersion brings version 1
 * data to version 2, and Validate restores the main canvas name, each returning true when it
 * changed something and false when repeated.
 */
using Veltrane.UI.Configuration;

namespace States.Tests.UI;

[ParallelSafe]
public sealed class UIConfigNodeTests
{
    [Fact]
    public void A_version_one_node_moves_its_legacy_template_path_into_the_preloaded_list()
    {
        var node = new UIConfigNode { version = 1 };
        // The list starts empty, so the path found in it later comes from the legacy field.
        node.predefinedWindowsConfiguration.preloadedWindowsTemplatesPaths = [];
        node.predefinedWindowsConfiguration.loadingWindow.windowTemplatePath = "UI/Custom/Loading";

        Assert.True(node.UpgradeVersion());

        Assert.Equal(2, node.version);
        Assert.Equal(["UI/Custom/Loading"], node.predefinedWindowsConfiguration.preloadedWindowsTemplatesPaths);
        Assert.Equal("", node.predefinedWindowsConfiguration.loadingWindow.windowTemplatePath);
        Assert.False(node.UpgradeVersion());
    }

    [Fact]
    public void The_main_canvas_is_always_named_main()
    {
        var node = new UIConfigNode();
        node.mainCanvas.name = "other";
        Assert.True(node.Validate());
        Assert.Equal("main", node.mainCanvas.name);
        Assert.False(node.Validate());
    }
}
