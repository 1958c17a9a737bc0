using Runtime.Rendering;

namespace Veltrane.Advertisements.Dummy;

/// <summary>Where an emulated provider's ads come from.</summary>
public enum EmulatedProviderType
{
    Mediation = 0,
    CrossPromotion = 1,
    OpenRtb = 2,
}

/// <summary>A colour as the configuration writes it.</summary>
[Serializable]
public class DummyColor
{
    public float r;
    public float g;
    public float b;
    public float a = 1f;

    public DummyColor()
    {
    }

    public DummyColor(float r, float g, float b, float a = 1f) => (this.r, this.g, this.b, this.a) = (r, g, b, a);

    public Color ToColor() => new(r, g, b, a);
}

/// <summary>How one emulated provider behaves: whether and how fast it fills, how its test ad shows and ends.</summary>
[Serializable]
public class DummyAdConfiguration
{
    /// <summary>A failing preparation always takes this long, in seconds.</summary>
    public const float failIfNoAdsAfter = 0.5f;

    public string adUnitHeader = "AdUnit not entered";
    public bool hasAds = true;
    public float prepareTimeSeconds = 2f;
    public double expectedRevenue;
    public bool prepareAutomaticallyDuringImpression;
    public float delayForPrepareDuringShow = 0.2f;
    public bool showSuccessfully = true;
    public float showDelay = 0.2f;
    public float duration = 3f;
    public float closeButtonAfterSeconds;
    public float autoCloseAfterSeconds = 1f;
    public string contentString = "[]";
    public DummyColor backgroundColor = new(0.6f, 0f, 0f, 1f);

    public bool prepareAutomaticallyOnShow => prepareAutomaticallyDuringImpression;

    public static DummyAdConfiguration With(string header, float r, float g, float b, float a = 1f) =>
        new() { adUnitHeader = header, backgroundColor = new DummyColor(r, g, b, a) };
}

/// <summary>The same record under the name other configurations use.</summary>
[Serializable]
public class AdvertisementsDummyAdConfiguration : DummyAdConfiguration;

/// <summary>The emulated mediation and house-ad sources of one unit.</summary>
[Serializable]
public class AdUnitConfigCollection
{
    public DummyAdConfiguration mediation = new();
    public DummyAdConfiguration crossPromo = new();
}

/// <summary>A unit with an emulated bidding source besides.</summary>
[Serializable]
public class AdUnitConfigCollectionWithOpenRtb : AdUnitConfigCollection
{
    public DummyAdConfiguration openRtb = new();
}
