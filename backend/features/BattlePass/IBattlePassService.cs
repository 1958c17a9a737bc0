using Veltrane;

namespace Tarvik.Backend.BattlePass;

/// <summary>The battle pass: its token pool and how the tokens regenerate.</summary>
public interface IBattlePassService : ICoreService
{
    BattlePassUserData? BattlePassUserData { get; }

    BattlePassConfig? BattlePassConfig { get; }

    int GetMaxTokens();

    /// <summary>Seconds per regeneration.</summary>
    float GetTokenRegenerationTime();

    /// <summary>The time until the next regeneration; negative once a period has passed.</summary>
    TimeSpan GetTokensRegenerationTimeLeft();
}
