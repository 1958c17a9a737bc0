/*
 * Converts flags to 32-bit words and back; Unpack returns whole words, so its list can be longer
 * than the one packed.
 */
namespace Tarvik.Backend;

/// <summary>Packs Booleans into unsigned 32-bit words, lowest bit first, and back.</summary>
internal static class BoolWords
{
    public static uint[] Pack(IReadOnlyList<bool> values)
    {
        // Rounds up: 33 values give 64 / 32 = 2 words, and none give 0.
        var words = new uint[(values.Count + 31) / 32];
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i])
                words[i / 32] |= 1u << (i % 32);
        }
        return words;
    }

    public static List<bool> Unpack(IReadOnlyList<uint> words)
    {
        var values = new List<bool>(words.Count * 32);
        foreach (var word in words)
        {
            for (var bit = 0; bit < 32; bit++)
                values.Add((word & (1u << bit)) != 0);
        }
        return values;
    }
}
