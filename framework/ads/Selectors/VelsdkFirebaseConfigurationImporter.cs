using System.Globalization;
using Veltrane.Firebase;
using Veltrane.Utility;

namespace Veltrane.Advertisements.Selectors;

/// <summary>
/// Copies the remote values of one ad type into the node's unit configuration, which every SDK selector of that type
/// shares: the house-ad maximum and interval (the "CP..." key, else the "HouseAds..." one) and the revenue threshold.
/// </summary>
public class VelsdkFirebaseConfigurationImporter<T> where T : IAdResult
{
    private VelsdkSelectorAdUnitConfig? adUnitConfig;
    private IFirebaseRemoteConfigService? firebaseService;
    private bool isWaitingForFirebaseConfig;

    /// <summary>A fetch is under way.</summary>
    public bool IsWaitingForFirebaseConfig => isWaitingForFirebaseConfig;

    public void ImportConfig(VelsdkSelectorConfigNode configNode)
    {
        adUnitConfig = configNode?.ForResultType(typeof(T));
        firebaseService = Core.GetService<IFirebaseRemoteConfigService>();
        if (adUnitConfig is null || firebaseService is not { } remote)
            return;
        isWaitingForFirebaseConfig = true;
        // The fetch may answer on a worker thread; the shared configuration changes only on the main thread.
        void Succeeded(IReadOnlyDictionary<string, string> values) => ThreadUtility.ExecuteOnMainThread(() => GetConfiguration(values));
        void Failed() => ThreadUtility.ExecuteOnMainThread(() => isWaitingForFirebaseConfig = false);
        if (remote.IsRemoteConfigInitialized)
        {
            remote.FetchRemoteConfig(Succeeded, Failed);
            return;
        }
        void Initialized()
        {
            remote.FirebaseRemoteConfigInitializedSuccessful -= Initialized;
            remote.FetchRemoteConfig(Succeeded, Failed);
        }
        remote.FirebaseRemoteConfigInitializedSuccessful += Initialized;
    }

    /// <summary>Applies the maximum, the interval and the threshold, in that order; a value that does not parse leaves its setting.</summary>
    public void GetConfiguration(IReadOnlyDictionary<string, string>? remoteConfig)
    {
        try
        {
            if (adUnitConfig is not { } config || remoteConfig is null)
                return;
            var (maxKey, maxFallbackKey) = GetFirebaseKeysForAdUnit();
            if (ReadInt(remoteConfig, maxKey, maxFallbackKey) is { } max)
                config.crossPromoMaxNumber = max;
            var (intervalKey, intervalFallbackKey) = GetFirebaseIntervalKeyForAdUnit();
            if (ReadInt(remoteConfig, intervalKey, intervalFallbackKey) is { } interval)
                config.cpAdInterval = interval;
            // Invariant: "0.5" must not read as 5 where the decimal separator is a comma.
            if (remoteConfig.TryGetValue(GetRevenueThresholdKeyForAdUnit(), out var threshold) && !string.IsNullOrEmpty(threshold)
                && double.TryParse(threshold, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
                config.revenueThreshold = parsed;
        }
        finally
        {
            isWaitingForFirebaseConfig = false;
        }
    }

    /// <summary>The maximum's keys: the "CP..." key and the one read only when it is absent.</summary>
    public static (string Key, string FallbackKey) GetFirebaseKeysForAdUnit() => ("CP" + TypeWord + "MaxNumber", "HouseAds" + TypeWord + "MaxNumber");

    public static (string Key, string FallbackKey) GetFirebaseIntervalKeyForAdUnit() => ("CP" + TypeWord + "Interval", "HouseAds" + TypeWord + "Interval");

    public static string GetRevenueThresholdKeyForAdUnit() => "Mediation" + TypeWord + "RevenueThreshold";

    private static string TypeWord => typeof(T) switch
    {
        var t when t == typeof(IInterstitialAdResult) => "Interstitial",
        var t when t == typeof(IRewardedAdResult) => "Rewarded",
        var t when t == typeof(IBannerAdResult) => "Banner",
        _ => typeof(T).Name,
    };

    /// <summary>The first key when present, else the second; an empty or unparsable value is no value, and the second key is then not read.</summary>
    private static int? ReadInt(IReadOnlyDictionary<string, string> values, string key, string fallbackKey)
    {
        if (!values.TryGetValue(key, out var text) && !values.TryGetValue(fallbackKey, out text))
            return null;
        return !string.IsNullOrEmpty(text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
