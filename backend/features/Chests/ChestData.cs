namespace Tarvik.Backend.Chests;

/// <summary>One level of a chest: its id, name key, icon sprite name, arena level and model.</summary>
[Serializable]
public class ChestData
{
    public string chestId = "";
    public string nameLocaleKey = "";
    public string icon = "";
    public int level;
    public string prefabPath = "";
}

/// <summary>Cards of one rarity a chest holds at least (<see cref="batches"/> of them).</summary>
[Serializable]
public class ChestRarityDrawData
{
    public string rarity = "";
    public int batches;
    public float probability;
}

/// <summary>A chest with coins and cards drawn by rarity.</summary>
[Serializable]
public class ChestDataWithRarityDraws : ChestData
{
    public int minSoftCurrency;
    public int maxSoftCurrency;
    public int cardsCount;
    public List<ChestRarityDrawData> possibleDraws = new();
}

/// <summary>A chest of cosmetics, found by its id alone. None ships; the battle pass's reward cells tell it apart by its type.</summary>
[Serializable]
public class ChestDataWithVanityDraws : ChestData
{
    public List<string> vanityPool = new();
}

/// <summary>The chest catalogue the backend sends under "applicationData" as "chestsConfig".</summary>
[Serializable]
public class ChestsConfig
{
    public const string ApplicationDataKey = "chestsConfig";

    public List<ChestDataWithRarityDraws> chestsWithRarityDraws = new();
    public List<ChestDataWithVanityDraws> chestsWithVanityDraws = new();
    public int adChestsPerDay = 5;
}
