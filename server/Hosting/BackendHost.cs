using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Api;
using Server.Features;
using Server.Functions;

namespace Server.Hosting;

/// <summary>Builds the web host: Kestrel on the configured addresses (plain http only on loopback), the request
/// pipeline, the service's endpoints and the modules' own, each checked for its declared access.</summary>
public static class BackendHost
{
    /// <param name="functions">Functions registered beside the modules' (tests, benchmarks).</param>
    /// <param name="modules">The feature modules; <see cref="ServerModules.All"/> when null.</param>
    public static (WebApplication App, BackendServices Services) Build(ServerOptions options, FunctionRegistry functions, Action<ILoggingBuilder> logging, IReadOnlyList<IServerModule>? modules = null)
    {
        var listeners = options.ListenSocket is null ? options.Urls.SelectMany(url => Listeners(url, options)).ToList() : [];
        var handed = options.ListenSocket is { } socket ? HandOver(socket) : (ulong?)null;
        // The title data's read and checks, most of the start, run while the web host is built and its routes mapped.
        var start = BackendServices.Begin(options, functions, modules);
        WebApplication app;
        try
        {
            app = BuildHost(options, logging, listeners, handed);
        }
        catch
        {
            start.Forget();
            throw;
        }
        var services = new BackendServices(options, functions, app.Services.GetRequiredService<ILoggerFactory>(), start);
        try
        {
            BackendPipeline.Use(app, services);
            ClientEndpoints.Map(app, services);
            CloudScriptEndpoints.Map(app, services);
            FileEndpoints.Map(app, services);
            ServiceEndpoints.Map(app, services);
            AdminEndpoints.Map(app, services);
            foreach (var map in services.Modules.Routes)
                map(app, services);
            EndpointContract.Verify(app);
        }
        catch
        {
            services.Abandon();
            throw;
        }
        services.Finish();
        return (app, services);
    }

    private static WebApplication BuildHost(ServerOptions options, Action<ILoggingBuilder> logging, List<(IPAddress Address, int Port, X509Certificate2? Certificate)> listeners, ulong? handed)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        logging(builder.Logging);
        // Request lines carry capability tokens in their paths: the framework's request logs stay off. A failed start
        // is reported once, by the caller, as one line.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxFileBytes, options.MaxJsonBodyBytes) + 1024 * 1024;
            // A body slower than this is cut, so a trickling client cannot hold a connection (and its memory) for long.
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinRequestBodyBytesPerSecond, options.MinRequestBodyGracePeriod);
            if (handed is { } handle)
                kestrel.ListenHandle(handle);
            foreach (var (address, port, certificate) in listeners)
            {
                if (certificate == null)
                    kestrel.Listen(address, port);
                else
                    kestrel.Listen(address, port, listen => listen.UseHttps(certificate));
            }
        });
        return builder.Build();
    }

    /// <summary>The descriptor of a bound, listening loopback socket. Kestrel listens on it but does not own it: the
    /// caller keeps the socket and closes it once the server has stopped (<see cref="EmbeddedServer"/> does).</summary>
    private static ulong HandOver(System.Net.Sockets.Socket socket)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("A listening socket can be handed to the server only on Linux and macOS.");
        if (socket.LocalEndPoint is not IPEndPoint { } local || !IPAddress.IsLoopback(local.Address))
            throw new ArgumentException("The socket handed to the server must be bound to a loopback address.");
        return (ulong)socket.SafeHandle.DangerousGetHandle();
    }

    /// <summary>Starts listening; a port already taken is a start-up failure of its own.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancellation = default)
    {
        try
        {
            await app.StartAsync(cancellation);
        }
        catch (IOException e)
        {
            throw new ServerStartupException($"Cannot listen: {e.Message} Stop what holds the port or give another with --urls.", e);
        }
    }

    /// <summary>The addresses Kestrel really listens on (a port 0 becomes the port it was given).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? new List<string>();

    /// <summary>The endpoints the host answers, for checks and tests.</summary>
    public static IReadOnlyList<RouteEndpoint> Endpoints(WebApplication app) => EndpointContract.Endpoints(app);

    /// <summary>Checks one configured address before anything starts: plain http only on loopback, https only with a certificate.</summary>
    private static IEnumerable<(IPAddress Address, int Port, X509Certificate2? Certificate)> Listeners(string url, ServerOptions options)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"'{url}' is not an http or https address such as http://127.0.0.1:5080.");
        IPAddress address = uri.Host switch
        {
            "localhost" => IPAddress.Loopback,
            "*" or "+" or "0.0.0.0" => IPAddress.Any,
            _ => IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) ? ip : throw new ArgumentException($"'{uri.Host}' in '{url}' is not an IP address or localhost."),
        };
        if (uri.Scheme == "http")
        {
            if (!IPAddress.IsLoopback(address))
                throw new ArgumentException($"'{url}' would serve plain http beyond this machine: use https with --certificate, or bind 127.0.0.1.");
            yield return (address, uri.Port, null);
            yield break;
        }
        if (options.CertificatePath == null)
            throw new ArgumentException($"'{url}' needs a certificate: pass --certificate FILE.pfx (and --certificate-password).");
        X509Certificate2 certificate;
        try
        {
            certificate = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException($"The certificate '{options.CertificatePath}' cannot be read ({e.Message.TrimEnd('.')}): give a PKCS#12 file and its password (--certificate-password or HALVESSA_CERT_PASSWORD).", e);
        }
        yield return (address, uri.Port, certificate);
    }
}
