using System.Globalization;
using Veltrane.AppMetadata.Configuration;
using Veltrane.Platform;

namespace Veltrane.AppMetadata;

/// <summary>What the stores know the application by, and its policy links in the device's language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The identifier the store lists the application under (the package name).</summary>
    string StoreApplicationIdentifier { get; }

    string GetPrivacyPolicyUrl();

    /// <summary>The link for the device's language; with <paramref name="shouldGetMobileView"/> the page's mobile layout.</summary>
    string GetPrivacyPolicyUrl(bool shouldGetMobileView);

    string GetTermsOfServiceUrl();

    string GetTermsOfServiceUrl(bool shouldGetMobileView);
}

/// <summary>The application's metadata: the engine's application identifier and the links of "core_applicationMetadata".</summary>
public class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public const string MobileViewUrlSuffix = "?layout=mobile";

    private ApplicationMetadataConfigNode configNode = new();
    private string applicationIdentifier = "";

    public string StoreApplicationIdentifier => applicationIdentifier.Length > 0 ? applicationIdentifier
        : EngineBinding.IsBound ? EngineBinding.Engine.Device.ApplicationIdentifier : "";

    /// <summary>The node read at start (the defaults without one).</summary>
    public ApplicationMetadataConfigNode ConfigNode => configNode;

    protected override void Initialize()
    {
        applicationIdentifier = EngineBinding.IsBound ? EngineBinding.Engine.Device.ApplicationIdentifier ?? "" : "";
        configNode = Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey) ?? new ApplicationMetadataConfigNode();
    }

    protected override void Deinitialize()
    {
    }

    public string GetPrivacyPolicyUrl() => GetPrivacyPolicyUrl(false);

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) =>
        Link(Localized()?.privacyPolicyUrl ?? configNode.privacyPolicyUrl, shouldGetMobileView);

    public string GetTermsOfServiceUrl() => GetTermsOfServiceUrl(false);

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) =>
        Link(Localized()?.termsOfServiceUrl ?? configNode.termsOfServiceUrl, shouldGetMobileView);

    /// <summary>Appends the mobile layout; a link with a query already gets it as one more parameter.</summary>
    public static string Link(string url, bool shouldGetMobileView)
    {
        if (!shouldGetMobileView)
            return url;
        return url.Contains('?') ? url + "&" + MobileViewUrlSuffix[1..] : url + MobileViewUrlSuffix;
    }

    private LocalizedPrivacyPolicyUrls? Localized()
    {
        if (configNode.localizedUrls is not { Count: > 0 } list)
            return null;
        var language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
        return list.FirstOrDefault(e => e is not null && string.Equals(e.isoLanguageCode, language, StringComparison.InvariantCultureIgnoreCase));
    }
}
