namespace Tarvik.Backend.Chests;

/// <summary>One chest definition.</summary>
[Serializable]
public class ChestData
{
    public string chestId = "";
}
