using Veltrane.TesterGUI;
using Veltrane.Review;

namespace Veltrane.RateMe;

/// <summary>"Rate Me" in the tester console: starts the in-app review flow by hand.</summary>
public sealed class RateMeFoldout : ITesterGUIFoldout
{
    public string Name => "Rate Me";

    public void FillContent(IElementFactory factory) =>
        factory.AddButton("Launch Review Flow", () => Core.GetService<IRateMeService>()?.LaunchReviewFlow());
}
