using System.Globalization;

namespace Localization.Tests.Bidi;

/// <summary>The paired brackets of BidiBrackets.txt and the pairing of rule BD16, to leave out the cases rule N0 decides.</summary>
internal sealed class BracketPairs
{
    private const int MaxStackDepth = 63;
    private readonly Dictionary<int, int> openingToClosing = new();
    private readonly HashSet<int> closing = new();

    public static BracketPairs Load(string path)
    {
        var pairs = new BracketPairs();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var fields = line.Split(';').Select(f => f.Trim()).ToArray();
            var c = int.Parse(fields[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var paired = int.Parse(fields[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (fields[2] == "o")
                pairs.openingToClosing[c] = Canonical(paired);
            else
                pairs.closing.Add(Canonical(c));
        }
        return pairs;
    }

    /// <summary>Whether some closing bracket matches an opening one before it (BD16).</summary>
    public bool HasPair(int[] codePoints)
    {
        var stack = new List<int>();
        foreach (var cp in codePoints)
        {
            if (openingToClosing.TryGetValue(cp, out var expected))
            {
                if (stack.Count == MaxStackDepth)
                    return false;
                stack.Add(expected);
            }
            else if (closing.Contains(Canonical(cp)))
            {
                var match = stack.LastIndexOf(Canonical(cp));
                if (match >= 0)
                    return true;
            }
        }
        return false;
    }

    // U+2329/U+232A are canonically equivalent to U+3008/U+3009 and pair with them.
    private static int Canonical(int c) => c switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => c };
}
