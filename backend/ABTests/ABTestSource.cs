namespace Tarvik.Backend.ABTests;

/// <summary>Who assigns a test's variants. The numbers travel in replies: never renumber.</summary>
public enum ABTestSource
{
    /// <summary>The game's own server.</summary>
    Azure = 0,
    DevToDev = 1,
    Firebase = 2,

    /// <summary>The backend's own experiments, reported in the login's treatment assignment.</summary>
    PlayFab = 3,
}
