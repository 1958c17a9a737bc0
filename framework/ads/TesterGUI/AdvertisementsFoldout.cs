using Veltrane.TesterGUI;
using Veltrane.Utility;

namespace Veltrane.Advertisements.TesterGUI;

/// <summary>"Advertisements Tester": one sub-section per ad unit of the ad service, to prepare and show it and watch
/// its controller and each of its providers.</summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class AdvertisementsFoldout : ITesterGUIFoldout
{
    internal IElementFactory? factory;
    private List<IPanelElement> subElements = [];

    public string Name => "Advertisements Tester";

    /// <summary>The unit sections of the last fill.</summary>
    public IReadOnlyList<IPanelElement> SubElements => subElements;

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        subElements = [];
        var service = Core.GetService<IAdvertisementsService>() as AdvertisementsService;
        foreach (var resultType in AdvertisementsService.GetAdResultTypes())
        {
            if (service is null || !service.Controllers.ContainsKey(resultType))
                continue;
            var name = AdvertisementsExtensions.GetAdUnitName(resultType);
            var sectionType = typeof(AdvertisementsControllerFoldout<>).MakeGenericType(resultType);
            if (ReflectionUtility.CreateInstance(sectionType, this, name) is IPanelElement unit)
                subElements.Add(unit);
        }
        this.factory = factory;
        factory.AddLabel("Available ad units:");
        foreach (var unit in subElements)
        {
            if (unit.GetPanelElement() is { } element)
                factory.Add(element);
        }
    }
}
