using System.Globalization;
using Tarvik.Addressables;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Veltrane;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Project.Services;

/// <summary>
/// What other players' custom data (matchmaking results, profile replies) says about them: the cosmetic items they
/// wear ("v_u"), their profile parameters ("p_u") and their equipment ("i_u"), each a JSON text. An absent key or
/// an empty text means none; a text that cannot be read is reported and counts as none, so one bad profile never
/// stops a match from being prepared.
/// </summary>
public static class ServerCustomDataUtils
{
    public const string VANITIES_USER_DATA_STRING = "v_u";
    public const string PARAMETERS_USER_DATA_STRING = "p_u";
    public const string INVENTORY_USER_DATA_STRING = "i_u";
    public const string BodySizeKey = "bodySize";

    /// <summary>Slot name to cosmetic item id; a new empty map when there is none.</summary>
    public static SerializedDictionary<string, string> DeserializeVanitiesUserData(SerializedDictionary<string, string>? customData) =>
        Read<SerializedDictionary<string, string>>(customData, VANITIES_USER_DATA_STRING) ?? new SerializedDictionary<string, string>();

    /// <summary>Profile parameter name to value text; a new empty map when there is none.</summary>
    public static SerializedDictionary<string, string> DeserializeParametersUserData(SerializedDictionary<string, string>? customData) =>
        Read<SerializedDictionary<string, string>>(customData, PARAMETERS_USER_DATA_STRING) ?? new SerializedDictionary<string, string>();

    /// <summary>The equipment inventory; null when there is none.</summary>
    public static InventoryUserData? DeserializeInventoryUserData(SerializedDictionary<string, string>? customData) =>
        Read<InventoryUserData>(customData, INVENTORY_USER_DATA_STRING);

    /// <summary>Random profile parameters for a bot: a body size from 0 to 1, both ends possible (<paramref name="venue"/> is not used).</summary>
    public static SerializedDictionary<string, string> GetRandomProfileParameters(int venue)
    {
        var parameters = new SerializedDictionary<string, string>();
        parameters.Add(BodySizeKey, EngineBinding.Engine.Random.Range(0f, 1f).ToString(CultureInfo.InvariantCulture));
        return parameters;
    }

    /// <summary>
    /// A new map of the same slots in the same order, where every worn item that cannot be shown on this device (not
    /// a starter item, and its content set not downloaded, or not known to the vanity service) is replaced by a random
    /// starter item of its slot, or by the empty text when the slot has none. The map passed in is not changed.
    /// </summary>
    public static SerializedDictionary<string, string> ReplaceNotDownloadedVanitiesToRandom(SerializedDictionary<string, string> vanities)
    {
        var result = new SerializedDictionary<string, string>();
        var vanityService = MissingServices.Need<IVanityService>("the replacement of cosmetics that are not downloaded");
        var addressables = Core.GetService<AddressablesService>();
        foreach (var (slot, vanityId) in vanities)
        {
            if (string.IsNullOrEmpty(vanityId) || vanityService is null)
            {
                result.Add(slot, vanityId);
                continue;
            }
            var vanity = vanityService.GetVanityData(vanityId);
            if (vanity is not null && (vanity.starter || addressables?.IsAssetDownloaded(vanity.setId) == true))
            {
                result.Add(slot, vanityId);
                continue;
            }
            var starters = (vanityService.GetVanities(slot) ?? []).Where(v => v.starter).ToList();
            result.Add(slot, starters.Count == 0 ? "" : starters[EngineBinding.Engine.Random.Range(0, starters.Count)].itemId);
        }
        return result;
    }

    private static T? Read<T>(SerializedDictionary<string, string>? customData, string key) where T : class
    {
        if (customData is null || !customData.TryGetValue(key, out var text) || string.IsNullOrEmpty(text))
            return null;
        try
        {
            return Json.DeserializeFromString<T>(text);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.ErrorFormat("[ServerCustomDataUtils] The custom data \"{0}\" cannot be read ({1}); it counts as none.", key, e.Message);
            return null;
        }
    }
}
