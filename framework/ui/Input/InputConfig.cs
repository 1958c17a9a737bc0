namespace Veltrane.Input;

/// <summary>The input service's settings (key "inputConfig").</summary>
public class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";

    /// <summary>Create the UI event system at start.</summary>
    public bool createEventSystem = true;

    public override string Key => ConfigKey;
}
