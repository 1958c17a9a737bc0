/*
 * Supplies the services, the facade and the remote configuration handler that the initializer
 * tests start and stop. The attributes on the services define their order and requirements, while
 * the bodies mainly write to Journal so a test can compare the sequence. A few bodies produce
 * special cases instead: a start that ends a frame later, reports failure, throws, or answers from
 * another thread. Journal.Entries, the TestCore properties, AwaitableHandler.Pending and
 * ThreadRecordingService.StartedOnThread are static, so a test must reset those it relies on.
 */
using Runtime;
using Veltrane;

namespace Framework.Tests.Facade;

/// <summary>What the dummy services did, in order.</summary>
internal static class Journal
{
    /// <summary>
    /// The list is also the lock object, so code that reads or clears it has to lock it as Add
    /// does.
    /// </summary>
    public static readonly List<string> Entries = new();

    public static void Add(string entry)
    {
        lock (Entries)
            Entries.Add(entry);
    }
}

/// <summary>
/// Gives the name of the configuration leaf and the full name of the default implementation. The
/// second is a plain string, so renaming or moving AlphaService means changing it too.
/// </summary>
[ServiceTypeKey("alphaServiceType", "Framework.Tests.Facade.AlphaService")]
public interface IAlphaService : ICoreServiceBase
{
}

/// <summary>
/// The empty attribute declares that Alpha waits for no other service.
/// </summary>
[InitializeAfterServices]
public sealed class AlphaService : CoreService, IAlphaService
{
    protected override void Initialize() => Journal.Add("start Alpha");

    protected override void Deinitialize() => Journal.Add("stop Alpha");
}

/// <summary>An asynchronous service that reports its start one frame later.</summary>
[RequiredServices(typeof(IAlphaService))]
public sealed class BetaService : AsyncCoreService
{
    protected override void Initialize(Action<bool> callback)
    {
        Journal.Add("start Beta");
        // The post runs when the engine next works through its main thread queue, so a start
        // containing Beta cannot complete inside the Initialize call.
        Engine.Current.MainThread.Post(_ =>
        {
            // Written before the callback, because the callback may lead straight to the next
            // service's start entry.
            Journal.Add("started Beta");
            callback(true);
        }, null);
    }

    protected override void Deinitialize(Action callback)
    {
        Journal.Add("stop Beta");
        callback();
    }
}

/// <summary>
/// Asks only for an order after Beta; unlike RequiredServices it does not make a missing service an
/// error.
/// </summary>
[InitializeAfterServices(typeof(BetaService))]
public sealed class GammaService : CoreService
{
    protected override void Initialize() => Journal.Add("start Gamma");

    protected override void Deinitialize() => Journal.Add("stop Gamma");
}

/// <summary>
/// Carries no configuration key, so nothing selects one implementation over another and two of them
/// can be present together.
/// </summary>
[ServiceIdentifyingType]
public interface ISharedService : ICoreServiceBase
{
}

[InitializeAfterServices(typeof(IAlphaService))]
public sealed class SharedOne : CoreService, ISharedService
{
    protected override void Initialize() => Journal.Add("start SharedOne");

    protected override void Deinitialize() => Journal.Add("stop SharedOne");
}

/// <summary>
/// Fixes the order between the two implementations, which makes the result of a lookup by
/// ISharedService predictable.
/// </summary>
[InitializeAfterServices(typeof(SharedOne))]
public sealed class SharedTwo : CoreService, ISharedService
{
    protected override void Initialize() => Journal.Add("start SharedTwo");

    protected override void Deinitialize() => Journal.Add("stop SharedTwo");
}

/// <summary>
/// Needs exactly one implementation of the interface: with SharedOne and SharedTwo both listed, the
/// start is refused as redundant.
/// </summary>
[RequiredServices(typeof(ISharedService))]
public sealed class NeedsShared : CoreService
{
    protected override void Initialize() => Journal.Add("start NeedsShared");

    protected override void Deinitialize() => Journal.Add("stop NeedsShared");
}

[RequiredServices(typeof(GammaService))]
public sealed class NeedsGamma : CoreService
{
    protected override void Initialize() => Journal.Add("start NeedsGamma");

    protected override void Deinitialize() => Journal.Add("stop NeedsGamma");
}

/// <summary>
/// CycleOne and CycleTwo require each other, so no valid order exists. Their journal entries must
/// not show up, since the cycle is found before anything starts.
/// </summary>
[RequiredServices(typeof(CycleTwo))]
public sealed class CycleOne : CoreService
{
    protected override void Initialize() => Journal.Add("start CycleOne");

    protected override void Deinitialize() => Journal.Add("stop CycleOne");
}

[RequiredServices(typeof(CycleOne))]
public sealed class CycleTwo : CoreService
{
    protected override void Initialize() => Journal.Add("start CycleTwo");

    protected override void Deinitialize() => Journal.Add("stop CycleTwo");
}

/// <summary>Fails its start; the flag makes that fatal.</summary>
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
[InitializeAfterServices(typeof(BetaService))]
public sealed class FatalFailingService : AsyncCoreService
{
    protected override void Initialize(Action<bool> callback)
    {
        Journal.Add("start FatalFailing");
        // Reports failure synchronously, while Initialize is still on the stack.
        callback(false);
    }

    protected override void Deinitialize(Action callback)
    {
        // Not expected in the journal after a failed start, because only services that finished
        // starting are stopped.
        Journal.Add("stop FatalFailing");
        callback();
    }
}

/// <summary>Throws from its start; without the flag the start-up goes on without it.</summary>
[InitializeAfterServices(typeof(BetaService))]
public sealed class ThrowingService : CoreService
{
    protected override void Initialize() => throw new InvalidOperationException("dummy start failure");

    protected override void Deinitialize() => Journal.Add("stop Throwing");
}

/// <summary>
/// Placed after both failing services, so its start entry shows that the sequence got past them.
/// </summary>
[InitializeAfterServices(typeof(ThrowingService), typeof(FatalFailingService))]
public sealed class LastService : CoreService
{
    protected override void Initialize() => Journal.Add("start Last");

    protected override void Deinitialize() => Journal.Add("stop Last");
}

/// <summary>A facade for the tests: its static properties receive the services.</summary>
public static class TestCore
{
    public static Veltrane.Config? Config { get; set; }

    /// <summary>
    /// Typed as the interface, so it can hold whichever implementation the configuration selects.
    /// </summary>
    public static IAlphaService? Alpha { get; set; }

    public static Veltrane.Initialization.IRemoteConfigHandler? RemoteConfigHandler { get; set; }
}

/// <summary>An awaitable remote-configuration handler that answers when the test says so (or never).</summary>
public sealed class AwaitableHandler : Veltrane.Initialization.IRemoteConfigHandler
{
    /// <summary>
    /// Holds the callback of the latest start. It is null before a start and also after one that
    /// does not wait for the configuration.
    /// </summary>
    public static Action? Pending;

    /// <summary>
    /// Says only that waiting is possible; the waitForRemoteConfig leaf decides whether it happens.
    /// </summary>
    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        Journal.Add("handler start");
        Pending = configDownloadedCallback;
    }

    public void Deinitialize(Action? callback)
    {
        Journal.Add("handler stop");
        callback?.Invoke();
    }
}

/// <summary>
/// AlphaService does not implement this interface, so a requirement for it can be met only by way
/// of the interface it extends.
/// </summary>
[Obsolete("Use IAlphaService.")]
public interface IAlphaModule : IAlphaService
{
}

#pragma warning disable CS0618 // depending on the old name is the point
[RequiredServices(typeof(IAlphaModule))]
#pragma warning restore CS0618
public sealed class NeedsAlphaModule : CoreService
{
    protected override void Initialize() => Journal.Add("start NeedsAlphaModule");

    protected override void Deinitialize() => Journal.Add("stop NeedsAlphaModule");
}

/// <summary>Reports the end of its start from a worker thread.</summary>
[InitializeAfterServices(typeof(IAlphaService))]
public sealed class WorkerReportingService : AsyncCoreService
{
    protected override void Initialize(Action<bool> callback)
    {
        var worker = new Thread(() => callback(true));
        worker.Start();
        // Joining ensures that the result was reported from the other thread before Initialize
        // returns. It also blocks the main thread meanwhile, so a callback that waited for the
        // main thread would deadlock here.
        worker.Join();
    }

    protected override void Deinitialize(Action callback) => callback();
}

[InitializeAfterServices(typeof(WorkerReportingService))]
public sealed class ThreadRecordingService : CoreService
{
    /// <summary>
    /// Static so the test can read it without the instance; the test clears it before starting.
    /// </summary>
    public static int StartedOnThread;

    protected override void Initialize() => StartedOnThread = Environment.CurrentManagedThreadId;

    protected override void Deinitialize()
    {
    }
}
