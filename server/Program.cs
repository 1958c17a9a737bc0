/*
 * Runs the backend server from the command line. Unless help is asked for, the arguments are
 * parsed into options, the web app and its services are built from them, and the process then
 * listens until it is told to shut down. Help and a normal shutdown exit with 0, a start-up
 * failure of an expected kind with 2.
 */
using Microsoft.Extensions.Logging;
using Server.Features;
using Server.Functions;
using Server.Hosting;

// Checked before parsing, so a help flag wins even beside arguments the parser would reject.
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
          --store-public-key FILE       the platform store's public key (PEM) that checks purchase receipts
          --simulated-store             take payments here, signing receipts with a key kept in DIR/store/ (tests, local play)
          --max-new-accounts-per-hour N accounts one address may make in an hour (default 30)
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
    // The services outlive the app's whole run and are disposed after shutdown, or before the
    // catch below prints when starting throws.
    using (services)
    {
        await BackendHost.StartAsync(app);
        // Only the kind of database is named for PostgreSQL, which keeps the connection string out
        // of the log.
        var store = options.Database == null ? $"data in {Path.GetFullPath(options.DataDirectory)}" : "database PostgreSQL";
        // A server that takes payments itself says so first: on a shared server that would be a hole.
        var simulated = options.SimulatedStoreKeyPath != null ? ", simulated store: this server signs its own purchase receipts" : "";
        foreach (var address in BackendHost.Addresses(app))
            services.Logger.LogInformation("Halvessa backend listening on {Address} ({Store}{Debug}{Simulated})", address, store, options.Debug ? ", debug" : "", simulated);
        await app.WaitForShutdownAsync();
    }
    return 0;
}
catch (Exception e) when (e is ArgumentException or ServerStartupException)
{
    // Just these two exception types become a plain message; another type escapes with its stack
    // trace.
    Console.Error.WriteLine(e.Message);
    return 2;
}
