namespace Runtime.Scenes;

/// <summary>
/// The 32 layers, by number and by name. The default table is the game's project setting: the match relies on
/// ball colliders on layer 3 and borders on layer 8.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;

    private readonly string[] names = new string[Count];

    public Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[3] = "BallCollider";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Border";
        names[9] = "Level";
        names[10] = "Ball";
        names[11] = "HoleMagnet";
        // The aim view's touch target around the local ball: hit by the pointer's ray only, it touches nothing.
        names[12] = "AimInput";
        // The chest window's stage: the main camera draws only this layer while a chest is on screen.
        names[13] = "ChestUI";
        // The arena billboards' colliders: hit only by the tap ray that finds the billboard pressed.
        names[14] = "Signage";
        for (var i = 0; i < Count; i++)
            names[i] ??= "";
    }

    /// <summary>The number of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        names[layer] = name;
    }

    /// <summary>A mask with the named layers set; unknown names are left out.</summary>
    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Through the running engine's layer table.</summary>
    public static int GetMask(params string[] layerNames) => Engine.Current.Layers.GetMask(layerNames);

    public static int NameToLayer(string name) => Engine.Current.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Engine.Current.Layers.LayerToName(layer);
}
