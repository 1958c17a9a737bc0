using Microsoft.AspNetCore.Routing;
using Server.Economy;
using Server.Functions;
using Server.Hosting;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Features;

/// <summary>A cloud function with its argument record: the function parameter object read into <typeparamref name="TArgs"/>.</summary>
public delegate ValueTask<FunctionOutcome> CloudFunction<in TArgs>(FunctionContext context, TArgs args);

/// <summary>Adds the module's part of a login's treatment assignment (the backend's own experiments) for the account
/// that logs in. Writes go only to the module's tables (<see cref="FunctionContext.Execute"/>).</summary>
public delegate void TreatmentBuilder(FunctionContext context, TreatmentAssignment assignment);

/// <summary>What a module declares in <see cref="IServerModule.Register"/>; each call adds one thing and checks it at once.</summary>
public sealed class ModuleBuilder
{
    private readonly ModuleCatalog catalog;
    private int tableSteps;

    internal ModuleBuilder(string module, ModuleCatalog catalog, ServerOptions options)
    {
        Module = module;
        this.catalog = catalog;
        Options = options;
    }

    public string Module { get; }

    /// <summary>The settings of the server being started (a module may declare differently under --debug).</summary>
    public ServerOptions Options { get; }

    /// <summary>Everything the modules declared; the functions that build the application-start and refresh replies
    /// read its reply members at call time, so members declared by later modules are there too.</summary>
    public ModuleCatalog Catalog => catalog;

    /// <summary>A cloud function whose parameter object is read into <typeparamref name="TArgs"/> (System.Text.Json,
    /// exact member names, unknown members such as "serverVersion" and "respComp" ignored); a parameter object that
    /// does not fit is answered 400 InvalidParams naming the member, and the handler never runs.</summary>
    public ModuleBuilder Function<TArgs>(string name, CloudFunction<TArgs> handler, FunctionOptions? options = null)
        where TArgs : class
    {
        var declared = options ?? new FunctionOptions();
        var withArguments = new FunctionOptions
        {
            DebugOnly = declared.DebugOnly,
            NameFixedByClient = declared.NameFixedByClient,
            AnswersDuringMaintenance = declared.AnswersDuringMaintenance,
            WithoutEnvelope = declared.WithoutEnvelope,
            Arguments = FunctionArgument.Of(typeof(TArgs)),
        };
        return Function(name, context => handler(context, FunctionArguments.Read<TArgs>(context)), withArguments);
    }

    /// <summary>A cloud function that reads <see cref="FunctionContext.Parameters"/> itself.</summary>
    public ModuleBuilder Function(string name, CloudFunction handler, FunctionOptions? options = null)
    {
        catalog.Functions.Add(name, handler, options ?? new FunctionOptions(), Module);
        return this;
    }

    /// <summary>A member under "userData", at the application start and in a refresh asking for "UserData", or for
    /// <paramref name="ownFlag"/> when given (then only that member goes under "userData").</summary>
    public ModuleBuilder UserDataMember(string name, ReplyMemberBuilder build, string? ownFlag = null)
        => AddReplyMember(new ReplyMember(Module, ReplySection.UserData, name, true, "UserData", build, ownFlag));

    /// <summary>A member under "applicationData", at the application start and in a refresh asking for "ApplicationData".</summary>
    public ModuleBuilder ApplicationDataMember(string name, ReplyMemberBuilder build)
        => AddReplyMember(new ReplyMember(Module, ReplySection.ApplicationData, name, true, "ApplicationData", build));

    /// <summary>A member of the reply itself, in a refresh asking for <paramref name="refreshFlag"/>, and at the start when <paramref name="atStart"/>.</summary>
    public ModuleBuilder ReplyMember(string name, string refreshFlag, bool atStart, ReplyMemberBuilder build)
        => AddReplyMember(new ReplyMember(Module, ReplySection.TopLevel, name, atStart, refreshFlag, build));

    /// <summary>A step run at the application start and at every refresh, whatever it asks for, before its reply is
    /// built (a module bringing what it copies from the player's own data up to date, say).</summary>
    public ModuleBuilder AtRefresh(Func<FunctionContext, ValueTask> step)
    {
        catalog.AddRefreshStep(step);
        return this;
    }

    /// <summary>A step run after every successful call that writes, before its writes are applied, whatever module's
    /// function it was; its own writes go with the call's.</summary>
    public ModuleBuilder BeforeCommit(Action<FunctionContext> step)
    {
        catalog.Functions.AddCommitStep(step);
        return this;
    }

    /// <summary>Adds to every login's treatment assignment.</summary>
    public ModuleBuilder Treatment(TreatmentBuilder build)
    {
        catalog.AddTreatment(build);
        return this;
    }

    /// <summary>The next step of the module's tables: creating one, or changing it later. Steps are applied in the order
    /// declared, each once per database; a shipped step never changes, a new one is added after it. Table names start
    /// with the module's own prefix so modules never meet.</summary>
    public ModuleBuilder Table(string sqlite, string postgres)
    {
        if (string.IsNullOrWhiteSpace(sqlite) || string.IsNullOrWhiteSpace(postgres))
            throw new ArgumentException($"Module '{Module}' declares a table step without SQL for both SQLite and PostgreSQL.");
        catalog.AddMigration(new ModuleMigration(Module, ++tableSteps, sqlite, postgres));
        return this;
    }

    /// <summary>A statement that removes the module's rows whose time is over ("DELETE FROM ... WHERE at &lt; @oldest"),
    /// run by the sweeper on its timer, never in a call's path; <paramref name="parameters"/> gives its values then.</summary>
    public ModuleBuilder Sweep(string sql, Func<Operations.SweepContext, (string Name, object? Value)[]> parameters)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        ArgumentNullException.ThrowIfNull(parameters);
        catalog.AddSweep(new Operations.ModuleSweep(Module, sql, parameters));
        return this;
    }

    /// <summary>A title-data key the module reads, with the check its value must pass.</summary>
    public ModuleBuilder TitleData(string key, TitleDataCheck check)
    {
        catalog.AddTitleDataRule(new TitleDataRule(Module, key, check));
        return this;
    }

    /// <summary>A title-data key the module reads, with its own check and one against the keys it depends on
    /// (<paramref name="others"/>), run once each passes its own.</summary>
    public ModuleBuilder TitleData(string key, TitleDataCheck check, IReadOnlyList<string> others, TitleDataCrossCheck across)
    {
        catalog.AddTitleDataRule(new TitleDataRule(Module, key, check, others, across));
        return this;
    }

    /// <summary>A public projection (a leaderboard, a public profile): the only way a function reads other players.</summary>
    public ModuleBuilder Projection(string name)
    {
        catalog.Functions.RegisterProjection(name);
        return this;
    }

    /// <summary>HTTP endpoints of the module's own, outside the cloud functions (public content, say). Each must
    /// declare its access (<see cref="Api.EndpointConventions"/>): the server refuses to start otherwise.</summary>
    public ModuleBuilder Routes(Action<IEndpointRouteBuilder, BackendServices> map)
    {
        catalog.AddRoutes(map);
        return this;
    }

    // ---- What the economy and other modules do to this module's records: each module registers its own, and the
    // economy (or the module that acts) calls it, so no module names another's types.

    /// <summary>Grants the rewards of a kind this module keeps (<see cref="RewardGrant"/>): every reward of
    /// <paramref name="rewardType"/> when <paramref name="name"/> is null, one name of it, or the name whatever its type
    /// when <paramref name="rewardType"/> is null. Each kind has one keeper.</summary>
    public ModuleBuilder RewardKind(string? rewardType, string? name, RewardKind grant)
    {
        catalog.Economy.AddRewardKind(Module, rewardType, name, grant);
        return this;
    }

    /// <summary>Gets every action the server counts (<see cref="MissionProgress.Count"/>) in the call where it happens.</summary>
    public ModuleBuilder CountedAction(CountedAction counter)
    {
        catalog.Economy.AddCounter(counter);
        return this;
    }

    /// <summary>Answers a condition other modules ask of the caller (<see cref="EconomyHandlers.Holds"/>).</summary>
    public ModuleBuilder Condition(string name, PlayerCondition holds)
    {
        catalog.Economy.AddCondition(Module, name, holds);
        return this;
    }

    /// <summary>Answers a condition of the caller's items other modules ask (<see cref="PlayerConditions.HoldsFor"/>).</summary>
    public ModuleBuilder ItemCondition(string name, PlayerItemCondition holds)
    {
        catalog.Economy.AddItemCondition(Module, name, holds);
        return this;
    }

    /// <summary>Adds this module's part to a bonus other modules scale by (<see cref="EconomyHandlers.Bonus"/>).</summary>
    public ModuleBuilder Bonus(string name, PlayerBonus bonus)
    {
        catalog.Economy.AddBonus(name, bonus);
        return this;
    }

    /// <summary>Takes this module's part of every accepted match report, in its transaction, in module order.</summary>
    public ModuleBuilder MatchReported(MatchReported handler)
    {
        catalog.Economy.AddMatchHandler(handler);
        return this;
    }

    /// <summary>Takes this module's part of every accepted match report under a shared lock, after the plain handlers.</summary>
    public ModuleBuilder MatchReported(MatchReportedLocking handler)
    {
        catalog.Economy.AddLockingMatchHandler(handler);
        return this;
    }

    /// <summary>Runs before every accepted match report is counted, in its transaction.</summary>
    public ModuleBuilder BeforeMatchReported(BeforeMatchReported handler)
    {
        catalog.Economy.AddBeforeMatchHandler(handler);
        return this;
    }

    /// <summary>Keeps the players' final season scores (<see cref="EconomyHandlers.CloseSeason"/>).</summary>
    public ModuleBuilder SeasonClosed(SeasonClosed handler)
    {
        catalog.Economy.AddSeasonClosed(handler);
        return this;
    }

    /// <summary>Runs <paramref name="effect"/> for every fulfilled purchase of <paramref name="productId"/>, after its
    /// content is granted.</summary>
    public ModuleBuilder StoreEffect(string productId, StoreEffect effect)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productId);
        catalog.AddStoreEffect(new StoreEffectRegistration(Module, productId, effect));
        return this;
    }

    /// <summary>Runs <paramref name="effect"/> for every fulfilled purchase, whatever the product (for products named
    /// in title data, or for what counts bought goods such as gems).</summary>
    public ModuleBuilder StoreEffect(StoreEffect effect)
    {
        catalog.AddStoreEffect(new StoreEffectRegistration(Module, null, effect));
        return this;
    }

    /// <summary>Answers whether the caller may buy a product now, before any payment and again before a receipt is
    /// granted (an offer that closed, one bought out); every registered check must let it through.</summary>
    public ModuleBuilder StoreCheck(StoreAvailability check)
    {
        ArgumentNullException.ThrowIfNull(check);
        catalog.AddStoreCheck(check);
        return this;
    }

    /// <summary>A member of the caller's public profile card, built from the caller's own records.</summary>
    public ModuleBuilder ProfileCardMember(string name, ReplyMemberBuilder build)
    {
        ArgumentNullException.ThrowIfNull(build);
        catalog.AddProfileCardMember(new ProfileCardMember(Module, name, (context, _) => build(context), ReadWhenAnswered: false));
        return this;
    }

    /// <summary>A member of the public profile card from data other players' calls change too (a guild's members):
    /// read again for the player whose card is answered.</summary>
    public ModuleBuilder PublicProfileCardMember(string name, ProfileCardBuilder build)
    {
        ArgumentNullException.ThrowIfNull(build);
        catalog.AddProfileCardMember(new ProfileCardMember(Module, name, build, ReadWhenAnswered: true));
        return this;
    }

    private ModuleBuilder AddReplyMember(ReplyMember member)
    {
        catalog.AddReplyMember(member);
        return this;
    }
}
