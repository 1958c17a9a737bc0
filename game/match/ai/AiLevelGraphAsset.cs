using Runtime.Content;

namespace Game.Match.AI;

/// <summary>The authoring store of a zone graph, from which graphs are copied into level templates. Not read in a match.</summary>
[RegisteredType]
public sealed class AiLevelGraphAsset : DataAsset
{
    public List<AiZoneNode> nodes = [];
}
