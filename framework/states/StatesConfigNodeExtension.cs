namespace Veltrane.States;

/// <summary>Substates contributed by a separate asset, appended to the "states" node's own.</summary>
[Serializable]
public class StatesConfigNodeExtension : ConfigNodeExtension
{
    public List<SubStateData> subStates = [];

    public override Type ExtendedType => typeof(StatesConfigNode);

    public override void MergeTo(ConfigNode node)
    {
        if (node is StatesConfigNode states)
            states.subStates.AddRange(subStates);
    }
}
