using Veltrane.TesterGUI;

namespace Veltrane.Review;

/// <summary>"Rate Me" in the tester console: starts the in-app review flow by hand.</summary>
// Off unless the console's "enabledStatusConfiguration" turns it on, so the packed toolbar stays as the tour knows it.
[DefaultVisibility(false)]
public sealed class RateMeFoldout : ITesterGUIFoldout
{
    public string Name => "Rate Me";

    public void FillContent(IElementFactory factory) =>
        factory.AddButton("Launch Review Flow", () => Core.GetService<IRateMeService>()?.LaunchReviewFlow());
}
