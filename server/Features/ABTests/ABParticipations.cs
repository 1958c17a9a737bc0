using Server.Functions;

namespace Server.Features.ABTests;

/// <summary>The table "ab_participation": which variant of which test a player was given. It is not player data: the
/// account's data version never moves for it, so an account that only started the game still counts as empty.</summary>
internal static class ABParticipations
{
    public const string CreateSqlite = "CREATE TABLE ab_participation (playfab_id TEXT NOT NULL, test TEXT NOT NULL, source INTEGER NOT NULL, variant TEXT NOT NULL, assigned INTEGER NOT NULL, PRIMARY KEY (playfab_id, test))";
    public const string CreatePostgres = "CREATE TABLE ab_participation (playfab_id TEXT COLLATE \"C\" NOT NULL, test TEXT COLLATE \"C\" NOT NULL, source INTEGER NOT NULL, variant TEXT NOT NULL, assigned BIGINT NOT NULL, PRIMARY KEY (playfab_id, test))";

    /// <summary>The caller's rows as committed, by test name.</summary>
    public static Dictionary<string, (ABTestSource Source, string Variant)> Read(FunctionContext context)
        => context.Query("SELECT test, source, variant FROM ab_participation WHERE playfab_id = @id",
                reader => (Test: reader.GetString(0), Source: (ABTestSource)Convert.ToInt32(reader.GetValue(1)), Variant: reader.GetString(2)),
                ("@id", context.PlayFabId))
            .ToDictionary(row => row.Test, row => (row.Source, row.Variant), StringComparer.Ordinal);

    /// <summary>Records (or replaces) the caller's variant of a test, in the call's transaction.</summary>
    public static void Record(FunctionContext context, string test, ABTestSource source, string variant)
        => context.Execute("INSERT INTO ab_participation (playfab_id, test, source, variant, assigned) VALUES (@id, @test, @source, @variant, @at) "
            + "ON CONFLICT (playfab_id, test) DO UPDATE SET source = excluded.source, variant = excluded.variant, assigned = excluded.assigned",
            ("@id", context.PlayFabId), ("@test", test), ("@source", (int)source), ("@variant", variant), ("@at", new DateTimeOffset(DateTime.SpecifyKind(context.Now, DateTimeKind.Utc)).ToUnixTimeMilliseconds()));

    public static void Remove(FunctionContext context, string test)
        => context.Execute("DELETE FROM ab_participation WHERE playfab_id = @id AND test = @test", ("@id", context.PlayFabId), ("@test", test));
}
