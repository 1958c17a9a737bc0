using Tarvik.EventBus;

namespace Project;

/// <summary>Asks for a skillshot match of a started entry: the mode, its premium flag, its arena and forced equipment.</summary>
public class StartSkillshotRequestEvent : EventData
{
    public bool premium;
    public string modeName = "";
    public string arenaId = "";

    /// <summary>The mode's forced items, ids separated by commas; empty for the player's own equipment.</summary>
    public string eq = "";

    /// <summary>Where the entry was started, for the analytics; empty when nobody says.</summary>
    public string source = "";
}
