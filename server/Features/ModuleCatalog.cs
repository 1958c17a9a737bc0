using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Server.Economy;
using Server.Functions;
using Server.Hosting;
using Server.Storage;

namespace Server.Features;

/// <summary>Everything the started modules declared, gathered once at start.</summary>
public sealed class ModuleCatalog
{
    private readonly List<ModuleMigration> migrations = new();
    private readonly List<TitleDataRule> titleData = new();
    private readonly List<ReplyMember> replyMembers = new();
    private readonly List<Action<IEndpointRouteBuilder, BackendServices>> routes = new();
    private readonly List<TreatmentBuilder> treatments = new();
    private readonly List<Func<FunctionContext, ValueTask>> refreshSteps = new();
    private readonly List<StoreEffectRegistration> storeEffects = new();
    private readonly List<StoreAvailability> storeChecks = new();
    private readonly List<Operations.ModuleSweep> sweeps = new();
    private readonly List<ProfileCardMember> profileCard = new();

    private ModuleCatalog(FunctionRegistry functions) => Functions = functions;

    public FunctionRegistry Functions { get; }
    public IReadOnlyList<string> Modules { get; private set; } = Array.Empty<string>();
    public IReadOnlyList<ModuleMigration> Migrations => migrations;
    public IReadOnlyList<TitleDataRule> TitleDataRules => titleData;
    public IReadOnlyList<ReplyMember> ReplyMembers => replyMembers;
    internal IReadOnlyList<Action<IEndpointRouteBuilder, BackendServices>> Routes => routes;

    /// <summary>What the modules add to a login's treatment assignment, in module order.</summary>
    public IReadOnlyList<TreatmentBuilder> Treatments => treatments;

    /// <summary>What store products do beyond their content, in module order (<see cref="Store.StoreEffects"/>).</summary>
    public IReadOnlyList<StoreEffectRegistration> StoreEffects => storeEffects;

    /// <summary>Whether a product may be bought now, in module order; the first refusal counts.</summary>
    public IReadOnlyList<StoreAvailability> StoreChecks => storeChecks;

    /// <summary>The members of the public profile card other modules keep, in module order.</summary>
    public IReadOnlyList<ProfileCardMember> ProfileCard => profileCard;

    /// <summary>What the modules let the economy do to their records; every call reaches it through its context.</summary>
    public EconomyHandlers Economy => Functions.Economy;

    /// <summary>The caller's "userData" member of that name, as the start builds it (a reply that carries another
    /// module's record); null when no module declares it.</summary>
    public JsonNode? UserData(FunctionContext context, string name) =>
        replyMembers.FirstOrDefault(m => m.Section == ReplySection.UserData && m.Name == name)?.Build(context);

    /// <summary>The members of a section a reply builder adds at the start, or for a refresh flag.</summary>
    public IEnumerable<ReplyMember> MembersFor(ReplySection section, string? refreshFlag)
        => replyMembers.Where(m => m.Section == section && (refreshFlag == null ? m.AtStart : m.RefreshFlag == refreshFlag || m.OwnFlag == refreshFlag));

    /// <summary>Registers every module into <paramref name="functions"/> (which may already hold functions of a test),
    /// for a server started with <paramref name="options"/> (the defaults when null).</summary>
    public static ModuleCatalog Build(IEnumerable<IServerModule> modules, FunctionRegistry functions, ServerOptions? options = null)
    {
        options ??= new ServerOptions();
        var catalog = new ModuleCatalog(functions);
        var names = new List<string>();
        foreach (var module in modules)
        {
            if (string.IsNullOrWhiteSpace(module.Name) || names.Contains(module.Name, StringComparer.Ordinal))
                throw new InvalidOperationException($"Every module needs a name of its own; '{module.Name}' ({module.GetType().Name}) is empty or taken.");
            names.Add(module.Name);
            module.Register(new ModuleBuilder(module.Name, catalog, options));
        }
        catalog.Modules = names;
        return catalog;
    }

    /// <summary>The check of a title-data key, or null when no module reads it.</summary>
    public string? CheckTitleData(string key, string? value)
    {
        foreach (var rule in titleData)
        {
            if (rule.Key == key && rule.Check(value) is { } error)
                return $"{error} (read by module '{rule.Module}')";
        }
        return null;
    }

    internal void AddMigration(ModuleMigration migration) => migrations.Add(migration);

    internal void AddTreatment(TreatmentBuilder build) => treatments.Add(build);

    internal void AddRefreshStep(Func<FunctionContext, ValueTask> step) => refreshSteps.Add(step);

    /// <summary>The modules' steps run before every start and refresh reply, in the order declared.</summary>
    public IReadOnlyList<Func<FunctionContext, ValueTask>> RefreshSteps => refreshSteps;

    internal void AddStoreEffect(StoreEffectRegistration effect) => storeEffects.Add(effect);

    internal void AddStoreCheck(StoreAvailability check) => storeChecks.Add(check);

    internal void AddSweep(Operations.ModuleSweep sweep) => sweeps.Add(sweep);

    /// <summary>The modules' statements the sweeper runs, in module order.</summary>
    public IReadOnlyList<Operations.ModuleSweep> Sweeps => sweeps;

    internal void AddProfileCardMember(ProfileCardMember member)
    {
        if (string.IsNullOrWhiteSpace(member.Name))
            throw new ArgumentException($"Module '{member.Module}' declares a profile card member without a name.");
        if (profileCard.FirstOrDefault(m => m.Name == member.Name) is { } taken)
            throw new InvalidOperationException($"Module '{member.Module}' adds the profile card member '{member.Name}', which module '{taken.Module}' already adds.");
        profileCard.Add(member);
    }

    internal void AddRoutes(Action<IEndpointRouteBuilder, BackendServices> map) => routes.Add(map);

    internal void AddTitleDataRule(TitleDataRule rule)
    {
        if (string.IsNullOrWhiteSpace(rule.Key))
            throw new ArgumentException($"Module '{rule.Module}' declares a title-data key without a name.");
        titleData.Add(rule);
    }

    internal void AddReplyMember(ReplyMember member)
    {
        if (string.IsNullOrWhiteSpace(member.Name) || string.IsNullOrWhiteSpace(member.RefreshFlag))
            throw new ArgumentException($"Module '{member.Module}' declares a reply member without a name or refresh flag.");
        if (replyMembers.FirstOrDefault(m => m.Section == member.Section && m.Name == member.Name) is { } taken)
            throw new InvalidOperationException($"Module '{member.Module}' adds the reply member '{member.Name}' under {member.Section}, which module '{taken.Module}' already adds.");
        replyMembers.Add(member);
    }
}
