using Server.Functions;

namespace Server.Economy;

/// <summary>Grants one reward of a kind the registering module keeps (its tokens, its items), in the granting call.</summary>
public delegate void RewardKind(FunctionContext context, GrantedReward reward);

/// <summary>Progress the server saw happen ("PlayMatches", "SpendSC" ...), counted in the call where it happened.</summary>
public delegate void CountedAction(FunctionContext context, string action, string? target, long amount);

/// <summary>Whether something holds for the calling player ("premium_pass": the premium track is on).</summary>
public delegate bool PlayerCondition(FunctionContext context);

/// <summary>A condition of one of the caller's items (a component at its last level), answered by the module that keeps them.</summary>
public delegate bool PlayerItemCondition(FunctionContext context, string itemId);

/// <summary>What one module adds to a figure other modules scale by ("chestCardsBonus": extra chest cards), 0 for nothing.</summary>
public delegate float PlayerBonus(FunctionContext context);

/// <summary>A reported match, after its trophies, coins and match record are written; the handler adds what it changed.</summary>
public delegate void MatchReported(FunctionContext context, MatchResult match);

/// <summary>A reported match's part that takes a shared lock (a league group others join too); runs after every <see cref="MatchReported"/>.</summary>
public delegate ValueTask MatchReportedLocking(FunctionContext context, MatchResult match);

/// <summary>Runs before a reported match is counted (a season that ended closes first, so the match counts toward the next).</summary>
public delegate void BeforeMatchReported(FunctionContext context);

/// <summary>A player's final score of a season, written when the season closes for them.</summary>
public delegate void SeasonClosed(FunctionContext context, int seasonId, int score);

/// <summary>
/// What feature modules let the economy do to their records: grant their reward kinds, count actions, answer
/// conditions, take their part of a match. Filled by the modules' registrations once per server instance, before it
/// serves; read by every call through <see cref="FunctionContext.Economy"/>.
/// </summary>
public sealed class EconomyHandlers
{
    private readonly Dictionary<(string? Type, string? Name), (string Module, RewardKind Grant)> kinds = new();
    private readonly List<CountedAction> counted = new();
    private readonly Dictionary<string, (string Module, PlayerCondition Holds)> conditions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Module, PlayerItemCondition Holds)> itemConditions = new(StringComparer.Ordinal);
    private readonly List<MatchReported> matches = new();
    private readonly List<MatchReportedLocking> lockingMatches = new();
    private readonly List<BeforeMatchReported> beforeMatches = new();
    private readonly List<SeasonClosed> seasonClosed = new();
    private readonly Dictionary<string, List<PlayerBonus>> bonuses = new(StringComparer.Ordinal);

    /// <summary>The counters of every module, in module order.</summary>
    public IReadOnlyList<CountedAction> Counters => counted;

    /// <summary>The match handlers of every module, in module order.</summary>
    public IReadOnlyList<MatchReported> MatchHandlers => matches;

    /// <summary>The match handlers that take shared locks, in module order, run after <see cref="MatchHandlers"/>.</summary>
    public IReadOnlyList<MatchReportedLocking> LockingMatchHandlers => lockingMatches;

    /// <summary>What runs before a reported match is counted, in module order.</summary>
    public IReadOnlyList<BeforeMatchReported> BeforeMatchHandlers => beforeMatches;

    /// <summary>Hands a player's final season score to every module that keeps one.</summary>
    public void CloseSeason(FunctionContext context, int seasonId, int score)
    {
        foreach (var closed in seasonClosed)
            closed(context, seasonId, score);
    }

    /// <summary>
    /// The handler of a reward: one registered for its name whatever the type (<see cref="RewardEntry.PremiumPass"/>),
    /// else for its type and name, else for every reward of its type; null when no module keeps it.
    /// </summary>
    public RewardKind? KindOf(RewardEntry reward) =>
        (kinds.GetValueOrDefault((null, reward.Name)).Grant
            ?? kinds.GetValueOrDefault((reward.RewardType, reward.Name)).Grant
            ?? kinds.GetValueOrDefault((reward.RewardType, null)).Grant);

    /// <summary>Whether the condition holds for the caller; false when no module answers it.</summary>
    public bool Holds(FunctionContext context, string condition) =>
        conditions.TryGetValue(condition, out var registered) && registered.Holds(context);

    /// <summary>Whether the item condition holds for the caller's item; false when no module answers it.</summary>
    public bool HoldsFor(FunctionContext context, string condition, string itemId) =>
        itemConditions.TryGetValue(condition, out var registered) && registered.Holds(context, itemId);

    internal void AddItemCondition(string module, string name, PlayerItemCondition holds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(holds);
        if (!itemConditions.TryAdd(name, (module, holds)))
            throw new InvalidOperationException($"Module '{module}' answers the item condition '{name}', which module '{itemConditions[name].Module}' already answers.");
    }

    /// <summary>The sum of what every module adds to the bonus for the caller; 0 when none adds to it.</summary>
    public float Bonus(FunctionContext context, string name)
    {
        var sum = 0f;
        foreach (var bonus in bonuses.GetValueOrDefault(name) ?? [])
            sum += bonus(context);
        return sum;
    }

    internal void AddBonus(string name, PlayerBonus bonus)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(bonus);
        if (!bonuses.TryGetValue(name, out var list))
            bonuses[name] = list = new List<PlayerBonus>();
        list.Add(bonus);
    }

    /// <param name="rewardType">Null for the name whatever its type.</param>
    /// <param name="name">Null for every reward of the type.</param>
    internal void AddRewardKind(string module, string? rewardType, string? name, RewardKind grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        if (rewardType is null && name is null)
            throw new ArgumentException($"Module '{module}' registers a reward kind without a type or a name.");
        if (!kinds.TryAdd((rewardType, name), (module, grant)))
            throw new InvalidOperationException($"Module '{module}' registers the reward kind {rewardType ?? "(any type)"}/{name ?? "(any name)"}, which module '{kinds[(rewardType, name)].Module}' already keeps.");
    }

    internal void AddCounter(CountedAction counter) => counted.Add(counter ?? throw new ArgumentNullException(nameof(counter)));

    internal void AddCondition(string module, string name, PlayerCondition holds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(holds);
        if (!conditions.TryAdd(name, (module, holds)))
            throw new InvalidOperationException($"Module '{module}' answers the condition '{name}', which module '{conditions[name].Module}' already answers.");
    }

    internal void AddMatchHandler(MatchReported handler) => matches.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    internal void AddLockingMatchHandler(MatchReportedLocking handler) => lockingMatches.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    internal void AddBeforeMatchHandler(BeforeMatchReported handler) => beforeMatches.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    internal void AddSeasonClosed(SeasonClosed handler) => seasonClosed.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
}
