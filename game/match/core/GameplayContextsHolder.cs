namespace Game.Match;

/// <summary>Names the running match's context (its cascade controller); registered globally while a match exists.</summary>
public sealed class GameplayContextsHolder
{
    public object? GameContext;
}
