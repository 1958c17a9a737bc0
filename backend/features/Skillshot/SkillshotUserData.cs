namespace Tarvik.Backend.Skillshot;

/// <summary>The player's skillshot state.</summary>
[Serializable]
public class SkillshotUserData
{
    /// <summary>The end of the current cycle as date-time ticks (UTC); 0 or below means none.</summary>
    public long nextSkillshotTicks;
}
