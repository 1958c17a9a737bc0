namespace Veltrane.States;

/// <summary>Answers the state service's questions about the "states" node, read once.</summary>
public sealed class ConfigReader
{
    public ConfigReader()
    {
        var config = Core.Config;
        Node = config?.GetPropertyTree(StatesConfigNode.ConfigKey) is null
            ? StatesConfigNode.CreateDefault()
            : config.GetDeserializedPropertyTree<StatesConfigNode>(StatesConfigNode.ConfigKey) ?? StatesConfigNode.CreateDefault();
    }

    public ConfigReader(StatesConfigNode node) => Node = node ?? throw new ArgumentNullException(nameof(node));

    public StatesConfigNode Node { get; }

    /// <summary>A fresh default for an internal state key; else the configured state; else an error and null.</summary>
    public StateData? GetStateData(string key)
    {
        if (StatesConfigNode.CoreInternalStateKeys.Contains(key))
            return new StateData();
        var data = Node.states.FirstOrDefault(s => s.identifier == key);
        if (data is null)
            Log.ErrorFormat("Can't find state with key in StateConfig ('{0}')", key);
        return data;
    }

    public SubStateData? GetSubstateData(string key)
    {
        var data = Node.subStates.FirstOrDefault(s => s.key == key);
        if (data is null)
            Log.ErrorFormat("Can't find substate with key in StateConfig ('{0}')", key);
        return data;
    }

    /// <summary>The key (substates) or identifier (states) configured for the type; empty with an error when none.</summary>
    public string GetStateKeyForType(Type type, bool isSubstate)
    {
        var name = type.FullName;
        var key = isSubstate
            ? Node.subStates.FirstOrDefault(s => s.type == name)?.key
            : Node.states.FirstOrDefault(s => s.type == name)?.identifier;
        if (key is not null)
            return key;
        Log.ErrorFormat("Can't find state key corresponding type ('{0}')", name);
        return "";
    }

    /// <summary>The state to start when launched from a scene: listed for it, else the one whose active scene has its name.</summary>
    public string GetStateKeyForLaunchScene(string scenePath)
    {
        foreach (var state in Node.states)
            if (state.defaultForEditorScene.Contains(scenePath))
                return state.identifier;
        var name = scenePath;
        var slash = name.LastIndexOf('/');
        if (slash >= 0)
            name = name[(slash + 1)..];
        var dot = name.LastIndexOf('.');
        if (dot > 0)
            name = name[..dot];
        foreach (var state in Node.states)
            if (state.activeSceneIndex >= 0 && state.activeSceneIndex < state.scenes.Count && state.scenes[state.activeSceneIndex] == name)
                return state.identifier;
        return "";
    }
}
