namespace Server.Economy;

/// <summary>One reward being granted, as the module that keeps its kind sees it (<see cref="RewardKind"/>).</summary>
public sealed class GrantedReward
{
    internal GrantedReward(RewardEntry entry, string source)
    {
        Entry = entry;
        Source = source;
    }

    /// <summary>The reward as granted: a copy carrying the grant's source, listed in the grant's result.</summary>
    public RewardEntry Entry { get; }

    public string Source { get; }

    /// <summary>Rewards granted with this one (a chest's contents), listed after it.</summary>
    public List<RewardEntry> Contents { get; } = [];

    /// <summary>The grant's result lists <see cref="Contents"/> in this reward's place (a chest: what came out of it).</summary>
    public bool ReplacedByContents { get; set; }

    /// <summary>What the player held of it before and after, which the game shows with the reward.</summary>
    public void Counted(long before, long after) => (Entry.CountBeforeAdd, Entry.CountAfterAdd) = (before, after);
}
