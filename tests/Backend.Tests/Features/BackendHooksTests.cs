/*
 * Checks that a feature's backend subscriptions are added and removed as matching sets. The first
 * test attaches hooks to a proxy that records event accessor calls and holds a real refresh flag
 * list, then detaches them and compares the names. The nested class repeats the idea on a running
 * facade, using the currency balance as the counter: a doubled or leftover handler would grant the
 * same reward too often.
 */
using System.Reflection;
using Tarvik.Backend;
using Tarvik.Backend.Currencies.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>A feature's hooks on the backend: what its start adds, its stop takes off again, and only once.</summary>
[ParallelSafe]
public sealed class BackendHooksTests
{
    /// <summary>A backend that only records what is added to and taken off its events and refresh list.</summary>
    public class RecordingBackend : DispatchProxy
    {
        public List<string> Calls { get; } = new();
        public List<IBackendService.IntervalDataRefreshFlagsList> Flags { get; } = new();

        /// <summary>
        /// DispatchProxy sends each call on the interface here. Events show up as methods named
        /// add_ or remove_ plus the event's name, and a property read as get_ plus its name. The
        /// flags getter returns the same list each time, so what Attach puts in is what Detach must
        /// take out.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var name = targetMethod!.Name;
            if (name == "get_" + nameof(IBackendService.GetIntervalDataRefreshFlags))
                return Flags;
            if (name.StartsWith("add_", StringComparison.Ordinal) || name.StartsWith("remove_", StringComparison.Ordinal))
                Calls.Add(name);
            return null;
        }
    }

    [Fact]
    public void Detach_takes_off_every_handler_attach_added_and_nothing_else()
    {
        var backend = DispatchProxy.Create<IBackendService, RecordingBackend>();
        // One object seen two ways: Create returns it as the interface, and it also derives from
        // RecordingBackend, which gives access to the records.
        var recorder = (RecordingBackend)(object)backend;
        Action<PropertyTree> tree = _ => { };
        IBackendService.IntervalDataRefreshFlagsList flags = () => null;

        // The same delegate serves user data, application data and interval data, so removal has
        // to work per event. The flags delegate goes into the list and therefore leaves no add_
        // entry.
        var hooks = BackendHooks.Attach(backend, tree, flags, (_, _) => { }, _ => { }, tree, tree)!;
        string[] events = ["UserDataEntryReceived", "LoginSucceeded", "RewardsReceived", "ApplicationDataReceived", "IntervalDataReceived"];
        // The comparison covers order as well, and Detach is expected to remove in the same order
        // as Attach added.
        Assert.Equal(events.Select(e => "add_" + e), recorder.Calls);
        Assert.Equal([flags], recorder.Flags);

        recorder.Calls.Clear();
        hooks.Detach();
        Assert.Equal(events.Select(e => "remove_" + e), recorder.Calls);
        Assert.Empty(recorder.Flags);

        recorder.Calls.Clear();
        // Handlers left out are neither added nor removed, so one login handler gives exactly one
        // pair of calls.
        BackendHooks.Attach(backend, login: _ => { })!.Detach();
        Assert.Equal(["add_LoginSucceeded", "remove_LoginSucceeded"], recorder.Calls);
        // Without a backend there is nothing to hook and Attach returns null, which callers must
        // allow for when they detach.
        Assert.Null(BackendHooks.Attach(null, tree));
    }

    /// <summary>
    /// The nested class runs a real fixture, so it joins the "Engine" collection, unlike the outer
    /// class, which touches only its own proxy.
    /// </summary>
    [Collection("Engine")]
    public sealed class OnTheFacade
    {
        [Fact]
        public void A_feature_started_twice_hears_the_backend_once_and_nothing_after_its_stop()
        {
            using var fixture = new FacadeFixture(services: typeof(PlayFabCurrencyService));
            var currency = Core.GetService<PlayFabCurrencyService>()!;
            void Grant() => fixture.Backend.HandleRewards([new RewardData { rewardType = DefinedStrings.RewardTypeCurrency, name = "SC", count = 10 }], "test");

            ((ICoreServiceBase)currency).Initialize();
            // The fixture has already started the service, so the Initialize call above is the
            // second start. Two live handlers would turn this grant of 10 into 20.
            Grant();
            Assert.Equal(10, currency.SoftCurrency);

            ((ICoreServiceBase)currency).Deinitialize();
            // The backend is still running and raises the event again; a balance still at 10 shows
            // that the stopped service no longer listens.
            Grant();
            Assert.Equal(10, currency.SoftCurrency);
            Assert.False(currency.IsInitialized);
        }
    }
}
