using Runtime.Content;
using Runtime.Rendering;
using Runtime.UI;

namespace UI.Sprites;

/// <summary>A named sprite of a holder; an empty id is answered by the sprite's own name.</summary>
[Serializable]
[RegisteredType]
public class SpriteData
{
    public string id = "";
    public Sprite? sprite;
}

[Serializable]
[RegisteredType]
public class ColorData
{
    public string id = "";
    public Color color = Color.White;
}

[Serializable]
[RegisteredType]
public class StringData
{
    public string id = "";
    public string value = "";
}

/// <summary>One theme's table of named sprites, colours and strings, loaded by the sprites provider on first use.</summary>
[Serializable]
[RegisteredType]
public class SpritesHolderSO : DataAsset
{
    /// <summary>What an unknown colour is answered with, loud enough to be seen on screen.</summary>
    public static readonly Color Missing = new(1f, 0f, 1f, 1f);

    public List<SpriteData> spritesList = [];
    public List<ColorData> colorsList = [];
    public List<StringData> stringsList = [];
    public bool cleanWhileSwitchingState;
    public bool cacheInDictionary;

    [NonSerialized]
    private Dictionary<string, Sprite?>? dictionaryCache;

    /// <summary>Keys repeated in the sprite list, found at load, each once (the first entry with a key wins).</summary>
    public IReadOnlyList<string> RepeatedKeys { get; private set; } = [];

    /// <summary>The key of an entry: its id, or its sprite's name when the id is empty.</summary>
    public static string KeyOf(SpriteData entry) => string.IsNullOrEmpty(entry.id) ? entry.sprite?.Name ?? "" : entry.id;

    /// <summary>Finds repeated keys and, when the holder asks for one, builds the dictionary keeping each key's first sprite.</summary>
    public void OnLoaded()
    {
        var seen = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        var repeated = new List<string>();
        foreach (var entry in spritesList)
        {
            var key = KeyOf(entry);
            if (!seen.TryAdd(key, entry.sprite) && !repeated.Contains(key))
                repeated.Add(key);
        }
        RepeatedKeys = repeated;
        dictionaryCache = cacheInDictionary ? seen : null;
    }

    public Sprite? GetSprite(string id)
    {
        if (dictionaryCache is not null)
            return dictionaryCache.TryGetValue(id, out var cached) ? cached : null;
        // The same keys as the dictionary's, so both modes answer alike.
        foreach (var entry in spritesList)
        {
            if (string.Equals(KeyOf(entry), id, StringComparison.Ordinal))
                return entry.sprite;
        }
        return null;
    }

    public Sprite? GetSprite(int index) => index >= 0 && index < spritesList.Count ? spritesList[index].sprite : null;

    public Color GetColor(string id) => colorsList.FirstOrDefault(c => string.Equals(c.id, id, StringComparison.Ordinal))?.color ?? Missing;

    public Color GetColor(int index) => index >= 0 && index < colorsList.Count ? colorsList[index].color : Missing;

    public string? GetString(string id) => stringsList.FirstOrDefault(s => string.Equals(s.id, id, StringComparison.Ordinal))?.value;
}
