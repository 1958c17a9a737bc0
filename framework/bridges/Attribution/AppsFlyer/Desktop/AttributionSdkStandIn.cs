using Veltrane.Native;
using Veltrane.Platform;

namespace Veltrane.Attribution.AppsFlyer.Desktop;

/// <summary>
/// The attribution SDK's answers on the desktop, as "attributionStandIn" says: after its first exchange with the
/// vendor (one frame later here) it calls the listener object by name with the conversion text, then with the
/// deferred deep link's answer unless that is "none". The first launch is remembered in the preferences.
/// </summary>
public static class AttributionSdkStandIn
{
    private const string LaunchedKey = "appsflyer_launched";

    /// <summary>Asks for the install's conversion and deep link; the answers reach <see cref="AppsFlyerListener.ObjectName"/> next frame.</summary>
    public static void RequestConversion() =>
        EngineBinding.Engine.MainThread.Post(_ =>
        {
            var standIn = Core.Config?.GetDeserializedPropertyTree<AttributionStandInConfig>(AttributionStandInConfig.ConfigKey) ?? new AttributionStandInConfig();
            AnswerConversion((standIn.conversion ?? "").Trim());
            if (DeepLinkAnswer((standIn.deepLink ?? "").Trim()) is { } answer)
                NativeMessages.Send(AppsFlyerListener.ObjectName, nameof(AppsFlyerListener.onDeepLinking), answer);
        }, null);

    private static void AnswerConversion(string source)
    {
        if (source.Length == 0)
        {
            NativeMessages.Send(AppsFlyerListener.ObjectName, nameof(AppsFlyerListener.onConversionDataFail), "No conversion data: the stand-in's \"conversion\" is empty.");
            return;
        }
        var preferences = EngineBinding.Preferences;
        var firstLaunch = !preferences.HasKey(LaunchedKey);
        if (firstLaunch)
        {
            preferences.SetString(LaunchedKey, "1");
            preferences.Save();
        }
        var data = new Dictionary<string, object>(StringComparer.Ordinal) { ["is_first_launch"] = firstLaunch };
        if (string.Equals(source, "organic", StringComparison.OrdinalIgnoreCase))
        {
            data["af_status"] = "Organic";
        }
        else
        {
            data["af_status"] = "Non-organic";
            data["media_source"] = source;
            data["campaign"] = "halvessa_launch";
            data["af_ad"] = source + "_video";
        }
        NativeMessages.Send(AppsFlyerListener.ObjectName, nameof(AppsFlyerListener.onConversionDataSuccess), CallbackText.Write(data));
    }

    /// <summary>The SDK's deep-link text for the setting; null for "none" (or anything unknown, which is logged).</summary>
    public static string? DeepLinkAnswer(string setting)
    {
        if (setting.Length == 0 || setting == "none")
            return null;
        if (setting == "notfound")
            return """{"status":"NOT_FOUND","error":null,"deepLink":null}""";
        if (setting.StartsWith("found:", StringComparison.Ordinal))
        {
            var link = setting["found:".Length..];
            return CallbackText.Write(new Dictionary<string, object>
            {
                ["status"] = "FOUND",
                ["deepLink"] = new Dictionary<string, object> { ["deep_link_value"] = link, ["is_deferred"] = true },
            });
        }
        if (setting.StartsWith("error:", StringComparison.Ordinal))
        {
            var kind = setting["error:".Length..] switch
            {
                "timeout" => DeepLinkError.TIMEOUT,
                "network" => DeepLinkError.NETWORK,
                "http" => DeepLinkError.HTTP_STATUS_CODE,
                _ => DeepLinkError.UNEXPECTED,
            };
            return $$"""{"status":"ERROR","error":"{{kind}}","deepLink":null}""";
        }
        Log.ErrorFormat("[AppsFlyerService] attributionStandIn.deepLink '{0}' is none of none, found:<link>, notfound or error:<kind>; no deep link is answered.", setting);
        return null;
    }
}
