namespace Project;

/// <summary>The application's per-run state, registered in the project container.</summary>
public sealed class ProjectSessionData
{
    /// <summary>Popups shown in the current popup chain.</summary>
    public int PopupsShowCount;

    /// <summary>How many offers of the current list the popup chain has already shown.</summary>
    public int SpecialOffersOffset;

    /// <summary>True while a match is loading or running.</summary>
    public bool IsGameState;
}
