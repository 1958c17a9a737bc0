namespace Veltrane.Localization.Sevrin;

/// <summary>
/// The normalization data of the resource "Localization/sevrin": decompositions keyed by the decimal code point,
/// and canonical compositions keyed by the two-unit string of starter and combining unit.
/// </summary>
[Serializable]
public sealed class BidiData
{
    public Dictionary<string, string> decomMapping = new(StringComparer.Ordinal);
    public Dictionary<string, string> composeMapping = new(StringComparer.Ordinal);
}
