namespace Veltrane.CrossPromo;

/// <summary>What the icon presenters ask of the cross-promotion service.</summary>
public interface IInteractiveIconSource
{
    bool IsAdAvailable(AdUnit adUnit);

    IAd? GetAd(AdUnit adUnit);
}

/// <summary>Where the icon presenters find the service.</summary>
public static class InteractiveIconSource
{
    /// <summary>A source in place of the framework's service (tests).</summary>
    public static IInteractiveIconSource? Override { get; set; }

    public static IInteractiveIconSource? Current => Override ?? Core.GetService<CrossPromoService>();

    /// <summary>The next icon of the unit's default placement, or null.</summary>
    public static InteractiveIcon? Take(this IInteractiveIconSource? source) => source?.GetAd(AdUnit.InteractiveIcon) as InteractiveIcon;

    /// <summary>Up to <paramref name="count"/> icons, each of another app; null where no further app was ready.</summary>
    public static InteractiveIcon?[] TakeInBulk(this IInteractiveIconSource? source, int count)
    {
        var icons = new InteractiveIcon?[Math.Max(0, count)];
        for (var i = 0; i < icons.Length; i++)
            icons[i] = source.Take();
        return icons;
    }
}
