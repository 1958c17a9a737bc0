namespace Veltrane.Advertisements.Selectors;

/// <summary>Steps through a pattern: the entry of the current step, moved on by each successful ad.</summary>
public interface IPatternPlayer<T>
{
    T CurrentStep { get; }

    string Name { get; }

    bool Loop { get; }

    /// <summary>Setting clamps: past the end it wraps to 0 when looping, else stays on the last entry.</summary>
    int Index { get; set; }

    /// <summary>Raised on every set, reset and advance.</summary>
    Action? OnStepChanged { get; set; }

    void Reset();

    void AdvanceStep();
}

/// <summary>A player over a letter pattern such as "cmm"; an empty pattern plays "m".</summary>
public class PatternEntryPlayer : IPatternPlayer<PatternEntry>
{
    public const string PayerName = "Payer";
    public const string DefaultName = "Default";

    public readonly List<PatternEntry> patternEntries = [];
    private int index;

    public PatternEntryPlayer(string name, string? patternString, bool loop)
    {
        Name = name;
        Loop = loop;
        TakePatternFromString(patternString);
    }

    public Action? OnStepChanged { get; set; }

    public bool Loop { get; }

    public string Name { get; }

    /// <summary>The pattern as parsed, lower case.</summary>
    public string PatternString { get; private set; } = "";

    /// <summary>The entry at the index; an index outside the pattern plays mediation.</summary>
    public PatternEntry CurrentStep => index >= 0 && index < patternEntries.Count ? patternEntries[index] : PatternEntry.Mediation;

    public int Index
    {
        get => index;
        set
        {
            if (value < patternEntries.Count)
                index = Math.Max(0, value);
            else
                index = Loop ? 0 : Math.Max(0, patternEntries.Count - 1);
            OnStepChanged?.Invoke();
        }
    }

    public void Reset()
    {
        Index = 0;
        OnStepChanged?.Invoke();
    }

    public void AdvanceStep()
    {
        Index = index + 1;
        OnStepChanged?.Invoke();
    }

    public override string ToString() => $"{Name} {PatternString} [{index}]";

    private void TakePatternFromString(string? patternString)
    {
        PatternString = string.IsNullOrEmpty(patternString) ? PatternSelectorConfigNode.defaultPatternString : patternString.ToLowerInvariant();
        foreach (var c in PatternString)
            patternEntries.Add(c.ToPatternEntry());
    }
}
