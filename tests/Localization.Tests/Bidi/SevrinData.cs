using Veltrane.Localization.Sevrin;
using Veltrane.Serialization.Json;

namespace Localization.Tests.Bidi;

/// <summary>The normalization data of the committed resource, read the way the localization service reads it.</summary>
internal static class SevrinData
{
    private static readonly Lazy<BidiData> Data = new(() =>
    {
        var text = File.ReadAllText(Path.Combine(Repository.Resources, "Localization", "sevrin.json"));
        return Json.DeserializeFromString<BidiData>(text) ?? throw new InvalidDataException("sevrin.json did not read as BidiData.");
    });

    public static BidiData Resource => Data.Value;

    public static void Load() => Veltrane.Localization.Sevrin.Sevrin.SetData(Data.Value);
}
