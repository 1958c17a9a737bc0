namespace Server.Features.ABTests;

/// <summary>Who assigns a test's variants; the numbers are the game's.</summary>
public enum ABTestSource
{
    /// <summary>This server.</summary>
    Azure = 0,
    DevToDev = 1,
    Firebase = 2,

    /// <summary>The backend's own experiments: assigned here, reported only in the login's treatment assignment.</summary>
    PlayFab = 3,
}

internal static class ABTestSources
{
    /// <summary>A source written as its number or its name; null for anything else.</summary>
    public static ABTestSource? Read(System.Text.Json.JsonElement value) => value.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Number when value.TryGetInt32(out var n) && Enum.IsDefined((ABTestSource)n) => (ABTestSource)n,
        System.Text.Json.JsonValueKind.String when Enum.GetNames<ABTestSource>().Contains(value.GetString(), StringComparer.Ordinal)
            => Enum.Parse<ABTestSource>(value.GetString()!),
        _ => null,
    };

    /// <summary>Sources whose assignments the device makes and reports.</summary>
    public static bool IsOutside(ABTestSource source) => source is ABTestSource.DevToDev or ABTestSource.Firebase;
}
