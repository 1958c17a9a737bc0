using Runtime.Device;
using Runtime.Scenes;

namespace Project;

/// <summary>
/// Tells the runtime whether the internet can be reached: once a second of real time it asks the backend's date
/// endpoint, allowing it one second, and sets <see cref="DeviceInfo.InternetReachability"/> from the answer (any
/// answer of the server counts; no answer, a refused connection or the limit passing count as offline).
/// </summary>
public sealed class InternetProbe : Component, IDisposable
{
    public const float Period = 1f;
    public const float Limit = 1f;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private Uri? endpoint;
    private double nextProbe;
    private bool inFlight;
    private CancellationTokenSource? running;

    /// <summary>Probes since the start, answered or not (for tests and diagnostics).</summary>
    public int Probes { get; private set; }

    /// <summary>Starts probing <paramref name="backend"/>'s date endpoint on a new object kept across scene loads.</summary>
    public static InternetProbe Start(Runtime.Engine engine, Uri backend)
    {
        var host = new GameObject("InternetProbe");
        host.KeepAcrossLoads();
        var probe = host.AddComponent<InternetProbe>();
        probe.endpoint = new Uri(backend, "Time/Date");
        return probe;
    }

    protected override void Update()
    {
        if (endpoint is null || inFlight)
            return;
        var now = Engine.Time.RealtimeSinceStartupAsDouble;
        if (now < nextProbe)
            return;
        nextProbe = now + Period;
        Probe(endpoint);
    }

    protected override void OnDestroy() => Dispose();

    public void Dispose()
    {
        endpoint = null;
        try
        {
            running?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The probe in flight has ended meanwhile.
        }
        running = null;
    }

    private void Probe(Uri address)
    {
        inFlight = true;
        Probes++;
        var engine = Engine;
        // The limit runs on the engine's clock, as every time-out of the game does.
        var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Limit), engine.Clock);
        running = limit;
        _ = Task.Run(async () =>
        {
            bool reached;
            try
            {
                using var reply = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                reached = true;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                reached = false;
            }
            finally
            {
                limit.Dispose();
            }
            engine.MainThread.Post(_ => Finish(reached), null);
        });
    }

    private void Finish(bool reached)
    {
        inFlight = false;
        running = null;
        if (IsAlive)
            Engine.Device.InternetReachability = reached ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable;
    }
}
