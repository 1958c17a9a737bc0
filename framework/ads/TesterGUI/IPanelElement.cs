using Runtime.UI.Elements;

namespace Veltrane.Advertisements.TesterGUI;

/// <summary>A sub-section of the ads module's console sections.</summary>
public interface IPanelElement
{
    /// <summary>The sub-section's top element, built on the first call.</summary>
    VisualElement? GetPanelElement();
}
