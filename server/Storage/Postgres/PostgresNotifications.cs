using Microsoft.Extensions.Logging;
using Npgsql;

namespace Server.Storage;

/// <summary>One NOTIFY channel that every server instance on the database hears: <see cref="NotifyAsync"/> sends on a
/// pooled connection, and a LISTEN connection of this instance's own hands each payload to the listener, this
/// instance's own included. A lost LISTEN connection is reopened; what was sent while it was down is not heard.</summary>
public sealed class PostgresNotifications : IDisposable
{
    /// <summary>The database refuses payloads of 8,000 bytes and more; this leaves room for the channel's own framing.</summary>
    public const int MaxPayloadBytes = 7000;

    private static readonly TimeSpan Probe = TimeSpan.FromSeconds(10);

    private readonly NpgsqlDataSource source;
    private readonly string channel;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    private int listening;

    /// <param name="channel">A plain identifier: letters, digits and '_'.</param>
    public PostgresNotifications(string connectionString, string channel, ILogger logger)
    {
        if (channel.Length == 0 || !channel.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException($"The channel name '{channel}' must be letters, digits and '_' only.", nameof(channel));
        this.channel = channel;
        this.logger = logger;
        source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = "halvessa " + channel });
    }

    /// <summary>How many times the LISTEN connection was opened; it grows when a lost one is reopened.</summary>
    public int Listening => Volatile.Read(ref listening);

    /// <summary>Opens the LISTEN connection now, so nothing sent after this returns is missed, then keeps it open.</summary>
    public void Start(Action<string> received)
    {
        if (loop != null)
            throw new InvalidOperationException("The notification channel is listening already.");
        var first = Open(received, stop.Token).GetAwaiter().GetResult();
        loop = Task.Run(() => ListenAsync(first, received, stop.Token));
    }

    public async Task NotifyAsync(string payload, CancellationToken cancellation = default)
    {
        await using var command = source.CreateCommand("SELECT pg_notify(@c, @p)");
        command.Parameters.AddWithValue("@c", channel);
        command.Parameters.AddWithValue("@p", payload);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    private async Task<NpgsqlConnection> Open(Action<string> received, CancellationToken cancellation)
    {
        var connection = await source.OpenConnectionAsync(cancellation);
        try
        {
            connection.Notification += (_, e) =>
            {
                try
                {
                    received(e.Payload);
                }
                catch (Exception error)
                {
                    logger.LogError(error, "A notification on channel {Channel} could not be handled", channel);
                }
            };
            await using (var command = new NpgsqlCommand($"LISTEN {channel}", connection))
                await command.ExecuteNonQueryAsync(cancellation);
            Interlocked.Increment(ref listening);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    private async Task ListenAsync(NpgsqlConnection? connection, Action<string> received, CancellationToken cancellation)
    {
        var pause = TimeSpan.FromMilliseconds(250);
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                connection ??= await Open(received, cancellation);
                pause = TimeSpan.FromMilliseconds(250);
                while (true)
                {
                    // A quiet connection is probed now and then, so one the network lost is found and reopened.
                    if (!await connection.WaitAsync(Probe, cancellation))
                    {
                        await using var probe = new NpgsqlCommand("SELECT 1", connection);
                        await probe.ExecuteNonQueryAsync(cancellation);
                    }
                }
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or ObjectDisposedException)
            {
                logger.LogWarning("The LISTEN connection of channel {Channel} was lost ({Error}); reopening it in {Pause} ms", channel, e.Message, (int)pause.TotalMilliseconds);
                if (connection != null)
                {
                    await connection.DisposeAsync();
                    connection = null;
                }
                try
                {
                    await Task.Delay(pause, TimeProvider.System, cancellation);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                pause = TimeSpan.FromMilliseconds(Math.Min(pause.TotalMilliseconds * 2, 5000));
            }
        }
        if (connection != null)
            await connection.DisposeAsync();
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        source.Dispose();
        stop.Dispose();
    }
}
