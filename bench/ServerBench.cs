using System.Diagnostics;
using Server;
using Vendors.PlayFab;

namespace Bench;

/// <summary>Calls per second and latency of the local backend: a trivial cloud function and a user-data write.</summary>
public static class ServerBench
{
    private const string TrivialFunction = "BenchTrivial";

    public static int Run(string[] args)
    {
        var callsPerClient = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        return RunAsync(callsPerClient).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int callsPerClient)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("halvessa-bench-server-").FullName;
        try
        {
            await using var server = new EmbeddedServer(new EmbeddedServerOptions
            {
                DataDirectory = dataDirectory,
                ConfigureFunctions = registry => registry.Register(TrivialFunction, _ => ValueTask.FromResult(Server.Functions.FunctionOutcome.Ok("{}"))),
                // The bench measures the server, not its protection against floods.
                Configure = options =>
                {
                    options.ThrottleBurst = int.MaxValue / 4;
                    options.ThrottlePerSecond = int.MaxValue / 4;
                },
            });
            var address = await server.StartAsync();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            Console.WriteLine($"server at {address}, {callsPerClient} calls per client after warm-up");
            foreach (var clients in new[] { 1, 32 })
            {
                var players = await LoginAsync(http, address, clients);
                await Measure("ExecuteFunction", players, callsPerClient, (client, i) => Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = TrivialFunction, FunctionParameter = "{\"i\":" + i + "}" })));
                await Measure("UpdateUserData", players, callsPerClient, (client, i) => Call(client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["bench"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) } })));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held by the closing database; the temp folder is cleaned later.
            }
        }
    }

    private static async Task<PlayFabClient[]> LoginAsync(HttpClient http, Uri address, int count)
    {
        var clients = new PlayFabClient[count];
        for (var i = 0; i < count; i++)
        {
            var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(30) });
            var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"bench-{Guid.NewGuid():N}", CreateAccount = true });
            if (!login.IsSuccess)
                throw new InvalidOperationException($"Bench login failed: {login.Error}");
            clients[i] = client;
        }
        return clients;
    }

    private static async Task Call<T>(Task<PlayFabResult<T>> call) where T : class
    {
        var result = await call;
        if (!result.IsSuccess)
            throw new InvalidOperationException($"Bench call failed: {result.Error}");
    }

    private static async Task Measure(string name, PlayFabClient[] clients, int callsPerClient, Func<PlayFabClient, int, Task> call)
    {
        // Warm up the path (JIT, connection pool, statement cache) before measuring.
        await Task.WhenAll(clients.Select(c => Repeat(c, 20, call, null)));
        var latencies = new List<double>[clients.Length];
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(clients.Select((c, k) => Repeat(c, callsPerClient, call, latencies[k] = new List<double>(callsPerClient))));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).ToList();
        Console.WriteLine($"{name,-16} clients {clients.Length,2}: {all.Count / seconds,8:F0} calls/s  p50 {Figures.Median(all),7:F2} ms  p99 {Figures.Percentile(all, 0.99),7:F2} ms");
    }

    private static async Task Repeat(PlayFabClient client, int count, Func<PlayFabClient, int, Task> call, List<double>? latencies)
    {
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            await call(client, i);
            latencies?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
