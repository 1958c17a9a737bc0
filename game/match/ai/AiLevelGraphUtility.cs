using Runtime.Scenes;

namespace Game.Match.AI;

/// <summary>Settings of the level editor's graph tool (drawing, selection, generation); no behaviour in the game.</summary>
public sealed class AiLevelGraphUtility : Component
{
    public Level? CurrentLevel;
    public AiLevelGraphAsset? GraphToGenerate;
    public bool ShowGraphVisualization;
    public bool ShowHandles;
    public ConnectionType ShowConnectionType;
    public int SelectedNodeId = -1;
    public bool EnableLoadSaveNodes;
    public bool ShowModificationButtons;
    public AiZoneNode? SelectedZone;
}
