/*
 * Exercises policy link selection, the device locale and the endpoint upgrade, and then a key
 * store whose items must outlive a restart. A link test sets the static locale first, builds a rig
 * from a JSON config fragment, and asks the service that Core resolves in that rig. The locale
 * provider is static and would leak into later tests, so it is reset after each one. The shared
 * "Engine" collection keeps these tests from running in parallel with others that use the engine.
 */
using System.Globalization;
using Game.Tests.Support;
using Veltrane;
using Veltrane.AppMetadata;
using Veltrane.AppMetadata.Configuration;

namespace Game.Tests.Privacy;

using Core = Veltrane.Core;

/// <summary>The policy links by the device's language, and the device's locale as the platform reports it.</summary>
[Collection("Engine")]
public sealed class ApplicationMetadataTests : IDisposable
{
    /// <summary>
    /// The code is "DE" here while the tests pass "de", so matching must ignore case. The default
    /// terms link already carries a query, which exercises the other way of appending a parameter.
    /// </summary>
    private const string Node = """
        "core_applicationMetadata": { "privacyPolicyUrl": "https://example.org/privacy", "termsOfServiceUrl": "https://example.org/terms?v=2",
          "localizedUrls": [ { "isoLanguageCode": "DE", "privacyPolicyUrl": "https://example.org/de/privacy", "termsOfServiceUrl": "https://example.org/de/terms" } ] }
        """;

    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so this also runs
    /// after a failed assertion.
    /// </summary>
    public void Dispose() => SystemLocaleProvider.Reset();

    private static IApplicationMetadataService Metadata => Core.GetService<IApplicationMetadataService>()!;

    /// <summary>
    /// The Austrian row shows that the language decides and not the country; French has no entry
    /// and falls back to the default links.
    /// </summary>
    [Theory]
    [InlineData("de", "DE", "https://example.org/de/privacy", "https://example.org/de/terms")]
    [InlineData("de", "AT", "https://example.org/de/privacy", "https://example.org/de/terms")]
    [InlineData("fr", "FR", "https://example.org/privacy", "https://example.org/terms?v=2")]
    public void The_links_follow_the_device_language_and_the_mobile_view_is_one_more_parameter(string language, string country, string privacy, string terms)
    {
        SystemLocaleProvider.Initialize(language, country);
        using var rig = new FacadeRig(Node, [typeof(ApplicationMetadataService)]);
        Assert.Equal(privacy, Metadata.GetPrivacyPolicyUrl());
        Assert.Equal(terms, Metadata.GetTermsOfServiceUrl(false));
        Assert.Equal(privacy + "?layout=mobile", Metadata.GetPrivacyPolicyUrl(true));
        // The default terms link becomes "terms?v=2&layout=mobile", the German one
        // "terms?layout=mobile".
        Assert.Equal(terms + (terms.Contains('?') ? "&layout=mobile" : "?layout=mobile"), Metadata.GetTermsOfServiceUrl(true));
    }

    [Fact]
    public void Without_localized_links_the_defaults_hold_for_every_language()
    {
        SystemLocaleProvider.Initialize("de", "DE");
        using var rig = new FacadeRig(""" "core_applicationMetadata": { "privacyPolicyUrl": "https://example.org/privacy" } """, [typeof(ApplicationMetadataService)]);
        Assert.Equal("https://example.org/privacy", Metadata.GetPrivacyPolicyUrl());
        // A link missing from the configuration comes back as an empty string, not null.
        Assert.Equal("", Metadata.GetTermsOfServiceUrl());
    }

    [Fact]
    public void A_locale_with_an_empty_or_unknown_country_keeps_the_language_and_the_current_region()
    {
        // RegionInfo rejects neutral and invariant cultures, so "US" is expected there; a current
        // culture of "de-CH" would give "CH".
        var current = new RegionInfo(CultureInfo.CurrentCulture.IsNeutralCulture || CultureInfo.CurrentCulture.Name.Length == 0 ? "US" : CultureInfo.CurrentCulture.Name).TwoLetterISORegionName;
        SystemLocaleProvider.Initialize("pt", "");
        Assert.Equal("pt", SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(current, SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
        SystemLocaleProvider.Initialize("pt", "ZZ9");
        Assert.Equal("pt", SystemLocaleProvider.CultureInfo.Name);
        SystemLocaleProvider.Initialize("pt", "BR");
        Assert.Equal("pt-BR", SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal("BR", SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
        Assert.Equal("pt", SystemLocaleProvider.LanguageIsoCode);
    }

    [Fact]
    public void An_upgrade_replaces_only_a_legacy_endpoint()
    {
        var node = new ApplicationMetadataConfigNode { advertisingAttributionReportEndpoint = "https://old.example.org", defaultAdvertisingAttributionReportEndpoint = "https://new.example.org" };
        node.legacyAdvertisingAttributionReportEndpoints.Add("https://old.example.org");
        Assert.True(node.TryUpgradeVersion());
        Assert.Equal("https://new.example.org", node.advertisingAttributionReportEndpoint);
        node.advertisingAttributionReportEndpoint = "https://mine.example.org";
        // The endpoint is no longer on the legacy list, so the node reports no change and keeps
        // the custom value.
        Assert.False(node.TryUpgradeVersion());
        Assert.Equal("https://mine.example.org", node.advertisingAttributionReportEndpoint);
    }
}

/// <summary>The key store where the platform has none: the preferences, kept across a restart.</summary>
[Collection("Engine")]
public sealed class KeychainTests
{
    [Fact]
    public void Items_are_added_read_back_after_a_restart_and_removed()
    {
        using var rig = new FacadeRig("", [typeof(Veltrane.AppleKeychain.Dummy.DummyAppleKeychainService)]);
        // Resolved on each call, so that after the restart the question goes to the service then
        // running.
        static Veltrane.AppleKeychain.IAppleKeychainService Keychain() => Core.GetService<Veltrane.AppleKeychain.IAppleKeychainService>()!;
        Assert.Null(Keychain().GetItem("k"));
        Assert.True(Keychain().AddItem("k", "v"));
        rig.Restart();
        Assert.Equal("v", Keychain().GetItem("k"));
        Assert.True(Keychain().RemoveItem("k"));
        // Removing an item that is already gone also counts as success.
        Assert.True(Keychain().RemoveItem("k"));
        Assert.Null(Keychain().GetItem("k"));
    }
}
