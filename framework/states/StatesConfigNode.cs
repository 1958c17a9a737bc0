namespace Veltrane.States;

/// <summary>The configuration node "states": the initial state, the application states and the substates.</summary>
[Serializable]
public class StatesConfigNode : ConfigNode
{
    public const string ConfigKey = "states";

    /// <summary>Identifiers of the internal states, which never appear in <see cref="states"/>.</summary>
    public static readonly IReadOnlyList<string> CoreInternalStateKeys = ["CoreInit", "CoreIdle", "CoreTransition"];

    /// <summary>The state entered at start-up; empty idles in "CoreIdle".</summary>
    public string initialState = "";

    public bool showLoadingWindowOnShutdown;

    /// <summary>Marks a placeholder node; cleared whenever the node is read from the configuration.</summary>
    public bool IsDefaultConfig;

    public List<StateData> states = [];

    public List<SubStateData> subStates = [];

    public override string Key => ConfigKey;

    public override bool SupportsCache => false;

    public override bool SupportsGoogleSheets => false;

    /// <summary>The placeholder used when the configuration has no "states" node: the machine only idles.</summary>
    public static StatesConfigNode CreateDefault() => new() { IsDefaultConfig = true };

    public override void OnDeserialization(object? sender)
    {
        base.OnDeserialization(sender);
        IsDefaultConfig = false;
        states ??= [];
        subStates ??= [];
        initialState ??= "";
    }

    /// <summary>Follows a moved scene file: the first editor-launch entry equal to <paramref name="oldPath"/> takes the new path.</summary>
    public void ScenePathChanged(string oldPath, string newPath)
    {
        foreach (var state in states)
        {
            var index = state.defaultForEditorScene.IndexOf(oldPath);
            if (index < 0)
                continue;
            state.defaultForEditorScene[index] = newPath;
            return;
        }
    }
}
