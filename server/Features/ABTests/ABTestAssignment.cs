using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Server.Features.ABTests;

/// <summary>
/// The server's assignment rule: bucket = the first 4 bytes (big-endian) of SHA-256 of "PlayFabId/testName" mod 10,000,
/// in the test when below the percentage x 100; variant = the next 4 bytes mod the variant count. The same player
/// always lands in the same place, on every instance and after every restart.
/// </summary>
internal static class ABTestAssignment
{
    public const int Buckets = 10_000;

    public static int Bucket(string playFabId, string testName) => (int)(Word(playFabId, testName, 0) % Buckets);

    public static bool InSample(string playFabId, string testName, double percentage) => Bucket(playFabId, testName) < percentage * 100;

    public static int VariantIndex(string playFabId, string testName, int variantCount) => (int)(Word(playFabId, testName, 4) % (uint)variantCount);

    /// <summary>Whether a new participant may join: the test assigns, the account is new enough, and no country list
    /// narrows it (no player's country is known to this server, so a list admits no one).</summary>
    public static bool Admits(ABTestDefinition test, DateTime accountCreated)
        => !test.StopAssignments && test.Countries.Count == 0 && (!test.NewUsers || DateTime.SpecifyKind(accountCreated, DateTimeKind.Utc) > test.Start);

    /// <summary>The variant this server gives the player, or null when the player is outside the sample.</summary>
    public static string? Assign(ABTestDefinition test, string playFabId)
        => InSample(playFabId, test.Name, test.Percentage) ? test.Variants[VariantIndex(playFabId, test.Name, test.Variants.Count)].Variant : null;

    private static uint Word(string playFabId, string testName, int offset)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(playFabId + "/" + testName), hash);
        return BinaryPrimitives.ReadUInt32BigEndian(hash[offset..]);
    }
}
