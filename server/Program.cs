using Microsoft.Extensions.Logging;
using Server.Features;
using Server.Functions;
using Server.Hosting;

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
