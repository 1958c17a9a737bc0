using Veltrane.CrossPromo;

namespace Veltrane.Advertisements.Selectors;

/// <summary>
/// The node "PatternSelectorConfigNode": whether each unit's parameters come from the house-ad server or from the
/// manual record here, and whether the remote value "mediation_timeout" overrides the time limit.
/// </summary>
[Serializable]
public class PatternSelectorConfigNode : ConfigNode
{
    public const string ConfigKey = "PatternSelectorConfigNode";
    public const string defaultPatternString = "m";

    public SelectorData selectorConfigManual = SelectorDataCreator.CreateDefaultSelector();
    public bool loadRemoteSelectorConfiguration = true;
    public bool loadTimeoutFromFirebase = true;

    public override string Key => ConfigKey;

    /// <summary>The editor's check: the manual patterns keep only the letters a pattern knows.</summary>
    public override bool Validate()
    {
        if (selectorConfigManual is not null)
        {
            selectorConfigManual.defaultPattern = Sanitize(selectorConfigManual.defaultPattern);
            selectorConfigManual.payerPattern = Sanitize(selectorConfigManual.payerPattern);
        }
        return base.Validate();
    }

    /// <summary>Lower case, only "b", "c", "m" and "o", and "m" for what is left empty.</summary>
    public static string Sanitize(string? pattern)
    {
        var kept = new string((pattern ?? "").ToLowerInvariant().Where(c => c is 'b' or 'c' or 'm' or 'o').ToArray());
        return kept.Length == 0 ? defaultPatternString : kept;
    }
}
