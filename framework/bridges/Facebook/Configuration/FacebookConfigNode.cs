using Veltrane.StoreVariants;

namespace Veltrane.Facebook.Configuration;

/// <summary>The node "facebook": the social network's application and SDK options. The application id and client
/// token are configuration, never constants of the program; the token is never shown.</summary>
[Serializable]
public class FacebookConfigNode : ConfigNode, ISdkSettingsImportingConfigNode
{
    public const string ConfigKey = "facebook";
    public const string DisplayNameSetting = "Facebook_displayName";
    public const string AppIdSetting = "Facebook_appId";

    [ImportedId("facebook_app_id")]
    public string appId = "";

    [ImportedId("facebook_display_name")]
    public string displayName = "";

    [ImportedId("facebook_client_token_id")]
    public string clientToken = "";

    /// <summary>Start the SDK by itself once the advertising identifier's consent is resolved.</summary>
    public bool initializeAutomatically = true;

    public bool cookie = true;

    public bool status = true;

    public bool xfbml;

    /// <summary>Read by the build tools only (sharing needs the SDK's content provider).</summary>
    public bool enableContentProvider = true;

    public override string Key => ConfigKey;

    /// <summary>The display name, then (only when that worked) the application id, from the SDK settings of both platforms.</summary>
    public void ImportSdkSettings(ISdkSettingsImporter importer) => TryImport(importer);

    /// <summary>As <see cref="ImportSdkSettings"/>, answering whether both keys were taken.</summary>
    public bool TryImport(ISdkSettingsImporter importer) =>
        SdkSettingsImport.TryGetString(importer, nameof(FacebookConfigNode), DisplayNameSetting, ref displayName)
        && SdkSettingsImport.TryGetString(importer, nameof(FacebookConfigNode), AppIdSetting, ref appId);
}
