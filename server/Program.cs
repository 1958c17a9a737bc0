using Microsoft.Extensions.Logging;
using Server.Features;
using Server.Functions;
using Server.Hosting;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine($"""
        usage: dotnet run --project server -- [options]
          --urls A[;B]                  where to listen (default http://127.0.0.1:5080); plain http only on loopback
          --data DIR                    the folder of the SQLite database (default server-data)
          --database CONNECTION         a PostgreSQL connection string instead (or set {ServerCommandLine.DatabaseVariable})
          --content DIR                 the folder holding title-data/*.json (default: content/server found above)
          --title ID                    the title every login names (default HALV)
          --debug                       allow the debug functions, impersonation and the admin calls
          --certificate FILE            the .pfx certificate for https addresses
          --certificate-password TEXT   its password (or set HALVESSA_CERT_PASSWORD)
          --help                        print this help (also -h)
        """);
    return 0;
}

// Every start-up failure is one line naming the cause and what to do, and exit code 2.
try
{
    var options = ServerCommandLine.Parse(args);
    var (app, services) = BackendHost.Build(options, new FunctionRegistry(), logging =>
    {
        logging.AddSimpleConsole(console => console.SingleLine = true);
        logging.SetMinimumLevel(LogLevel.Information);
    }, ServerModules.All);
    using (services)
    {
        await BackendHost.StartAsync(app);
        var store = options.Database == null ? $"data in {Path.GetFullPath(options.DataDirectory)}" : "database PostgreSQL";
        foreach (var address in BackendHost.Addresses(app))
            services.Logger.LogInformation("Halvessa backend listening on {Address} ({Store}{Debug})", address, store, options.Debug ? ", debug" : "");
        await app.WaitForShutdownAsync();
    }
    return 0;
}
catch (Exception e) when (e is ArgumentException or ServerStartupException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
