using Runtime.Input;
using Runtime.UI.Demo;

namespace Runtime.Tests.UI;

[Collection("Engine")]
public sealed class UIDemoTests
{
    [Fact]
    public void The_demo_script_clicks_the_button_and_scrolls_the_list()
    {
        using var engine = new Engine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        engine.UI.ResourcesFolder = Path.Combine(UiScene.RepoRoot, "content", "Resources");
        var demo = UIDemo.Build(engine);
        engine.Input.AddSource(InputScript.Parse(UIDemo.InputScript, "ui demo"));
        engine.RunFrames(30);
        Assert.Equal("Clicked once", demo.Title.Text);
        Assert.Equal(0f, demo.ScrollContent.AnchoredPosition.Y, 1);
        engine.RunFrames(60);
        Assert.True(demo.ScrollContent.AnchoredPosition.Y > 100f, demo.Status);
        Assert.True(demo.Toggle.IsOn);
        Assert.Equal(50, demo.ScrollContent.ChildCount);
        Assert.True(demo.ScrollContent.Rect.Height > 50 * 40, demo.Status);
    }
}
