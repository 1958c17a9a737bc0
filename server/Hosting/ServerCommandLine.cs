namespace Server.Hosting;

/// <summary>Reads the server's command line: --urls A[;B], --data DIR, --database CONNECTION (or the
/// HALVESSA_DATABASE environment variable), --content DIR, --title ID, --debug, --certificate FILE,
/// --certificate-password TEXT (or the HALVESSA_CERT_PASSWORD environment variable), --store-public-key FILE,
/// --simulated-store, --max-new-accounts-per-hour N.</summary>
public static class ServerCommandLine
{
    public const string DatabaseVariable = "HALVESSA_DATABASE";

    /// <summary>Where a server started with --simulated-store keeps its signing key: "store/" under the data folder.</summary>
    public static string SimulatedStoreKeyPath(string dataDirectory) => Path.Combine(dataDirectory, "store", "simulated-store-key.pem");

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { ContentDirectory = ContentLocator.Find() };
        var simulatedStore = false;
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }

            switch (args[i])
            {
                case "--urls":
                    options.Urls = Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    break;
                case "--data":
                    options.DataDirectory = Value();
                    break;
                case "--database":
                    options.Database = Value();
                    break;
                case "--content":
                    options.ContentDirectory = Value();
                    break;
                case "--title":
                    options.TitleId = Value();
                    break;
                case "--debug":
                    options.Debug = true;
                    break;
                case "--certificate":
                    options.CertificatePath = Value();
                    break;
                case "--certificate-password":
                    options.CertificatePassword = Value();
                    break;
                case "--store-public-key":
                    options.StorePublicKeyPath = Value();
                    break;
                case "--simulated-store":
                    simulatedStore = true;
                    break;
                case "--max-new-accounts-per-hour":
                    options.MaxNewAccountsPerHour = int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var most) && most > 0
                        ? most : throw new ArgumentException($"{args[i - 1]} needs a whole number above 0, not '{args[i]}'.");
                    break;
                default:
                    throw new ArgumentException($"Unknown argument '{args[i]}'. Known: --urls, --data, --database, --content, --title, --debug, --certificate, --certificate-password, --store-public-key, --simulated-store, --max-new-accounts-per-hour.");
            }
        }
        // The simulated store's key lives with the data it signed receipts for.
        if (simulatedStore)
            options.SimulatedStoreKeyPath = SimulatedStoreKeyPath(options.DataDirectory);
        options.CertificatePassword ??= Environment.GetEnvironmentVariable("HALVESSA_CERT_PASSWORD");
        // The environment keeps a database password out of the process list.
        options.Database ??= Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } database ? database : null;
        return options;
    }
}

/// <summary>Finds "content/server" next to the program, the working folder, or a folder above either (the repository when run from a build).</summary>
public static class ContentLocator
{
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, "content", "server");
                if (Directory.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
