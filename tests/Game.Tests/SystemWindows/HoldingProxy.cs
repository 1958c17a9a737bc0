using System.Net;
using System.Net.Sockets;

namespace Game.Tests.SystemWindows;

/// <summary>
/// A loopback TCP relay in front of a server: it passes bytes both ways until <see cref="Hold"/> is set, after
/// which it still accepts and reads but never answers, as a server that took a call and hangs would.
/// </summary>
internal sealed class HoldingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];

    public HoldingProxy(Uri target)
    {
        this.target = target;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }

    /// <summary>From now on nothing reaches the client, on new and open connections alike.</summary>
    public volatile bool Hold;

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            lock (open)
                open.Add(client);
            _ = Task.Run(() => RelayAsync(client));
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(target.Host, target.Port, stop.Token);
            var up = Pump(client.GetStream(), server.GetStream());
            var down = Pump(server.GetStream(), client.GetStream());
            await Task.WhenAny(up, down);
        }
        catch (Exception)
        {
            // A relay that ends closes its connection; the client sees a reset, which these tests do not rely on.
        }
    }

    private async Task Pump(NetworkStream from, NetworkStream to)
    {
        var buffer = new byte[16384];
        while (!stop.IsCancellationRequested)
        {
            var read = await from.ReadAsync(buffer, stop.Token);
            if (read == 0)
                return;
            // Held: what arrives is swallowed, so the call waits for a reply that never comes.
            if (!Hold)
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open)
            foreach (var client in open)
                client.Dispose();
        stop.Dispose();
    }
}
