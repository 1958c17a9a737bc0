/*
 * Sends each registered function one argument at a time with values of the wrong JSON type and
 * looks for server faults and writes. The list of functions and arguments comes from the running
 * server's registry, so a new function is covered without a change here. Around each call the
 * database is reduced to a hash, and a difference counts as a write. Problems are collected and
 * reported together at the end.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Server.Features;
using Server.Tests.LiveOps;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>
/// Every registered function, sent every wrong JSON type of each argument it declares (and of the executor's own,
/// "serverVersion", "respComp" and "impersonatePlayFabId"): never a 500 or a handler that fails on the server, and
/// nothing written.
/// </summary>
[ParallelSafe]
public sealed class WrongTypeTests
{
    /// <summary>
    /// Fragments of raw JSON, pasted into the body as they are. Some have the right type but no
    /// usable value: 1e30 and the twenty-digit numbers exceed 64 bits, and 1e400 exceeds the range
    /// of a double. A new ArgumentKind needs an entry, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<ArgumentKind, string[]> Wrong = new()
    {
        [ArgumentKind.Text] = ["7", "1.5", "true", "[]", "{}"],
        [ArgumentKind.Integer] = ["\"7\"", "1.5", "1e30", "99999999999999999999", "-99999999999999999999", "true", "[]", "{}"],
        [ArgumentKind.Number] = ["\"7\"", "1e400", "true", "[]", "{}"],
        [ArgumentKind.Boolean] = ["\"true\"", "1", "[]", "{}"],
        [ArgumentKind.Object] = ["\"x\"", "1", "[]", "true"],
        [ArgumentKind.Array] = ["\"x\"", "1", "{}", "true"],
    };

    private static readonly FunctionArgument[] ExecutorArguments =
        [FunctionArgument.Integer("serverVersion"), FunctionArgument.Boolean("respComp"), FunctionArgument.Text(Functions.FunctionExecutor.ImpersonationKey)];

    [Fact]
    public async Task No_function_answers_a_wrongly_typed_argument_with_a_server_fault_or_a_write()
    {
        // The session throttle is raised far above the number of calls, since a throttled call
        // would never reach the argument checks.
        await using var backend = await StartAsync(debug: true, titleData: StoreServerTests.ShippedTitleData(), content: c => StoreServerTests.ShippedFiles(c),
            configure: o => (o.SessionThrottleBurst, o.SessionThrottlePerSecond) = (1_000_000, 1_000_000));
        var (client, _) = await backend.LoginDeviceAsync();
        var faults = new List<string>();
        var cases = 0;
        // The sorting makes the order of calls, and so the list of faults, the same on each run.
        var names = backend.Services.Functions.Names.Order(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            var registration = backend.Services.Functions.Find(name)!;
            // The executor reads its own members before any function: once is enough.
            foreach (var argument in registration.Arguments.Concat(name == names[0] ? ExecutorArguments : []))
            {
                // Null is a wrong value only for an argument that is not nullable, so it is added
                // just for those.
                foreach (var value in Wrong[argument.Kind].Concat(argument.Nullable ? [] : ["null"]))
                {
                    cases++;
                    var parameters = $$"""{"{{argument.Name}}": {{value}}}""";
                    // Taken anew before each call, so a write is blamed on the call that made it
                    // and not on later ones.
                    var before = Snapshot(backend);
                    var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = parameters });
                    var what = $"{name} {parameters}";
                    // A fault can show in two ways: as an HTTP status of 500 or more, or inside an
                    // otherwise successful reply as the text of a handler that failed.
                    if (result.Error is { HttpCode: >= 500 } fault)
                        faults.Add($"{what}: {fault.HttpCode} {fault.ErrorMessage}");
                    else if (result.Result?.FunctionResult is { } text && text.Contains("failed on the server", StringComparison.Ordinal))
                        faults.Add($"{what}: {text}");
                    if (Snapshot(backend) != before)
                        faults.Add($"{what}: wrote");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {cases}:\n" + string.Join("\n", faults));
        // Guards against an empty or shrunken registry, with which the loop would find no faults
        // because it sent almost nothing.
        Assert.True(cases > 200, $"only {cases} cases were sent");
    }

    /// <summary>A hash of every row the player's calls could write (the call log and the session touches aside).</summary>
    private static string Snapshot(TestBackend backend)
    {
        // Read-only, so taking the hash cannot change the database, and unpooled, so no handle to
        // the file stays open afterwards.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backend.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            // Tables are read from the schema, so new ones are included. The excluded ones may
            // change with any call and would make each case look like a write.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT IN ('function_calls', 'sessions', 'sqlite_sequence') ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        var text = new StringBuilder();
        foreach (var table in tables)
        {
            using var rows = db.CreateCommand();
            rows.CommandText = $"SELECT * FROM \"{table}\" ORDER BY 1";
            using var reader = rows.ExecuteReader();
            // Separators keep "ab","c" apart from "a","bc". Nulls become "-", blobs hexadecimal,
            // and numbers are written independently of the machine's culture.
            text.Append(table).Append(':');
            while (reader.Read())
                for (var i = 0; i < reader.FieldCount; i++)
                    text.Append(reader.IsDBNull(i) ? "-" : Convert.ToString(reader.GetValue(i) is byte[] b ? Convert.ToHexString(b) : reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
