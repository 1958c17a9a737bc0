/*
 * Builds three name and version pairs from the module table for the attribution report. The async
 * and the plain call both end in the static overload, which takes the table as a function and so
 * can be run on any table.
 */
using Veltrane.Attribution;
using Veltrane.ModuleInfo;
using Veltrane.ModuleInfo.Data;

namespace Veltrane.BusinessLogic;

/// <summary>Tells the attribution report which ad, attribution and cross-promotion modules the build holds, with their versions.</summary>
public sealed class BusinessLogicAttributionAdditionalDataSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize() => _ = CoreModuleInfo.Versions;

    /// <summary>
    /// The work is done synchronously and handed back as a finished task.
    /// </summary>
    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() => Task.FromResult(GetAdditionalData());

    public IReadOnlyList<KeyValuePair<string, string>> GetAdditionalData() => GetAdditionalData(() => CoreModuleInfo.Modules);

    /// <summary>The pairs for a module table: "ads", "af", "cp"; those gathered before an error when one occurs.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetAdditionalData(Func<IReadOnlyDictionary<string, CoreModuleData>> modulesOf)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        try
        {
            // Fetched inside the try, so a failure to build the table is logged too and yields an
            // empty list.
            var modules = modulesOf();
            bool Has(string id) => modules.ContainsKey(id);
            string Version(string id) => modules.TryGetValue(id, out var module) ? module.Version.ToString() : "";
            var ironSource = Has("ironsource");
            // ironSource wins when both mediations are present. With applovin_max alone at 1.2.3
            // the pair reads "1.2.3 AL".
            var ads = ironSource ? Version("ironsource") : Has("applovin_max") ? Version("applovin_max") : "";
            pairs.Add(new("ads", ads + " " + (ironSource ? "IS" : "AL")));
            pairs.Add(new("af", Version("appsflyer_sdk")));
            var selector = Has("velsdk_selector") ? "qz" : Has("advertisements_pattern_selector") ? "pt" : "-";
            // The selector is reported even without cross-promotion: version 2.0.0 with
            // velsdk_selector gives "2.0.0 qz", and without the cross-promotion module "- qz".
            pairs.Add(new("cp", Has("tessorin_cross_promotion") ? Version("tessorin_cross_promotion") + " " + selector : "- " + selector));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} :: {1} :: Error while sending AppsFlyer Additional Metadata.\n{2}\n{3}",
                nameof(BusinessLogicAttributionAdditionalDataSource), nameof(GetAdditionalDataAsync), e.Message, e.StackTrace);
        }
        return pairs;
    }
}
