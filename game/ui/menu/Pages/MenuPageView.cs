using Runtime.Scenes;
using Runtime.UI;
using Tarvik.UI;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>A page base's own controls: its title, its background, and the area its screens fill.</summary>
[Serializable]
public class MenuPageView : BaseWindowView
{
    public LocalizedTextLabel? titleLabel;
    public Image? backgroundImage;

    /// <summary>Where the page's screens place their content.</summary>
    public RectTransform? contentArea;
}
