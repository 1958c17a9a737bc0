namespace Veltrane.Utility;

/// <summary>Short sequential identifiers over 0-9, A-Z, a-z, ordered like numbers in that alphabet.</summary>
public static class SimpleGuid
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string FirstGuid(int length) => new('0', length);

    public static string NextGuid(string? previousGuid, int maxLength = -1)
    {
        if (string.IsNullOrEmpty(previousGuid))
            return "0";
        var chars = previousGuid.ToCharArray();
        for (var i = chars.Length - 1; i >= 0; i--)
        {
            if (chars[i] == 'z')
                continue;
            var index = Alphabet.IndexOf(chars[i]);
            chars[i] = index < 0 ? '0' : Alphabet[index + 1];
            for (var j = i + 1; j < chars.Length; j++)
                chars[j] = '0';
            return new string(chars);
        }
        if (maxLength >= 1 && chars.Length >= maxLength)
            throw new InvalidOperationException("Unable to create next guid within provided length.");
        return new string('0', chars.Length + 1);
    }

    public static string NextGuidOfLength(string? previousGuid, int length) =>
        string.IsNullOrEmpty(previousGuid) || previousGuid.Length < length ? FirstGuid(length) : NextGuid(previousGuid, length);

    /// <summary>A random identifier, unique across runs and devices: drawn from the system's secure generator,
    /// never from the engine's seeded one, whose sequence repeats every run.</summary>
    public static string NewGuid(int length) => System.Security.Cryptography.RandomNumberGenerator.GetString(Alphabet, length);
}
