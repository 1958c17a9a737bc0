using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Server.Tests;

/// <summary>A throwaway PostgreSQL server from Debian's "postgresql" package: a cluster made by initdb in a temporary
/// folder, started by pg_ctl on a free loopback port, stopped and removed on dispose. initdb and pg_ctl refuse to
/// run as root, so under root they run as the "postgres" user, in a folder that user owns.</summary>
public sealed class PostgresCluster : IDisposable
{
    private const string PackageHint = "install Debian's package 'postgresql' (apt-get install postgresql); its programs are looked for under /usr/lib/postgresql/*/bin";

    private readonly string bin;
    private readonly string folder;
    private readonly bool asPostgresUser;

    private PostgresCluster(string bin, string folder, int port, bool asPostgresUser)
    {
        this.bin = bin;
        this.folder = folder;
        this.asPostgresUser = asPostgresUser;
        Port = port;
    }

    public int Port { get; }

    /// <param name="durable">Sync every commit to disk, as a real deployment does; off for tests, where only the
    /// server instances are killed, never the database.</param>
    public static PostgresCluster Start(bool durable = false)
    {
        var bin = FindBin() ?? throw new InvalidOperationException($"PostgreSQL is not installed: {PackageHint}.");
        bool root = IsRoot();
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (root)
            Run("chown", ["postgres:postgres", folder], $"the user 'postgres' is missing: {PackageHint}");
        var cluster = new PostgresCluster(bin, folder, FreePort(), root);
        try
        {
            cluster.Tool("initdb", ["-D", cluster.Data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--locale=C", "--no-sync"]);
            var settings = $"-p {cluster.Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300"
                + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
            cluster.Tool("pg_ctl", ["-D", cluster.Data, "-o", settings, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start"]);
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
        return cluster;
    }

    private string Data => Path.Combine(folder, "data");

    /// <summary>A connection string for a database of the cluster, created now under a fresh name.</summary>
    public string NewDatabase()
    {
        var name = "halvessa_" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Timeout=30;Command Timeout=60";

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Data))
                Tool("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
            // Never started; nothing to stop.
        }
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Tool(string program, string[] args)
    {
        var path = Path.Combine(bin, program);
        if (asPostgresUser)
            Run("runuser", ["-u", "postgres", "--", path, .. args], "runuser could not run it as the user 'postgres'");
        else
            Run(path, args, null);
    }

    private static void Run(string program, string[] args, string? hint)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish within 120 s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with exit code {process.ExitCode}{(hint == null ? "" : $" ({hint})")}: {error.Result.Trim()} {output.Result.Trim()}");
    }

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
            return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var version) ? version : 0)
            .FirstOrDefault();
    }

    private static bool IsRoot()
    {
        try
        {
            return File.ReadAllLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0";
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
