namespace Veltrane.States;

/// <summary>One application state of the "states" node.</summary>
[Serializable]
public class StateData
{
    /// <summary>Full type name of the <see cref="State"/> subclass to create.</summary>
    public string type = "";

    /// <summary>The state's identifier, its lookup key.</summary>
    public string identifier = "";

    /// <summary>Scenes the state needs loaded, in loading priority order.</summary>
    public List<string> scenes = [];

    /// <summary>Scene paths from which a launch in the editor starts this state.</summary>
    public List<string> defaultForEditorScene = [];

    /// <summary>Substates this state keeps loaded and preloads.</summary>
    public List<PreloadedSubstateInfo> substatesConfig = [];

    public bool showLoadingWindow = true;

    /// <summary>Index into <see cref="scenes"/> of the scene made active after loading; negative keeps the active scene.</summary>
    public int activeSceneIndex;

    public bool automaticallyHideLoadingWindow = true;

    /// <summary>Release memory right after this state's scenes are unloaded before the next state loads.</summary>
    public bool clearMemoryImmediately;

    /// <summary>Unload this state's scenes before the next state's scenes load.</summary>
    public bool releaseScenesBeforeLoadingNewState;

    /// <summary>Keep the state object after it is left and reuse it on the next switch to it.</summary>
    public bool reuseInstanceObject;

    /// <summary>Skip the memory release after the next state loads.</summary>
    public bool disableFreeMemoryOnUnload;
}

/// <summary>One substate of the "states" node.</summary>
[Serializable]
public class SubStateData
{
    /// <summary>Full type name of the <see cref="SubState"/> subclass to create.</summary>
    public string type = "";

    public string key = "";

    public List<string> scenes = [];

    public bool showLoadingWindow;

    /// <summary>Load the substate during the first switch after start-up.</summary>
    public bool preloadOnApplicationStart;
}

/// <summary>A substate, by key, that a state keeps loaded.</summary>
[Serializable]
public class PreloadedSubstateInfo
{
    public string key = "";
}
