/*
 * Reads the support address from a JSON resource and always hands back a usable object. Load
 * returns the parsed settings only when the text parses and the address passes its check;
 * otherwise it logs an error and returns a new instance holding the default address.
 */
using Veltrane;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Project.Services;

/// <summary>The build's support settings, from the resource "Core/BuildDefines/support": where feedback mail goes.</summary>
[Serializable]
public class SupportSettings
{
    public const string ResourcePath = "Core/BuildDefines/support";
    public const string DefaultSupportEmail = "feedback@example.org";

    public string supportEmail = DefaultSupportEmail;

    /// <summary>The build's settings; a missing or unreadable file is reported and the defaults are used.</summary>
    public static SupportSettings Load()
    {
        var text = EngineBinding.Engine.Resources.ReadText(ResourcePath);
        SupportSettings? settings = null;
        try
        {
            // A missing resource leaves settings null without throwing, so it is reported by the
            // check below and not by the catch.
            settings = text is null ? null : Json.DeserializeFromString<SupportSettings>(text);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"[SupportSettings] Resources/{ResourcePath}.json cannot be read ({e.Message}); feedback goes to {DefaultSupportEmail}.");
            return new SupportSettings();
        }
        if (settings is null || string.IsNullOrWhiteSpace(settings.supportEmail) || settings.supportEmail.IndexOfAny(['?', '&', '\r', '\n', ' ']) >= 0)
        {
            Log.Error($"[SupportSettings] Resources/{ResourcePath}.json gives no usable supportEmail; feedback goes to {DefaultSupportEmail}.");
            return new SupportSettings();
        }
        return settings;
    }
}
