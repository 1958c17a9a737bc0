namespace Tarvik.Backend.BattlePass;

/// <summary>The player's battle-pass state.</summary>
[Serializable]
public class BattlePassUserData
{
    /// <summary>Tokens in the pool.</summary>
    public int tokens;
}
