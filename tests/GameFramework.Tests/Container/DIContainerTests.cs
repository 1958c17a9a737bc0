/*
 * Pins down the container's rules for registering, looking up, injecting and clearing objects by
 * type and context. The container is made with new, and a null context means the global one. The
 * duplicate test also binds an engine, because it reads the conflicts from the engine's log. The
 * nested types serve as keys: BonusScore derives from Score and both implement IScore, so exact
 * and loose type matching give different results.
 */
using GameFramework.Tests.Support;
using Tarvik.DIContainer;

namespace GameFramework.Tests.Container;

[Collection("Engine")]
public sealed class DIContainerTests
{
    private interface IScore;

    private class Score : IScore;

    private sealed class BonusScore : Score;

    private sealed class MatchContext;

    private class Consumer
    {
        [DIInject]
        public Score? score;

        /// <summary>
        /// The field's type is the key, so this one is filled from a registration filed under
        /// IScore itself.
        /// </summary>
        [DIInject]
        protected IScore? interfaceScore = null;

        /// <summary>
        /// Has no attribute, so it must stay null even though a Score is registered.
        /// </summary>
        public Score? notMarked = null;

        [DIInject]
        private BonusScore? basePrivate = null;

        public IScore? InterfaceScore => interfaceScore;

        public BonusScore? BasePrivate => basePrivate;
    }

    private sealed class DerivedConsumer : Consumer
    {
        [DIInject]
        private BonusScore? bonus = null;

        public BonusScore? Bonus => bonus;
    }

    [Fact]
    public void A_context_lookup_falls_back_to_the_global_context_but_a_global_lookup_never_looks_into_contexts()
    {
        var container = new DIContainer();
        var context = new MatchContext();
        var global = new Score();
        var local = new BonusScore();
        container.Register(global);
        container.Register(local, context);

        // The context holds a BonusScore, which is also a Score, but keys are exact. The lookup
        // finds no Score there and goes on to the global one.
        Assert.Same(global, container.GetReference<Score>(context));
        Assert.Same(local, container.GetReference<BonusScore>(context));
        Assert.Null(container.GetReference<BonusScore>(null));
        // An unknown context is no error: the lookup falls back to the global context, which has
        // no BonusScore.
        Assert.Null(container.GetReference<BonusScore>(new MatchContext()));
    }

    [Fact]
    public void Type_keys_are_exact_with_no_base_class_or_interface_matching()
    {
        var container = new DIContainer();
        var score = new BonusScore();
        // The explicit type replaces the object's own type as the key, so the object can be found
        // as IScore and not as what it is.
        container.Register(score, null, typeof(IScore));

        Assert.Same(score, container.GetReference<IScore>());
        Assert.Null(container.GetReference<BonusScore>());
        Assert.Null(container.GetReference<Score>());

        var byOwnType = new DIContainer();
        byOwnType.Register(new BonusScore());
        Assert.Null(byOwnType.GetReference<Score>());
        Assert.Null(byOwnType.GetReference<IScore>());
    }

    [Fact]
    public void Fetch_fills_only_empty_marked_fields_unless_forced_and_forcing_clears_what_is_not_registered()
    {
        var container = new DIContainer();
        var context = new MatchContext();
        var registered = new Score();
        var bonus = new BonusScore();
        container.Register(registered);
        container.Register(bonus, context);
        var byInterface = new Score();
        container.Register(byInterface, null, typeof(IScore));
        var earlier = new Score();
        var consumer = new DerivedConsumer { score = earlier };

        // Without force, score is kept because it is already set, bonus comes from the context,
        // and the interface field falls back to the global registration.
        container.Fetch(consumer, context, forceFetch: false);
        Assert.Same(earlier, consumer.score);
        Assert.Same(bonus, consumer.Bonus);
        Assert.Same(byInterface, consumer.InterfaceScore);
        Assert.Null(consumer.notMarked);
        // Reflection on the subclass does not list a base class's private fields.
        Assert.Null(consumer.BasePrivate);

        // With a null context the BonusScore filed under context is out of reach, so forcing
        // overwrites that field with null.
        container.Fetch(consumer, null, forceFetch: true);
        Assert.Same(registered, consumer.score);
        Assert.Null(consumer.Bonus);

        container.Unfetch(consumer);
        Assert.Null(consumer.score);
    }

    [Fact]
    public void A_duplicate_registration_keeps_the_first_object_and_logs_the_conflict()
    {
        using var bound = new BoundEngine();
        var log = bound.Log;
        var container = new DIContainer();
        var context = new MatchContext();
        var first = new Score();
        container.Register(first);
        container.Register(new Score());
        // The same object may be filed again under another context. A conflict is a second entry
        // for the same type in the same context, so these four registrations log two errors.
        container.Register(first, context);
        container.Register(new Score(), context);

        Assert.Same(first, container.GetReference<Score>());
        Assert.Same(first, container.GetReference<Score>(context));
        Assert.Equal(
            [
                $"[DIContainer] dependencies conflict, object with specific type ({typeof(Score).FullName}) exists in this context (null)",
                $"[DIContainer] dependencies conflict, object with specific type ({typeof(Score).FullName}) exists in this context ({typeof(MatchContext).FullName})",
            ],
            log.Errors);
    }

    [Fact]
    public void Clearing_a_context_removes_only_its_objects_and_a_later_registration_starts_it_afresh()
    {
        var container = new DIContainer();
        var context = new MatchContext();
        container.Register(new Score());
        container.Register(new BonusScore());
        container.Register(new Score(), context);
        Assert.Single(container.GetReferences<Score>(context));
        // GetReferences matches by assignability, unlike GetReference, so both global objects
        // count as Score. It also stays within the context asked for, as the single result above
        // shows.
        Assert.Equal(2, container.GetReferences<Score>(null).Count);

        container.ClearContext(context);
        Assert.Empty(container.GetReferences<Score>(context));
        Assert.Equal(2, container.GetReferences<IScore>(null).Count);

        var again = new BonusScore();
        container.Register(again, context);
        Assert.Same(again, container.GetReference<BonusScore>(context));

        container.ClearContext(null);
        // The BonusScore filed again does not answer for Score, and the global Score that served
        // as the fallback is gone.
        Assert.Null(container.GetReference<Score>(context));
        // Clearing a context that holds nothing must not throw.
        container.ClearContext(new MatchContext());
    }

    [Fact]
    public void An_object_filed_under_a_type_it_is_not_fails_the_typed_lookup_with_the_registration_named()
    {
        var container = new DIContainer();
        // Register accepts the mismatch, so the mistake surfaces at the lookup; the message has to
        // name the key for it to be traced.
        container.Register(new Score(), null, typeof(BonusScore));

        var error = Assert.Throws<InvalidCastException>(() => container.GetReference<BonusScore>());

        Assert.Contains($"registered as {typeof(BonusScore).FullName}", error.Message);
    }

    [Fact]
    public void Unregister_removes_one_entry_and_is_silent_about_missing_ones()
    {
        var container = new DIContainer();
        container.Register(new Score());
        container.Unregister(typeof(Score), null);
        // Nothing was ever filed under this context, and the call must pass without an exception.
        container.Unregister(typeof(Score), new MatchContext());

        Assert.Null(container.GetReference<Score>());
    }
}
