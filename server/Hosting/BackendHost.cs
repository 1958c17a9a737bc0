using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Api;
using Server.Functions;

namespace Server.Hosting;

/// <summary>Builds the web host: Kestrel on the configured addresses, plain http only on loopback, one dispatcher.</summary>
public static class BackendHost
{
    public static (WebApplication App, BackendServices Services) Build(ServerOptions options, FunctionRegistry functions, Action<ILoggingBuilder> logging)
    {
        var listeners = options.Urls.SelectMany(url => Listeners(url, options)).ToList();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        logging(builder.Logging);
        // Request lines carry capability tokens in their paths: the framework's request logs stay off.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxFileBytes, options.MaxJsonBodyBytes) + 1024 * 1024;
            foreach (var (address, port, certificate) in listeners)
            {
                if (certificate == null)
                    kestrel.Listen(address, port);
                else
                    kestrel.Listen(address, port, listen => listen.UseHttps(certificate));
            }
        });
        var app = builder.Build();
        var services = new BackendServices(options, functions, app.Services.GetRequiredService<ILoggerFactory>());
        var dispatcher = new BackendDispatcher(services);
        app.Run(dispatcher.HandleAsync);
        return (app, services);
    }

    /// <summary>The addresses Kestrel really listens on (a port 0 becomes the port it was given).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? new List<string>();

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
        yield return (address, uri.Port, X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword));
    }
}
