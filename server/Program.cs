using Microsoft.Extensions.Logging;
using Server.Functions;
using Server.Hosting;

ServerOptions options;
try
{
    options = ServerCommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var (app, services) = BackendHost.Build(options, new FunctionRegistry(), logging =>
{
    logging.AddSimpleConsole(console => console.SingleLine = true);
    logging.SetMinimumLevel(LogLevel.Information);
});
using (services)
{
    await app.StartAsync();
    foreach (var address in BackendHost.Addresses(app))
        services.Logger.LogInformation("Halvessa backend listening on {Address} (data in {Data}{Debug})", address, Path.GetFullPath(options.DataDirectory), options.Debug ? ", debug" : "");
    await app.WaitForShutdownAsync();
}
return 0;
