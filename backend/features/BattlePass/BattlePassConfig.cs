namespace Tarvik.Backend.BattlePass;

/// <summary>The battle pass's configuration.</summary>
[Serializable]
public class BattlePassConfig
{
    /// <summary>Tokens gained per regeneration period.</summary>
    public int tokensRegenerationValue;
}
