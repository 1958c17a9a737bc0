/*
 * Registers a small score counter that the module tests run against: one table row per player, a
 * function that adds points and one that reads them. Both functions and the reply member get the
 * total through the same query, so they agree on what a player without a row has.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Features;
using Server.Functions;

namespace Server.Tests;

/// <summary>A feature module as a later issue would write one: a table, a function with its argument record, a
/// function that answers during maintenance, a title-data key it checks and a reply member.</summary>
public sealed class ScoresModule : IServerModule
{
    public sealed record AddArgs([property: JsonPropertyName("points")] int Points);

    public string Name => "Scores";

    public void Register(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE scores_totals (playfab_id TEXT PRIMARY KEY, points INTEGER NOT NULL)",
            postgres: "CREATE TABLE scores_totals (playfab_id TEXT PRIMARY KEY, points BIGINT NOT NULL)")
        .Function<AddArgs>("ScoresAdd", (context, args) =>
        {
            // The new total is computed here and the upsert stores it whole, replacing the old
            // value: 3 stored and 4 added writes 7.
            var total = Total(context) + args.Points;
            context.Execute("INSERT INTO scores_totals(playfab_id, points) VALUES (@p, @n) ON CONFLICT(playfab_id) DO UPDATE SET points = excluded.points",
                ("@p", context.PlayFabId), ("@n", total));
            return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["total"] = total }));
        })
        .Function("ScoresStatus", context => ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["total"] = Total(context) })), new FunctionOptions { AnswersDuringMaintenance = true })
        .TitleData("ScoresConfig", value => value == null || int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : "must be a whole number")
        .UserDataMember("scores", context => Total(context));

    /// <summary>
    /// A player without a row gets 0, the default of long, so the first add needs no special case.
    /// </summary>
    private static long Total(FunctionContext context)
        => context.Query("SELECT points FROM scores_totals WHERE playfab_id = @p", r => r.GetInt64(0), ("@p", context.PlayFabId)).FirstOrDefault();
}
