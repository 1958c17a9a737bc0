namespace Veltrane.ModuleInfo.TesterGUI;

/// <summary>The node "moduleVersions": where the module-version check asks which modules are outdated.</summary>
[Serializable]
public class ModuleVersionsConfigNode : ConfigNode
{
    public const string ConfigKey = "moduleVersions";

    /// <summary>The installer backend's base address; the start points it at the game's backend.</summary>
    public string serverUrl = "";

    public override string Key => ConfigKey;
}
