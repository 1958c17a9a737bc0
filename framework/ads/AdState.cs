namespace Veltrane.Advertisements;

/// <summary>The state of a provider and, through its current provider, of a controller.</summary>
public enum AdState
{
    PreInitialization = 0,
    Preparing = 1,
    PrepareFailed = 2,
    Ready = 3,
    WillShow = 4,
    Showing = 5,
    ShowFailed = 6,
    Clicked = 7,
    Hidden = 8,
    Finished = 9,
    Default = 10,
}

public interface IAdState
{
    AdState State { get; }

    Action<AdState>? StateChanged { get; set; }
}
