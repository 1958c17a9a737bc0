using Runtime.Scenes;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>
/// The scene object "AppsFlyerListener" through whose methods the attribution SDK answers, by name, with JSON texts.
/// One per run, kept across loads; the service subscribes to its events.
/// </summary>
public sealed class AppsFlyerListener : Component
{
    public const string ObjectName = "AppsFlyerListener";

    public event Action<string>? ConversionDataSuccess;

    public event Action<string>? ConversionDataFail;

    public event Action<string>? AppOpenAttribution;

    public event Action<string>? AppOpenAttributionFailure;

    public event Action<DeepLinkEventArgs>? DeepLinkReceived;

    public void onConversionDataSuccess(string conversionData) => ConversionDataSuccess?.Invoke(conversionData);

    public void onConversionDataFail(string error) => ConversionDataFail?.Invoke(error);

    public void onAppOpenAttribution(string attributionData) => AppOpenAttribution?.Invoke(attributionData);

    public void onAppOpenAttributionFailure(string error) => AppOpenAttributionFailure?.Invoke(error);

    // The purchase connector's validation answers: this build logs no connector purchases.
    public void didReceivePurchaseRevenueValidationInfo(string validationInfo)
    {
    }

    public void didReceivePurchaseRevenueError(string error)
    {
    }

    public void onDeepLinking(string response) => DeepLinkReceived?.Invoke(DeepLinkEventArgs.Parse(response));
}
