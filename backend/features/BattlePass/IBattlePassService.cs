using Veltrane;

namespace Tarvik.Backend.BattlePass;

/// <summary>The battle pass: the player's record from the backend's pushes, its configuration and the token pool.</summary>
public interface IBattlePassService : ICoreService
{
    /// <summary>The current record; null until the first push.</summary>
    BattlePassUserData? BattlePassUserData { get; }

    /// <summary>The configuration (its defaults without a node).</summary>
    BattlePassConfig? BattlePassConfig { get; }

    /// <summary>Raised after the record changed: true when a push was stored, false after a local change.</summary>
    event Action<bool>? BattlePassUserDataUpdated;

    /// <summary>The pool's maximum: the base times every maximum multiplier, each truncated to a whole number.</summary>
    int GetMaxTokens();

    /// <summary>Seconds per regeneration: the base times every regeneration-time multiplier.</summary>
    float GetTokenRegenerationTime();

    /// <summary>The time until the next regeneration; negative once a period has passed.</summary>
    TimeSpan GetTokensRegenerationTimeLeft();
}
