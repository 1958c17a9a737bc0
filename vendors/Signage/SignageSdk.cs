using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Vendors.Signage;

/// <summary>How the stand-in network draws its impressions.</summary>
public sealed class SignageSdkOptions
{
    /// <summary>Seconds a placement must stay in view for one impression.</summary>
    public float SecondsPerImpression { get; set; } = 10f;

    /// <summary>Placements farther from the camera are not seen.</summary>
    public float MaxDistance { get; set; } = 60f;

    public int Seed { get; set; } = 1;

    public string[] Currencies { get; set; } = ["USD", "EUR", "GBP", "CHF", "PLN", "JPY"];

    public string[] LineItems { get; set; } = ["direct", "programmatic", "sandbox", "backfill"];

    public double MinRevenue { get; set; } = 0.0005;

    public double MaxRevenue { get; set; } = 0.004;
}

/// <summary>
/// The billboard network's stand-in: once started with a camera, every active placement inside the camera's view
/// and within reach raises an impression after each stretch of seconds in view, drawn from a seeded mix.
/// </summary>
public static class SignageSdk
{
    public static bool IsInitialized => Runner is { IsAlive: true };

    internal static SignageSdkRunner? Runner { get; private set; }

    public static void Initialize(Camera camera, SignageSdkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Runner is { IsAlive: true } old && ReferenceEquals(old.Engine, camera.Engine))
        {
            old.Camera = camera;
            return;
        }
        // On the camera's engine: a runner of an earlier engine in this process is dead and left behind.
        var go = new GameObject("SignageSdk");
        go.KeepAcrossLoads();
        Runner = go.AddComponent<SignageSdkRunner>();
        Runner.Camera = camera;
        Runner.Configure(options ?? new SignageSdkOptions());
    }

    /// <summary>Whether a point is inside the camera's view and within <paramref name="maxDistance"/>.</summary>
    public static bool IsInView(Camera camera, Vector3 world, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(world);
        return v.Z > 0f && v.Z <= maxDistance && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}

/// <summary>The per-frame side of <see cref="SignageSdk"/>.</summary>
public sealed class SignageSdkRunner : Component
{
    private SignageSdkOptions options = new();
    private Random random = new(1);

    public Camera? Camera { get; set; }

    internal void Configure(SignageSdkOptions value)
    {
        options = value;
        random = new Random(value.Seed);
    }

    protected override void Update()
    {
        if (Camera is not { IsAlive: true, IsActiveAndEnabled: true } camera)
            return;
        var dt = Engine.Time.UnscaledDeltaTime;
        foreach (var placement in Engine.FindObjectsOfType<SignagePlacement>())
        {
            if (!placement.IsActiveAndEnabled || !SignageSdk.IsInView(camera, placement.Transform.Position, options.MaxDistance))
                continue;
            placement.SecondsInView += dt;
            if (placement.SecondsInView < options.SecondsPerImpression)
                continue;
            placement.SecondsInView -= options.SecondsPerImpression;
            placement.Impressions++;
            SignageEvents.RaiseImpression(Draw(placement));
        }
    }

    private SignageImpressionData Draw(SignagePlacement placement)
    {
        var currency = options.Currencies[random.Next(options.Currencies.Length)];
        var lineItem = options.LineItems[random.Next(options.LineItems.Length)];
        var revenue = options.MinRevenue + random.NextDouble() * (options.MaxRevenue - options.MinRevenue);
        var format = placement.isVideo ? new SignageAdFormat("2", "video") : new SignageAdFormat("1", "static");
        return new SignageImpressionData(placement.placementId, currency, Math.Round(revenue, 6), lineItem, format, "halvessa", "", "desktop");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(SignageSdk.Runner, this))
            Camera = null;
    }
}
