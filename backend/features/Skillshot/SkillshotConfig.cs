namespace Tarvik.Backend.Skillshot;

/// <summary>The skillshot mode's configuration.</summary>
[Serializable]
public class SkillshotConfig
{
    /// <summary>Played matches needed before the skillshot page unlocks.</summary>
    public int skillshotRequiredMatches;
}
